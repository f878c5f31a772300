using Engine;
using Engine.Text;
using Engine.UI;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;

namespace Game.Tests.Hud;

/// <summary>Long balances narrow to fit their counter's box instead of running over the coin and gem icons, and stay
/// at one art pixel per font pixel.</summary>
public class WalletFitTests
{
    private static readonly BitmapFont? PixelFont =
        BitmapFont.Load(ContentRoot.Resolve(ContentIntegrity.PixelFontPicture), ContentRoot.Resolve(ContentIntegrity.PixelFontMetrics));
    private static readonly BitmapFont? SmallFont =
        BitmapFont.Load(ContentRoot.Resolve(ContentIntegrity.SmallFontPicture), ContentRoot.Resolve(ContentIntegrity.SmallFontMetrics));

    [Theory]
    [InlineData(7, "7", false)]
    [InlineData(12_345_678, "12345678", false)]
    [InlineData(2_147_483_647, "2147483647", true)]   // the widest balance takes the narrow font
    public void A_balance_is_shown_whole_in_the_widest_font_that_fits_its_box(int balance, string shown, bool narrow)
    {
        Assert.NotNull(PixelFont);
        Assert.NotNull(SmallFont);
        using var h = new HudHost();
        CoinHud_Script? wallet = null;
        h.Scene(() =>
        {
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            wallet = WalletBuilder.Build(canvas.Transform);
            wallet.counterFont = PixelFont;
            wallet.narrowCounterFont = SmallFont;
        });
        h.Step();

        wallet!.AddCoins(balance);
        wallet.AddGems(balance);
        foreach (var counter in new[] { wallet.coinText!, wallet.gemText! })
        {
            Assert.Equal(shown, counter.Value);
            Assert.Equal(WalletBuilder.CounterScale, counter.FontScale);
            Assert.Same(narrow ? SmallFont : PixelFont, counter.Font);
            Assert.True(counter.PreferredSize.X <= counter.RectTransform.Rect.Width,
                $"{shown} is {counter.PreferredSize.X} wide in a box of {counter.RectTransform.Rect.Width}");
        }

        // Spending back down to a short balance brings the full size back.
        wallet.AddCoins(-balance);
        Assert.Equal("0", wallet.coinText!.Value);
        Assert.Same(PixelFont, wallet.coinText.Font);
    }
}
