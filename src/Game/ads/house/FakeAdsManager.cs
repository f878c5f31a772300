using System.Collections;
using Engine;
using Engine.Platform;
using Engine.UI;
using GloamKnights.Hud;
using GloamKnights.Hud.Audio;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Ads;

/// <summary>
/// The house-ad player: a random cached trailer of one of the studio's games, full screen, with its title, icon and
/// an install button that opens the game's page; the game is muted while it plays. The skip button comes after
/// 30 s for a rewarded ad (the reward is paid only through it) and 14 s otherwise. When the trailer ends an end
/// card takes over the install button. A trailer that cannot be played is dropped from the cache and the request
/// is handed back to the ad service.
/// </summary>
public class FakeAdsManager : Behaviour
{
    public const float RewardedSkipSeconds = 30f, InterstitialSkipSeconds = 14f;

    public RequestMyAds? adsDownloader;
    public Image? icon, fsIcon, videoImage;
    public UiText? title, fsTitle, buttonText, fsButtonText;
    public Button? downloadButton, fsDownloadButton, fullButton;
    public SkipButton? skipButton;
    public GameObject? panel, endCard;
    public Action? endCallback, rewardCallback;

    /// <summary>Set by the ad service: serves a request whose trailer could not be played (rewarded?, end, reward).</summary>
    public Action<bool, Action?, Action?>? unplayable;

    public readonly TrailerPlayer videoPlayer = new();
    private bool rewarded;
    private Coroutine? playing, endCardWatch;

    /// <summary>A house ad is on screen.</summary>
    public bool IsPlaying => panel is not null && panel.ActiveSelf;

    public bool AreFakeAdsAvailable() =>
        adsDownloader is not null && adsDownloader.adInfo.Count > 0
        && adsDownloader.iconDownloader is not null && adsDownloader.iconDownloader.adInfo.Count > 0;

    public void PlayInterstitialAd(Action? end)
    {
        endCallback = end;
        rewardCallback = null;
        PlayAd(false);
    }

    public void PlayRewardedAd(Action? end, Action? reward)
    {
        endCallback = end;
        rewardCallback = reward;
        PlayAd(true);
    }

    public void PlayAd(bool isRewarded)
    {
        StopSequences();
        rewarded = isRewarded;
        // An ad that cannot be shown whole (no trailer, a damaged trailer or icon) is not shown at all: nothing is
        // put on screen or muted, the ad is dropped to be fetched again, and the request goes back to the service.
        var ad = adsDownloader?.LoadRandomAd() ?? default;
        if (ad.IsEmpty || ad.icon is null)
        {
            Unplayable(ad, ad.IsEmpty ? "not cached" : "its icon cannot be read");
            return;
        }
        playing = StartCoroutine(OpenThenPlay(ad, isRewarded));
    }

    /// <summary>A house ad is being opened or is on screen: no other ad is started over it.</summary>
    public bool IsBusy => IsPlaying || opening;

    private bool opening;

    private IEnumerator OpenThenPlay(AdInformation ad, bool isRewarded)
    {
        // The trailer is read through on a worker (the loading banner stays up meanwhile).
        opening = true;
        var open = videoPlayer.PrepareInBackground(ad.videoPath);
        try { while (!open.IsCompleted) yield return null; }
        finally { opening = false; }
        if (!open.Result)
        {
            Unplayable(ad, videoPlayer.Error);
            yield break;
        }
        ShowPanel(ad);
        yield return Play(ad, isRewarded);
    }

    private void Unplayable(AdInformation ad, string? why)
    {
        Log.Warning($"House ad {ad.id} cannot be played ({why}); it is dropped and fetched again later");
        if (!ad.IsEmpty) adsDownloader?.DeleteAd(ad.id);
        GiveBack();
    }

    private void ShowPanel(AdInformation ad)
    {
        panel?.SetActive(true);
        endCard?.SetActive(false);
        downloadButton?.GameObject.SetActive(true);
        Volume_Manager.Instance?.MuteAll(true);

        if (videoImage is not null) videoImage.Sprite = null;
        SetTexts(ad);
        foreach (var b in new[] { downloadButton, fsDownloadButton, fullButton })
        {
            if (b is null) continue;
            b.OnClick.RemoveAllListeners();
            string link = ad.gameLink;
            b.OnClick.AddListener(() => OpenGamePage(link));
        }
    }

    private void SetTexts(AdInformation ad)
    {
        foreach (var t in new[] { title, fsTitle }) if (t is not null) t.Value = ad.nameGame ?? "";
        foreach (var t in new[] { buttonText, fsButtonText }) if (t is not null) t.Value = ad.buttonType ?? "";
        foreach (var i in new[] { icon, fsIcon })
        {
            if (i is null) continue;
            i.Sprite = ad.icon;
            i.Enabled = ad.icon is not null;
        }
    }

    private static void OpenGamePage(string link)
    {
        if (string.IsNullOrEmpty(link)) return;
        Log.Info("House ad: opening " + link);
        Browser.Open(link);
    }

    private IEnumerator Play(AdInformation ad, bool isRewarded)
    {
        // Prepared in one step here; the wait keeps the order of a player that prepares in the background.
        while (!videoPlayer.IsPrepared) yield return null;
        if (videoImage is not null) videoImage.Sprite = videoPlayer.Sprite;
        Log.Info($"House ad {ad.id}: playing {videoPlayer.FrameCount} frames ({(isRewarded ? "rewarded" : "interstitial")})");
        videoPlayer.Play();
        skipButton?.SetSkipButton(isRewarded ? RewardedSkipSeconds : InterstitialSkipSeconds, OnSkip);
        endCardWatch = StartCoroutine(WatchForEnd());
        while (videoPlayer.Advance(Time.UnscaledDeltaTime)) yield return null;
    }

