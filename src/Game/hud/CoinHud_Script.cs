using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Storage;
using GloamKnights.Foundation;
using UiText = Engine.UI.Text;

namespace GloamKnights.Hud;

/// <summary>
/// The coin and gem wallet: the one keeper of both balances. Every change is stored at once and shown on its
/// counter with a jolt and a sound. Everything bought is paid through <see cref="TrySpend"/>.
/// </summary>
public class CoinHud_Script : Behaviour
{
    public const string COINS_KEY = StoredKeys.PlayerCoins;
    public const string GEMS_KEY = StoredKeys.PlayerGems;
    public const float MinPitch = 0.75f, MaxPitch = 1.25f;

    private static CoinHud_Script? instance;
    static CoinHud_Script() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static CoinHud_Script? Instance => Singleton.Live(instance);

    public AudioSource? CoinSound, GemSound;
    public int coins, gems;
    public UiText? coinText, gemText;
    public Animator? anim;
    /// <summary>Fonts of the counters, both drawn at one art pixel: a number too wide for its box in the first is
    /// drawn in the narrower second (null is the default pixel font).</summary>
    public Engine.Text.BitmapFont? counterFont, narrowCounterFont;

    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);

    public override void Start()
    {
        anim ??= GetComponent<Animator>();
        LoadCurrency();
    }

    public int Coins
    {
        get => coins;
        set => coins = Store(COINS_KEY, value);
    }

    public int Gems
    {
        get => gems;
        set => gems = Store(GEMS_KEY, value);
    }

    public void AddCoins(int amount)
    {
        Coins = Sum(coins, amount);
        anim?.SetTrigger("Grab");
        PlayAtRandomPitch(CoinSound);
        Show(coinText, coins);
    }

    public void AddGems(int amount)
    {
        Gems = Sum(gems, amount);
        anim?.SetTrigger("GrabGem");
        PlayAtRandomPitch(GemSound);
        Show(gemText, gems);
    }

    /// <summary>Pays <paramref name="price"/> when the balance covers it: true when paid (the counter shows it).
    /// A price of 0 or less is free and takes nothing; it never adds to the balance.</summary>
    public bool TrySpend(Currency currency, int price)
    {
        price = Math.Max(0, price);
        if ((currency == Currency.Coins ? coins : gems) < price) return false;
        if (currency == Currency.Coins) AddCoins(-price);
        else AddGems(-price);
        return true;
    }

    public void ResetCoins()
    {
        Coins = 0;
        Show(coinText, coins);
    }

    public void ResetGems()
    {
        Gems = 0;
        Show(gemText, gems);
    }

    /// <summary>Takes each stored balance that exists and shows it; an absent one leaves its counter as laid out.</summary>
    public void LoadCurrency()
    {
        if (PlayerPrefs.HasKey(COINS_KEY))
        {
            coins = StoredBalance(COINS_KEY);
            Show(coinText, coins);
        }
        if (PlayerPrefs.HasKey(GEMS_KEY))
        {
            gems = StoredBalance(GEMS_KEY);
            Show(gemText, gems);
        }
    }

    /// <summary>A balance never goes negative, so a negative stored one is a damaged setting: shown as 0 (logged);
    /// the stored value stays until the next change.</summary>
    private static int StoredBalance(string key)
    {
        int value = PlayerPrefs.GetInt(key);
        if (value >= 0) return value;
        Log.Warning($"The stored balance '{key}' is {value}; the wallet starts at 0");
        return 0;
    }

    /// <summary>A full wallet stays full instead of wrapping round to a negative balance.</summary>
    private static int Sum(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    private static int Store(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
        return value;
    }

    private static void PlayAtRandomPitch(AudioSource? source)
    {
        if (source is null || !source.IsActiveAndEnabled) return;
        source.Pitch = GameRandom.Range(MinPitch, MaxPitch);
        // Play() restarts the clip: two changes in one frame cut the first sound with the second.
        source.Play();
    }

    private void Show(UiText? text, int value)
    {
        if (text is null) return;
        text.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.Font = FittingFont(text, counterFont, narrowCounterFont);
    }

    /// <summary>The first font in which the text's line fits the width of its box at its scale, so a long balance
    /// narrows instead of running over the icon beside it; the narrow one when neither fits.</summary>
    public static Engine.Text.BitmapFont? FittingFont(UiText text, Engine.Text.BitmapFont? wide, Engine.Text.BitmapFont? narrow)
    {
        var font = wide ?? Engine.Text.BitmapFont.Default;
        if (font is null || narrow is null) return wide;
        float room = text.RectTransform.Rect.Width;
        return font.MeasureLine(text.Value) * Math.Max(1, text.FontScale) <= room ? wide : narrow;
    }
}
