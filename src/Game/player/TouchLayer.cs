using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Microsoft.Xna.Framework;
using GloamKnights.Foundation.Content;
using GloamKnights.Foundation;

namespace GloamKnights.Player;

/// <summary>
/// Builds the on-screen layer of the game scene: the stick bottom left; attack-left, attack-right, shield and roll
/// bottom right with the two context buttons above them; pause top right, under the wallet. Pictures come from the "ui/touch" sheet.
/// </summary>
public static class TouchLayer
{
    public const string Sheet = "ui/touch";
    /// <summary>Over the HUD, under the menus and pop-ups.</summary>
    public const int CanvasOrder = 15;
    /// <summary>Canvas units per picture pixel.</summary>
    public const float PixelScale = 4f;
    public const float StickRange = 48f;

    /// <summary>The five context icons by icon name.</summary>
    public static readonly string[] ContextIcons = { "PickUp", "Dialogue", "Sell", "Buy", "Up" };

    public static MobileInput Build()
    {
        var rt = Runtime.Current;
        var sheet = ContentFolders.Sheet(Sheet);
        if (EventSystem.Current is null) new GameObject("EventSystem").AddComponent<EventSystem>();

        var root = new GameObject("Touch Layer");
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.MatchWidthOrHeight = 1f;
        canvas.PixelArtUnits = PixelScale;
        canvas.SortOrder = CanvasOrder;
        root.AddComponent<CanvasScaleAdjuster>().scaler = canvas;
        // Mouse clicks pass through to the game: a click to strike is never a touch on a button under it.
        canvas.TouchOnly = true;
        root.AddComponent<CanvasGroup>();
        var input = root.AddComponent<MobileInput>();

        // Stick.
        var stickBase = Picture(root.Transform, "Stick", sheet?.Get("stick_base"), Vector2.Zero, new Vector2(120, 120), new Vector2(28, 28));
        var knob = Picture(stickBase.Transform, "Knob", sheet?.Get("stick_knob"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(14, 14));
        var stick = stickBase.AddComponent<OnScreenStick>();
        stick.Knob = RectTransform.Of(knob);
        stick.MovementRange = StickRange;
        stick.ControlPath = "";   // read through MobileInput, not through the actions
        input.joystick = stick;
        input.controls.Add(RectTransform.Of(stickBase));

        // Actions, bottom right.
        var right = new Vector2(1, 0);
        Button(input, sheet, "AttackLeft", "icon_attack_left", right, new Vector2(-250, 70), input.OnAttackLeft, null);
        Button(input, sheet, "AttackRight", "icon_attack", right, new Vector2(-90, 70), input.OnAttackRight, null);
        Button(input, sheet, "Shield", "icon_shield", right, new Vector2(-250, 160), () => input.OnShield(true), () => input.OnShield(false));
        Button(input, sheet, "Roll", "icon_roll", right, new Vector2(-90, 160), input.OnRoll, null);
        Button(input, sheet, "Pause", "icon_pause", new Vector2(1, 1), new Vector2(-56, -160), input.OnPause, null);

        // Context buttons: the first also reports holding (the dialogue box fast-forwards with it); a tap counts on release.
        input.interactButton_1 = Button(input, sheet, "Interact1", null, right, new Vector2(-250, 260),
            input.OnInteract1_HoldDown, () => { input.OnInteract1_HoldUp(); input.OnInteract_1(); });
        input.interactButton_2 = Button(input, sheet, "Interact2", null, right, new Vector2(-90, 260), input.OnInteract_2, null);
        foreach (var name in ContextIcons)
            input.interactIcons.Add(new MobileInput.InteractIcon { interactType = name, icon = sheet?.Get("ctx_" + name) });

        root.SetActive(true);
        return input;
    }

    /// <summary>A round button centred at <paramref name="at"/> from its anchor, with an icon on it; returns the icon image (its parent is the button).</summary>
    private static Image Button(MobileInput input, SpriteSheet? sheet, string name, string? icon, Vector2 anchor, Vector2 at, Action pressed, Action? released)
    {
        var button = Picture(input.Transform, name, sheet?.Get("button_round"), anchor, at, new Vector2(18, 18));
        var control = button.AddComponent<OnScreenButton>();
        control.ControlPath = "";
        control.OnPressed.AddListener(pressed);
        if (released is not null) control.OnReleased.AddListener(released);
        var face = button.GetComponent<Image>()!;
        var down = sheet?.Get("button_round_pressed");
        control.OnPressed.AddListener(() => face.OverrideSprite = down);
        control.OnReleased.AddListener(() => face.OverrideSprite = null);
        input.controls.Add(RectTransform.Of(button));

        var iconObject = Picture(button.Transform, "Icon", icon is null ? null : sheet?.Get(icon), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var image = iconObject.GetComponent<Image>()!;
        image.RaycastTarget = false;
        return image;
    }

    private static GameObject Picture(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 at, Vector2 pixels)
    {
        var go = new GameObject(name, parent);
        var rt = RectTransform.Of(go);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = at;
        rt.SizeDelta = pixels * PixelScale;
        go.AddComponent<Image>().Sprite = sprite;
        return go;
    }
}
