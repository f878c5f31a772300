/*
 * Exercises the coin and gem balances of CoinHud_Script through starting, adding, spending,
 * resetting and reloading. Each test opens its own HudHost, gets a wallet from the Wallet helper,
 * and compares the balance property, the counter text and the number in PlayerPrefs where they
 * matter. A test that needs a stored balance writes it before calling the helper, because the
 * wallet has already loaded it when the helper returns.
 */
using Engine;
using Engine.Audio;
using Engine.Storage;
using GloamKnights.Foundation;
using GloamKnights.Hud;
using UiText = Engine.UI.Text;

namespace Game.Tests.Hud;

public class WalletTests
{
    /// <summary>
    /// The component is added before its counters and sounds are assigned, so the step after the
    /// scene is built lets the wallet start with its fields filled.
    /// </summary>
    private static CoinHud_Script Wallet(HudHost h)
    {
        CoinHud_Script? wallet = null;
        h.Scene(() =>
        {
            var go = new GameObject("wallet");
            wallet = go.AddComponent<CoinHud_Script>();
            wallet.coinText = new GameObject("coins", go.Transform).AddComponent<UiText>();
            wallet.gemText = new GameObject("gems", go.Transform).AddComponent<UiText>();
            // 999 is a balance no test uses, so a counter still showing it proves the wallet has
            // not written to it.
            wallet.coinText.Value = "999";
            wallet.gemText.Value = "999";
            wallet.CoinSound = Source(go, "coin");
            wallet.GemSound = Source(go, "gem");
        });
        h.Step();
        return wallet!;
    }

    private static AudioSource Source(GameObject parent, string name)
    {
        var s = new GameObject(name, parent.Transform).AddComponent<AudioSource>();
        // With no automatic start, a source found playing must have been started by the wallet.
        s.PlayOnAwake = false;
        s.Clip = AudioClip.Silence(name, 1f);
        return s;
    }

    [Fact]
    public void A_first_start_keeps_the_laid_out_counters_at_balance_0_until_the_first_change()
    {
        using var h = new HudHost();
        var w = Wallet(h);
        Assert.Equal(0, w.Coins);
        Assert.Equal("999", w.coinText!.Value);
        Assert.False(PlayerPrefs.HasKey(StoredKeys.PlayerCoins));
        w.AddGems(2);
        Assert.Equal("2", w.gemText!.Value);
        Assert.Equal("999", w.coinText.Value);
    }

    /// <summary>
    /// A paid row subtracts the price, as 10 gems less 3 leave 7. A refused row, 11 asked of 10,
    /// must keep 10 both in the wallet and in storage.
    /// </summary>
    [Theory]
    [InlineData(Currency.Coins, 10, 10, true, 0)]
    [InlineData(Currency.Coins, 10, 11, false, 10)]
    [InlineData(Currency.Gems, 10, 3, true, 7)]
    [InlineData(Currency.Gems, 2, 3, false, 2)]
    [InlineData(Currency.Coins, 0, 0, true, 0)]     // free
    [InlineData(Currency.Coins, 10, -5, true, 10)]  // a price below zero is free too: it never pays the buyer
    public void A_spend_is_paid_only_when_the_balance_covers_it(Currency currency, int balance, int price, bool paid, int left)
    {
        using var h = new HudHost();
        var w = Wallet(h);
        if (currency == Currency.Coins) w.Coins = balance; else w.Gems = balance;
        Assert.Equal(paid, w.TrySpend(currency, price));
        Assert.Equal(left, currency == Currency.Coins ? w.Coins : w.Gems);
        Assert.Equal(left, PlayerPrefs.GetInt(currency == Currency.Coins ? StoredKeys.PlayerCoins : StoredKeys.PlayerGems));
        Assert.Equal(0, currency == Currency.Coins ? w.Gems : w.Coins);   // the other balance is untouched
    }

    [Fact]
    public void Adding_0_still_plays_stores_and_shows()
    {
        using var h = new HudHost();
        PlayerPrefs.SetInt(StoredKeys.PlayerCoins, 40);
        var w = Wallet(h);
        Assert.Equal("40", w.coinText!.Value);
        w.AddCoins(0);
        Assert.True(w.CoinSound!.IsPlaying);
        // Checked as a range, so the pitch need not be exactly 1.
        Assert.InRange(w.CoinSound.Pitch, 0.75f, 1.25f);
        Assert.Equal(40, PlayerPrefs.GetInt(StoredKeys.PlayerCoins));
        Assert.Equal("40", w.coinText.Value);
    }

    [Fact]
    public void Two_adds_in_one_frame_restart_the_same_source_and_both_count()
    {
        using var h = new HudHost();
        var w = Wallet(h);
        w.AddCoins(5);
        w.AddCoins(-2);
        // One voice after two adds shows that the second sound replaced the first instead of
        // playing over it, while the sums still add up: 5 - 2 = 3.
        Assert.Equal(1, w.CoinSound!.ActiveVoiceCount);
        Assert.Equal(3, w.Coins);
        Assert.Equal(3, PlayerPrefs.GetInt(StoredKeys.PlayerCoins));
        Assert.Equal("3", w.coinText!.Value);
        Assert.False(w.GemSound!.IsPlaying);
    }

    [Fact]
    public void Resets_store_zero_silently_and_a_later_scene_loads_the_balances()
    {
        using var h = new HudHost();
        var w = Wallet(h);
        w.AddGems(7);
        // The add left the one-second clip playing. Unless it is stopped here, the check below
        // could not tell whether the reset made a sound.
        w.GemSound!.Stop();
        w.ResetGems();
        Assert.False(w.GemSound.IsPlaying);
        Assert.Equal("0", w.gemText!.Value);
        w.AddCoins(12);

        // The second wallet shares only the host's stored values with the first, so 12 and 0 must
        // come from PlayerPrefs.
        var next = Wallet(h);
        Assert.NotSame(w, next);
        Assert.Equal(12, next.Coins);
        Assert.Equal("12", next.coinText!.Value);
        Assert.Equal("0", next.gemText!.Value);
    }

    // Balances a damaged or hand-edited settings file can hold.
    [Fact]
    public void A_negative_stored_balance_starts_the_wallet_at_0_and_a_full_one_does_not_wrap_round()
    {
        using var h = new HudHost();
        Log.ToConsole = false;
        PlayerPrefs.SetInt(StoredKeys.PlayerCoins, int.MinValue);
        PlayerPrefs.SetInt(StoredKeys.PlayerGems, int.MaxValue);
        var w = Wallet(h);
        Assert.Equal((0, "0"), (w.Coins, w.coinText!.Value));

        // Plain int addition would turn 2147483647 + 1 into -2147483648. The gems must stay at the
        // maximum, and the coins count up from the corrected 0 to 3.
        w.AddGems(1);
        w.AddCoins(3);

        Assert.Equal((int.MaxValue, 3), (PlayerPrefs.GetInt(StoredKeys.PlayerGems), PlayerPrefs.GetInt(StoredKeys.PlayerCoins)));
        Assert.Equal(int.MaxValue.ToString(), w.gemText!.Value);
    }
}
