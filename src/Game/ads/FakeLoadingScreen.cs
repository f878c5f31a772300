using System.Collections;
using Engine;
using Engine.Storage;
using Engine.UI;
using GloamKnights.Foundation;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Ads;

/// <summary>
/// The loading screen of the opening scene, once per run of the application. The first two launches fill the bar
/// in a second; from the third on the bar runs over a few seconds and, when an app-open ad is ready, the ad is
/// shown before the game begins. Pop-ups wait for it (<see cref="IsShowingUnpassed"/>), and the ad service
/// ignores the game going to the background until it has passed.
/// </summary>
public class FakeLoadingScreen : Behaviour
{
    public const int LongLoadFromLaunch = 3;
    public const float QuickFillSeconds = 1f, TickStep = 0.01f;
    public const string Caption = "CARGANDO...";

    public static FakeLoadingScreen? instance;
    static FakeLoadingScreen() => Singleton.ClearWhenRunEnds(() => instance = null);

    /// <summary>The loading screen has not run yet in this run of the application.</summary>
    public static bool isFirstOpen
    {
        get => RunFlags.Current.isFirstOpen;
        set => RunFlags.Current.isFirstOpen = value;
    }

    /// <summary>Set when the loading screen closes.</summary>
    public static bool hasPassedLoadingScreen
    {
        get => RunFlags.Current.hasPassedLoadingScreen;
        set => RunFlags.Current.hasPassedLoadingScreen = value;
    }

    public GameObject? loadingScreen;
    public Slider? slider;

    private static readonly WaitForSeconds Tick = new(0.05f), SlowTick = new(0.1f);

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>A loading screen lives and has not closed yet: pop-ups are dropped meanwhile.</summary>
    public static bool IsShowingUnpassed => instance && !hasPassedLoadingScreen;

    /// <summary>Launches that ran the loading screen.</summary>
    public static int GetOpenCount() => PlayerPrefs.GetInt(StoredKeys.OpenCount, 0);

    public float Bar
    {
        get => slider?.Value ?? 0f;
        set { if (slider is not null) slider.Value = value; }
    }

    public override void Start()
    {
        Bar = 0f;
        if (!isFirstOpen)
        {
            Close();
            return;
        }
        isFirstOpen = false;
        PlayerPrefs.SetInt(StoredKeys.OpenCount, GetOpenCount() + 1);
        PlayerPrefs.Save();
        loadingScreen?.SetActive(true);
        StartCoroutine(GetOpenCount() < LongLoadFromLaunch ? QuickFill(QuickFillSeconds) : LongLoad());
    }

    private IEnumerator QuickFill(float seconds)
    {
        yield return null;
        float from = Bar, t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime / seconds;
            Bar = from + Math.Clamp(t, 0f, 1f) * (1f - from);
            yield return null;
        }
        Close();
    }

    private IEnumerator LongLoad()
    {
        Bar = 0f;
        for (int i = 0; i < 20; i++) { yield return Tick; Bar += TickStep; }
        if (!AdsOnline.Current.IsConnected())
        {
            yield return QuickFill(QuickFillSeconds);
            yield break;
        }
        for (int i = 0; i < 20; i++) { yield return Tick; Bar += TickStep; }
        for (int pass = 0; pass < 3; pass++)
        {
            var ads = AdsManagement.Instance;
            if (ads is not null && ads.IsAppOpenAdAvailable() && ads.Enabled && AdsOnline.Current.IsConnected())
            {
                ads.ShowAppOpenAd(() => StartCoroutine(QuickFill(QuickFillSeconds)));
                yield break;
            }
            for (int i = 0; i < 10; i++) { yield return SlowTick; Bar += TickStep; }
        }
        yield return QuickFill(QuickFillSeconds);
    }

    private void Close()
    {
        hasPassedLoadingScreen = true;
        loadingScreen?.SetActive(false);
    }

    /// <summary>Builds the loading screen into the opening scene, over everything but the ads.</summary>
    public static FakeLoadingScreen Build()
    {
        var canvas = UiKit.Canvas("Loading Screen", AdsBuilder.LoadingScreenOrder);
        var screen = canvas.GameObject.AddComponent<FakeLoadingScreen>();
        var panel = UiKit.Stretched("Panel", canvas.Transform);
        UiKit.Fill(panel, UiKit.Night);
        // The knight's own body, eight screen pixels to the art pixel.
        var knight = UiKit.Element("Knight", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(12 * 8, 12 * 8));
        var body = knight.GameObject.AddComponent<Image>();
        body.Sprite = Foundation.Content.ContentFolders.Sheet("player")?.Get("body_default");
        body.RaycastTarget = false;
        UiKit.Label(UiKit.Element("Title", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(900, 60)), "GLOAM KNIGHTS", TextSize.Heading, UiKit.Gold);
        UiKit.Label(UiKit.Element("Caption", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(600, 30)), Caption, TextSize.Small, UiKit.Bone);
        screen.slider = AdsBuilder.ProgressBar(panel.Transform, new Vector2(0, -100), new Vector2(640, 32));
        screen.loadingScreen = panel.GameObject;
        panel.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>Run-long flags, kept per runtime so every run (and every test) starts afresh.</summary>
    private sealed class RunFlags
    {
        public bool isFirstOpen = true, hasPassedLoadingScreen;

        public static RunFlags Current
        {
            get
            {
                var rt = Runtime.Current;
                var flags = rt.GetService<RunFlags>();
                if (flags is null) rt.SetService(flags = new RunFlags());
                return flags;
            }
        }
    }
}