    private IEnumerator WatchForEnd()
    {
        while (videoPlayer.Frame < videoPlayer.FrameCount / 2 || videoPlayer.IsPlaying) yield return null;
        endCard?.SetActive(true);
        fsDownloadButton?.GameObject.SetActive(true);
        downloadButton?.GameObject.SetActive(false);
        skipButton?.MarkWatched();
        endCardWatch = null;
    }

    /// <summary>The skip button: pays a rewarded ad, ends the request and gives the sound back.</summary>
    public void OnSkip()
    {
        if (!IsPlaying) return;
        Log.Info("House ad: skipped");
        StopSequences();
        var reward = rewarded ? rewardCallback : null;
        var end = endCallback;
        rewardCallback = endCallback = null;
        reward?.Invoke();
        end?.Invoke();
        Finish();
    }

    /// <summary>The trailer cannot be played: the panel closes and the ad service serves the request.</summary>
    private void GiveBack()
    {
        var end = endCallback;
        var reward = rewardCallback;
        rewardCallback = endCallback = null;
        bool wasUp = IsPlaying;
        videoPlayer.Stop();
        if (wasUp) Finish();
        if (unplayable is not null) unplayable(rewarded, end, reward);
        else end?.Invoke();
    }

    private void Finish()
    {
        videoPlayer.Stop();
        Volume_Manager.Instance?.MuteAll(false);
        panel?.SetActive(false);
        EventSystem.Current?.SetSelectedGameObject(null);
    }

    private void StopSequences()
    {
        if (playing is not null) StopCoroutine(playing);
        if (endCardWatch is not null) StopCoroutine(endCardWatch);
        playing = endCardWatch = null;
        opening = false;
    }

    public override void OnDestroy()
    {
        // Never leave the game muted behind a panel that is gone.
        if (IsPlaying) Volume_Manager.Instance?.MuteAll(false);
        videoPlayer.Dispose();
    }

    /// <summary>Builds the panel under <paramref name="parent"/> (hidden).</summary>
    public static FakeAdsManager Build(Transform parent, RequestMyAds cache)
    {
        var canvas = UiKit.Canvas("House Ad", AdsBuilder.HouseAdOrder, parent);
        var manager = canvas.GameObject.AddComponent<FakeAdsManager>();
        manager.adsDownloader = cache;
        var panel = UiKit.Stretched("Panel", canvas.Transform);
        UiKit.Fill(panel, UiKit.Outline);
        manager.panel = panel.GameObject;

        var video = UiKit.Stretched("Video", panel.Transform);
        manager.videoImage = video.GameObject.AddComponent<Image>();
        manager.videoImage.PreserveAspect = true;
        manager.fullButton = video.GameObject.AddComponent<Button>();
        manager.fullButton.TargetGraphic = manager.videoImage;
        manager.fullButton.ShowFocusFrame = false;
        manager.fullButton.Transition = Transition.None;

        // The bar: icon, title, install button.
        // Icons are drawn at whole multiples of their 48 pixels: twice on the bar, four times on the end card.
        var bar = UiKit.Element("Bar", panel.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(1240, 120));
        UiKit.Picture(bar, "panel_dark", sliced: true);
        manager.icon = UiKit.Fill(UiKit.Element("Icon", bar.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(96, 96)), Color.White);
        manager.icon.PreserveAspect = true;
        manager.title = UiKit.Label(UiKit.Element("Title", bar.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(108, 0), new Vector2(760, 56)), "", TextSize.Body, UiKit.Gold, Engine.Text.HorizontalAlignment.Left);
        manager.downloadButton = UiKit.Button("Install", bar.Transform, new Vector2(1, 0.5f), new Vector2(-170, 0), new Vector2(300, 64), "button_ad", "", out var caption);
        manager.buttonText = caption;

        // The end card: large icon, title and install button over the last picture.
        var card = UiKit.Stretched("EndCard", panel.Transform);
        UiKit.Fill(card, new Color(0x14, 0x0f, 0x1c, 0xd8)).RaycastTarget = false;
        manager.endCard = card.GameObject;
        manager.fsIcon = UiKit.Fill(UiKit.Element("Icon", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(192, 192)), Color.White);
        manager.fsIcon.PreserveAspect = true;
        manager.fsTitle = UiKit.Label(UiKit.Element("Title", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1100, 64)), "", TextSize.Heading, UiKit.Gold);
        manager.fsDownloadButton = UiKit.Button("Install", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -130), new Vector2(420, 80), "button_ad", "", out var fsCaption);
        manager.fsButtonText = fsCaption;
        card.GameObject.SetActive(false);

        var badge = UiKit.Element("Badge", panel.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -16), new Vector2(176, 44));
        UiKit.Picture(badge, "panel_dark", sliced: true);
        UiKit.Label(UiKit.Stretched("Text", badge.Transform), Network.NetworkAdScreen.AdBadge, TextSize.Small, UiKit.Bone);

        manager.skipButton = SkipButton.Build(panel.Transform);
        panel.GameObject.SetActive(false);
        return manager;
    }
}
