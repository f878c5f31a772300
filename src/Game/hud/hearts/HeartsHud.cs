/*
 * Builds the heart row and the experience bar in code as trees of game objects, and keeps no state
 * of its own. Register puts the heart template in the registry; Build later fetches it from the
 * current runtime's registry for the heart manager, so registration has to come first. Build links
 * the manager to the player, while the bar gets its own XPHud_Script, which looks the player up
 * itself. Missing pictures leave sprites null but keep the layout, because sizes fall back to
 * fixed ones.
 */
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Text;
using Engine.Rendering;
using Engine.UI;
using GloamKnights.Foundation.Content;
using GloamKnights.Player;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Hud;

/// <summary>
/// The in-game canvas with the player's hearts (top left) and the experience bar under them, plus the heart
/// template ("Heart") the row draws from. Pictures come from the "hud/hearts" sheet.
/// </summary>
public sealed class HeartsHud : ITemplateSource
{
    public const string Sheet = "hud/hearts";
    public const string HeartTemplate = "Heart";
    public const string XpSoundFile = "sounds/xp.json";

    /// <summary>Canvas units per picture pixel: one art pixel, as everywhere.</summary>
    public const float PixelScale = UiKit.Px;
    /// <summary>
    /// Handed to the heart manager as it stands, not multiplied by PixelScale as FillInset is.
    /// </summary>
    public const float HeartSpacing = 50f;
    /// <summary>Picture pixels between the bar frame's edge and its fill (outline, gold, inner outline).</summary>
    public const float FillInset = 3f;
    /// <summary>
    /// Offsets run from the canvas's top-left corner, so a negative y goes down: the bar's top at
    /// -88 lies 52 units under the row's at -36.
    /// </summary>
    public static readonly Vector2 RowPosition = new(36f, -36f);
    public static readonly Vector2 BarPosition = new(30f, -88f);
    public const int CanvasOrder = 10;


    public void Register(TemplateRegistry templates) => templates.Register(HeartTemplate, BuildHeart);

    /// <summary>Hangs the hearts and the bar on the HUD canvas (a canvas of their own when there is none); returns
    /// the heart row.</summary>
    public static Heart_Manager Build(Player_Controller? player, Canvas? hud = null)
    {
        var canvas = hud;
        // A canvas that is not null but tests false as an engine object is replaced as well.
        if (canvas is null || !canvas)
        {
            canvas = UiKit.Canvas("HUD Canvas", CanvasOrder);
        }

        var row = new GameObject("Hearts", canvas.Transform);
        var rowRect = TopLeft(row, RowPosition, Vector2.Zero);
        rowRect.Pivot = new Vector2(0, 1);
        var manager = row.AddComponent<Heart_Manager>();
        manager.heartTemplate = Runtime.Current.Templates.Get(HeartTemplate);
        manager.distanciaEntreCorazones = HeartSpacing;
        // Without a player the row is still built, and the returned manager is the caller's means
        // of linking it later.
        if (player is not null) player.heartManager = manager;

        BuildExperienceBar(canvas.Transform);
        return manager;
    }

    private static void BuildExperienceBar(Transform canvas)
    {
        var sheet = Sheets();
        var frame = sheet?.Get("xp_frame");
        var bar = new GameObject("Experience", canvas);
        var barSize = PixelSize(frame, new Vector2(64, 9));
        TopLeft(bar, BarPosition, barSize);
        var frameImage = bar.AddComponent<Image>();
        frameImage.Sprite = frame;
        frameImage.RaycastTarget = false;

        var fillObject = new GameObject("Fill", bar.Transform);
        var fillRect = RectTransform.Of(fillObject);
        fillRect.Stretch();
        // With stretched anchors the size is the difference from the parent, so a negative value
        // insets the fill: a 64x9 frame leaves 58x3 picture pixels.
        fillRect.SizeDelta = new Vector2(-2 * FillInset * PixelScale, -2 * FillInset * PixelScale);
        var fill = fillObject.AddComponent<Image>();
        fill.Sprite = sheet?.Get("xp_fill");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty; XPHud_Script.Update eases it toward xp / 10, so 4 points aim at 0.4.
        fill.FillAmount = 0;
        fill.RaycastTarget = false;

        var badge = new GameObject("Level", bar.Transform);
        var badgeSprite = sheet?.Get("xp_badge");
        var badgeRect = RectTransform.Of(badge);
        // Anchored to the bar's right edge with its own left edge as pivot, so the gap stays 8
        // units whatever the frame's width.
        badgeRect.AnchorMin = badgeRect.AnchorMax = new Vector2(1, 0.5f);
        badgeRect.Pivot = new Vector2(0, 0.5f);
        badgeRect.AnchoredPosition = new Vector2(8, 0);
        badgeRect.SizeDelta = PixelSize(badgeSprite, new Vector2(8, 8));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Sprite = badgeSprite;
        badgeImage.RaycastTarget = false;

        var label = new GameObject("Count", badge.Transform);
        var labelRect = RectTransform.Of(label);
        labelRect.AnchorMin = labelRect.AnchorMax = new Vector2(1, 0.5f);
        labelRect.Pivot = new Vector2(0, 0.5f);
        labelRect.AnchoredPosition = new Vector2(8, 0);
        labelRect.SizeDelta = new Vector2(120, 40);
        var text = label.AddComponent<UiText>();
        // Stands until UpdateXP writes the player's level; the script's Update moves only the
        // fill.
        text.Value = "0";
        text.FontScale = UiKit.TextPx;
        text.VerticalAlignment = VerticalAlignment.Middle;
        text.RaycastTarget = false;

        // The fields can follow the component: its Awake only claims the instance, and Update
        // returns while Fill is missing.
        var xp = bar.AddComponent<XPHud_Script>();
        xp.Fill = fill;
        xp.XPText = text;
        var source = bar.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.OutputAudioMixerGroup = AudioSystem.Current.Mixer.FindGroup(AudioMixer.EffectsGroup);
        source.Clip = XpClip();
        xp.XpSound = source;
    }

    private static void BuildHeart(GameObject root)
    {
        var sheet = Sheets();
        var full = sheet?.Get("heart_full");
        // The full heart's picture sets the size for all three states.
        TopLeft(root, Vector2.Zero, PixelSize(full, new Vector2(9, 9)));
        var image = root.AddComponent<Image>();
        image.RaycastTarget = false;
        var heart = root.AddComponent<Heart_Script>();
        heart.heartImage = image;
        heart.fullHeart = full;
        heart.halfHeart = sheet?.Get("heart_half");
        heart.emptyHeart = sheet?.Get("heart_empty");
        heart.animationSpeed = 2.5f;
    }

    private static RectTransform TopLeft(GameObject go, Vector2 at, Vector2 size)
    {
        var rt = RectTransform.Of(go);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// The scale applies to the fallback too, so both sizes are given in picture pixels.
    /// </summary>
    private static Vector2 PixelSize(Sprite? sprite, Vector2 fallbackPixels) =>
        (sprite is not null ? new Vector2(sprite.Rect.Width, sprite.Rect.Height) : fallbackPixels) * PixelScale;

    private static SpriteSheet? Sheets() => ContentFolders.Sheet(Sheet);

    private static AudioClip? XpClip() => GameClips.At(XpSoundFile);
}
