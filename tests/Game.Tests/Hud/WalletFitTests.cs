using Engine;
using Engine.Text;
using Engine.UI;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;

namespace Game.Tests.Hud;

/// <summary>Long balances shrink to fit their counter's box instead of running over the coin and gem icons.</summary>
public class WalletFitTests
{
    private static readonly BitmapFont? PixelFont =
        BitmapFont.Load(ContentRoot.Resolve(ContentIntegrity.PixelFontPicture), ContentRoot.Resolve(ContentIntegrity.PixelFontMetrics));

    [Theory]
    [InlineData(7, "7", WalletBuilder.CounterScale)]
    [InlineData(12_345_678, "12345678", WalletBuilder.CounterScale)]
    [InlineData(2_147_483_647, "2147483647", 3)]   // the widest balance shrinks one step
    public void A_balance_is_shown_whole_at_the_largest_scale_that_fits_its_box(int balance, string shown, int scale)
    {
        Assert.NotNull(PixelFont);
        using var h = new HudHost();
        CoinHud_Script? wallet = null;
        h.Scene(() =>
        {
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            wallet = WalletBuilder.Build(canvas.Transform);
            wallet.coinText!.Font = PixelFont;
            wallet.gemText!.Font = PixelFont;
        });
        h.Step();

        wallet!.AddCoins(balance);
        wallet.AddGems(balance);
        foreach (var counter in new[] { wallet.coinText!, wallet.gemText! })
        {
            Assert.Equal(shown, counter.Value);
            Assert.Equal(scale, counter.FontScale);
            Assert.True(counter.PreferredSize.X <= counter.RectTransform.Rect.Width,
                $"{shown} is {counter.PreferredSize.X} wide in a box of {counter.RectTransform.Rect.Width}");
        }

        // Spending back down to a short balance brings the full size back.
        wallet.AddCoins(-balance);
        Assert.Equal("0", wallet.coinText!.Value);
        Assert.Equal(WalletBuilder.CounterScale, wallet.coinText.FontScale);
    }
}
