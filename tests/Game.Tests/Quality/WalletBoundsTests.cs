/*
 * Plants the two extremes of an int as balances, starts a bare wallet on them and checks the
 * totals, texts and stored values after small additions. The balances must be stored before Wallet
 * is called, since its step is when they are read.
 */
using Engine;
using Engine.Storage;
using Game.Tests.Hud;
using GloamKnights.Foundation;
using GloamKnights.Hud;
using UiText = Engine.UI.Text;

namespace Game.Tests.Quality;

/// <summary>The wallet against balances a damaged or edited settings file can hold.</summary>
public class WalletBoundsTests
{
    private static CoinHud_Script Wallet(HudHost h)
    {
        CoinHud_Script? wallet = null;
        h.Scene(() =>
        {
            var go = new GameObject("wallet");
            wallet = go.AddComponent<CoinHud_Script>();
            wallet.coinText = new GameObject("coins", go.Transform).AddComponent<UiText>();
            wallet.gemText = new GameObject("gems", go.Transform).AddComponent<UiText>();
        });
        h.Step();
        return wallet!;
    }

    [Fact]
    public void A_negative_stored_balance_starts_the_wallet_at_0_and_a_full_one_does_not_wrap_round()
    {
        using var h = new HudHost();
        Log.ToConsole = false;
        PlayerPrefs.SetInt(StoredKeys.PlayerCoins, int.MinValue);
        PlayerPrefs.SetInt(StoredKeys.PlayerGems, int.MaxValue);
        var w = Wallet(h);
        Assert.Equal((0, "0"), (w.Coins, w.coinText!.Value));

        // One more gem would wrap int.MaxValue to a negative number, so the total has to stay put.
        // The coins count from the corrected 0, giving 3.
        w.AddGems(1);
        w.AddCoins(3);

        Assert.Equal((int.MaxValue, 3), (PlayerPrefs.GetInt(StoredKeys.PlayerGems), PlayerPrefs.GetInt(StoredKeys.PlayerCoins)));
        Assert.Equal(int.MaxValue.ToString(), w.gemText!.Value);
    }
}
