using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Ads;

/// <summary>
/// The banner the ad service shows while it waits for an ad: "LOADING AD..." and the seconds waited, on real time
/// (game time stands still meanwhile). From the tenth second a cancel button gives the player the game back.
/// </summary>
public class LoadingAdBanner : Behaviour
{
    public const int CancelFromSecond = 10;
    public const string CancelCaption = "CANCELAR";

    public UiText? loadingText;
    public GameObject? cancelButton;
    public string loadingTextString = "LOADING AD...\n";

    /// <summary>Runs once when the player cancels, then is cleared.</summary>
    public static Action? OnAdCancelled;
    static LoadingAdBanner() => GloamKnights.Foundation.Singleton.ClearWhenRunEnds(() => OnAdCancelled = null);

    private Coroutine? counting;
    private static readonly WaitForSecondsRealtime OneSecond = new(1f);
    private static readonly string[] Numbers = Enumerable.Range(0, 100).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Seconds counted since the banner was shown.</summary>
    public int Seconds { get; private set; }

    public bool IsShowing => GameObject.ActiveSelf;

    public void Show()
    {
        GameObject.SetActive(true);
        if (counting is not null) StopCoroutine(counting);
        counting = StartCoroutine(Count());
    }

    public void Hide()
    {
        if (counting is not null) StopCoroutine(counting);
        counting = null;
        GameObject.SetActive(false);
    }

    private IEnumerator Count()
    {
        Seconds = 0;
        while (true)
        {
            if (loadingText is not null) loadingText.Value = loadingTextString + (Seconds < Numbers.Length ? Numbers[Seconds] : Seconds.ToString(CultureInfo.InvariantCulture));
            bool canCancel = Seconds > CancelFromSecond - 1;
            if (cancelButton is not null && cancelButton.ActiveSelf != canCancel)
            {
                cancelButton.SetActive(canCancel);
                if (canCancel) EventSystem.Current?.SetSelectedGameObject(cancelButton);
            }
            yield return OneSecond;
            Seconds++;
        }
    }

    /// <summary>The cancel button: stops the wait (its request never completes) and gives the game back.</summary>
    public void CancelAd()
    {
        if (counting is not null) StopCoroutine(counting);
        counting = null;
        AdsManagement.Instance?.StopAdWait();
        var cancelled = OnAdCancelled;
        OnAdCancelled = null;
        cancelled?.Invoke();
        Time.TimeScale = 1f;
        Log.Info("Ad wait cancelled by the player");
        GameObject.SetActive(false);
    }

    /// <summary>Builds the banner's canvas under <paramref name="parent"/> (hidden).</summary>
    public static LoadingAdBanner Build(Transform parent)
    {
        var canvas = UiKit.Canvas("Loading Ad", AdsBuilder.LoadingBannerOrder, parent);
        var banner = canvas.GameObject.AddComponent<LoadingAdBanner>();
        var shade = UiKit.Stretched("Shade", canvas.Transform);
        UiKit.Fill(shade, new Color(0x14, 0x0f, 0x1c, 0xb0));
        var panel = UiKit.Element("Panel", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 260));
        UiKit.Picture(panel, "panel", sliced: true);
        UiKit.Picture(UiKit.Element("Mark", panel.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -52), new Vector2(11 * 4, 12 * 4)), "ad_icon");
        banner.loadingText = UiKit.Label(UiKit.Element("Text", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(480, 90)), banner.loadingTextString + "0", TextSize.Small, UiKit.Gold);
        var cancel = UiKit.Button("Cancel", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(240, 56), "button_red", CancelCaption, out _);
        cancel.OnClick.AddListener(banner.CancelAd);
        banner.cancelButton = cancel.GameObject;
        cancel.GameObject.SetActive(false);
        canvas.GameObject.SetActive(false);
        return banner;
    }
}
