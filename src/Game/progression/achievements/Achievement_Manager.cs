using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.Storage;
using Engine.Tweening;
using Engine.UI;
using GloamKnights.Foundation;
using UiText = Engine.UI.Text;

namespace GloamKnights.Progression;

/// <summary>One achievement: shown and unlocked by <see cref="achName"/>, stored by its picture's name.</summary>
public struct Logro
{
    public const string unlockKeyPrefix = "AchievementUnlocked_";
    public string achName;
    public string description;
    public Sprite? image;
    /// <summary>The name of the picture, kept beside it so the stored key never depends on a loaded sheet.</summary>
    public string imageName;

    public readonly string steamId => imageName;
    public readonly string prefKey => StoredKeys.AchievementUnlocked(imageName);

    public bool unlocked
    {
        readonly get => PlayerPrefs.GetInt(prefKey, 0) == 1;
        set => PlayerPrefs.SetInt(prefKey, value ? 1 : 0);
    }
}

/// <summary>The achievements in list order.</summary>
public sealed class LogrosObjeto
{
    public Logro[] achievements = Array.Empty<Logro>();

    /// <summary>The list of <c>data/achievements.json</c> with its pictures; empty (logged) when the file is unusable.</summary>
    public static LogrosObjeto FromContent()
    {
        var list = AchievementList.Load();
        if (list is null) return new LogrosObjeto();
        var sheet = AchievementArt.Sheet();
        return new LogrosObjeto
        {
            achievements = list.Achievements.Select(a => new Logro
            {
                achName = a.AchName,
                description = a.Description,
                image = sheet?.Get(a.Image),
                imageName = a.Image,
            }).ToArray(),
        };
    }
}

/// <summary>The achievement pictures.</summary>
public static class AchievementArt
{
    public const string SheetName = "ui/achievements";

    public static SpriteSheet? Sheet() => GloamKnights.Foundation.Content.ContentFolders.Sheet(SheetName);
}

/// <summary>
/// Unlocks achievements by display name, stores them for good and slides the banner with the picture and the name
/// into view. The banner runs on real time, so it also shows while the game is paused.
/// </summary>
public class Achievement_Manager : Behaviour
{
    public const float SlideSeconds = 1f, ShownSeconds = 3.5f, AfterSlideSeconds = 1f;
    public const string UnlockSound = "levelUp";

    private static Achievement_Manager? instance;
    static Achievement_Manager() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static Achievement_Manager? Instance => Singleton.Live(instance);

    public UiText? nameUI;
    public Image? imageUI;
    public RectTransform? achievementPanel;
    /// <summary>The banner's hidden and shown anchored heights.</summary>
    public float upYpos, downYpos;
    public LogrosObjeto? achievementList;

    /// <summary>Raised once per achievement unlocked for the first time (its display name).</summary>
    public static event Action<string>? Unlocked;

    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);

    public void UnlockAchievement(string achievementName)
    {
        var list = achievementList?.achievements;
        if (list is null) return;
        int index = Array.FindIndex(list, a => a.achName == achievementName);
        if (index < 0) return;
        if (list[index].unlocked) return;
        list[index].unlocked = true;
        Log.Info("Logro conseguido: " + list[index].achName);
        if (nameUI is not null) nameUI.Value = list[index].achName;
        if (imageUI is not null) imageUI.Sprite = list[index].image;
        StartAnimation();
        GloamKnights.Hud.Audio.PlayerSoundBank.Instance?.PlaySFX(UnlockSound);
        Unlocked?.Invoke(list[index].achName);
    }

    public void StartAnimation()
    {
        StopAllCoroutines();
        if (achievementPanel is not null) Tween.Cancel(achievementPanel);
        StartCoroutine(PanelAnimation());
    }

    public IEnumerator PanelAnimation()
    {
        var panel = achievementPanel;
        if (panel is null) yield break;
        panel.GameObject.SetActive(true);
        SetY(panel, upYpos);
        Tween.MoveAnchoredY(panel, downYpos, SlideSeconds).SetEase(Ease.OutBack).SetIgnoreTimeScale();
        yield return new WaitForSecondsRealtime(ShownSeconds);
        Tween.MoveAnchoredY(panel, upYpos, SlideSeconds).SetEase(Ease.InBack).SetIgnoreTimeScale();
        yield return new WaitForSecondsRealtime(AfterSlideSeconds);
        panel.GameObject.SetActive(false);
    }

    private static void SetY(RectTransform panel, float y) => panel.AnchoredPosition = new Microsoft.Xna.Framework.Vector2(panel.AnchoredPosition.X, y);

    /// <summary>Whether the achievement of that display name is unlocked (false for an unknown name).</summary>
    public static bool IsUnlocked(LogrosObjeto list, string achievementName)
    {
        int index = Array.FindIndex(list.achievements, a => a.achName == achievementName);
        return index >= 0 && list.achievements[index].unlocked;
    }
}
