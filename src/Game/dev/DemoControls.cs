/*
 * Builds three widgets from game objects and connects them with listeners, keeping no state of its
 * own beyond constants. Build is the entry point, called by DemoScene once the canvas and the
 * camera's shaker exist; it creates one audio source and hands the same click action to both
 * private builders. From then on events drive everything: slider changes write to
 * DemoShaker.Strength, and a submitted name sets and animates the greeting text.
 */
using Engine;
using Engine.Audio;
using Engine.Text;
using Engine.Tweening;
using Engine.UI;
using GloamKnights.Foundation.Content;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Dev;

/// <summary>
/// The demo's interactive widgets along the bottom of the screen: a slider that sets how hard the camera shakes, a
/// name field typed through the window's text input, and a greeting that pops in with an overshooting tween when the
/// name is submitted. Each change clicks through the effects channel.
/// </summary>
internal static class DemoControls
{
    public const string ShakeLabel = "Temblor";
    public const string NamePlaceholder = "Tu nombre…";
    /// <summary>
    /// The {0} is filled with the trimmed name: " Ana " gives "¡Bienvenido, Ana!".
    /// </summary>
    public const string GreetingFormat = "¡Bienvenido, {0}!";
    public const string ClickSound = "sounds/Select.json";

    /// <summary>Colours the end-to-end test looks for (palette: gold, blue_light, orange_light).</summary>
    public static readonly Color SliderFillColor = new(0xd8, 0xa8, 0x3f);
    public static readonly Color NameColor = new(0x74, 0xac, 0xd8);
    public static readonly Color GreetingColor = new(0xef, 0x8a, 0x48);

    private static readonly Color TrackColor = new(0x32, 0x29, 0x4a), HandleColor = new(0xf4, 0xee, 0xe2);
    private static readonly Color FieldColor = new(0x17, 0x23, 0x40), PlaceholderColor = new(0x9d, 0x94, 0xad);

    // --- layout, reference pixels (1280 × 720) -----------------------------------------------------------------
    private const float Margin = 24f;
    private const float TrackWidth = 280f, TrackHeight = 16f, HandleWidth = 16f, HandleHeight = 36f;
    private const float FieldWidth = 420f, FieldHeight = 56f;
    private const float GreetingPopSeconds = 0.35f;

    /// <summary>
    /// The shaker may be null: the slider then starts at 0.5 and still moves and clicks, but
    /// changes nothing else.
    /// </summary>
    public static void Build(Canvas canvas, DemoShaker? shaker)
    {
        var clicks = canvas.GameObject.AddComponent<AudioSource>();
        clicks.PlayOnAwake = false;
        clicks.OutputAudioMixerGroup = AudioSystem.Current.Mixer.FindGroup(AudioMixer.EffectsGroup);
        var click = LoadClick();
        // PlayOneShot lets quick clicks overlap, as when the slider is dragged, instead of
        // restarting one another. If the clip failed to load, the widgets work silently.
        void Click() { if (click is not null) clicks.PlayOneShot(click); }

        BuildShakeSlider(canvas, shaker, Click);
        BuildNameField(canvas, Click);
    }

    private static AudioClip? LoadClick() => GameClips.At(ClickSound);

    private static void BuildShakeSlider(Canvas canvas, DemoShaker? shaker, Action click)
    {
        var track = new GameObject("ShakeSlider", canvas.Transform);
        var trackRect = RectTransform.Of(track);
        trackRect.AnchorMin = trackRect.AnchorMax = trackRect.Pivot = new Vector2(1f, 0f);
        // Leaves room for the handle, which is larger than the track. The track's right end sits
        // 24 + 8 = 32 from the screen edge, so half a handle can stick out and still respect the
        // margin. Its base is at 24 + (36 - 16) / 2 = 34, which centres the track on the handle's
        // height of 24 to 60.
        trackRect.AnchoredPosition = new Vector2(-Margin - HandleWidth / 2, Margin + (HandleHeight - TrackHeight) / 2);
        trackRect.SizeDelta = new Vector2(TrackWidth, TrackHeight);
        track.AddComponent<Image>().Color = TrackColor;

        var fill = new GameObject("Fill", track.Transform);
        var fillRect = RectTransform.Of(fill);
        fillRect.SizeDelta = Vector2.Zero;
        fill.AddComponent<Image>().Color = SliderFillColor;

        var handle = new GameObject("Handle", track.Transform);
        var handleRect = RectTransform.Of(handle);
        handleRect.SizeDelta = new Vector2(HandleWidth, HandleHeight);
        var handleImage = handle.AddComponent<Image>();
        handleImage.Color = HandleColor;

        var slider = track.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        slider.TargetGraphic = handleImage;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.KeyboardStep = 0.1f;
        // Set after the range and before the listener is added, so giving the slider its starting
        // value neither clicks nor writes back to the shaker.
        slider.Value = shaker?.Strength ?? 0.5f;
        slider.OnValueChanged.AddListener(v =>
        {
            // DemoShaker multiplies its shake by 2 × Strength, so 0 stops it, 0.5 leaves it as
            // tuned and 1 doubles it.
            if (shaker is not null) shaker.Strength = v;
            click();
        });

        var caption = new GameObject("ShakeLabel", canvas.Transform);
        var captionRect = RectTransform.Of(caption);
        captionRect.AnchorMin = captionRect.AnchorMax = captionRect.Pivot = new Vector2(1f, 0f);
        captionRect.AnchoredPosition = new Vector2(-Margin, Margin + HandleHeight + 4f);
        // One handle wider than the track, so the left-aligned caption begins 320 from the right
        // edge, level with the handle's outer side when it is centred on the track's left end.
        captionRect.SizeDelta = new Vector2(TrackWidth + HandleWidth, 24f);
        var text = caption.AddComponent<UiText>();
        text.Value = ShakeLabel;
        text.FontScale = 2;
        text.Color = HandleColor;
        text.HorizontalAlignment = HorizontalAlignment.Left;
    }

    private static void BuildNameField(Canvas canvas, Action click)
    {
        var box = new GameObject("NameField", canvas.Transform);
        var boxRect = RectTransform.Of(box);
        boxRect.AnchorMin = boxRect.AnchorMax = boxRect.Pivot = new Vector2(0.5f, 0f);
        boxRect.AnchoredPosition = new Vector2(0f, Margin);
        boxRect.SizeDelta = new Vector2(FieldWidth, FieldHeight);
        var background = box.AddComponent<Image>();
        background.Color = FieldColor;

        // Makes a text that fills the box less 24 pixels of width, 396 of 420. The placeholder and
        // the typed text both come from here, so they share the same place and size and one
        // replaces the other without a jump.
        UiText Line(string name, Color color)
        {
            var go = new GameObject(name, box.Transform);
            var r = RectTransform.Of(go);
            r.Stretch();
            r.SizeDelta = new Vector2(-24f, 0f);
            var t = go.AddComponent<UiText>();
            t.FontScale = 3;
            t.Color = color;
            t.VerticalAlignment = VerticalAlignment.Middle;
            return t;
        }
        var placeholder = Line("Placeholder", PlaceholderColor);
        placeholder.Value = NamePlaceholder;
        var typed = Line("Text", NameColor);

        var field = box.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.TextComponent = typed;
        field.Placeholder = placeholder;
        field.CharacterLimit = 16;
        field.CaretColor = NameColor;

        // The greeting above the field, hidden (scale 0) until a name is submitted.
        var greetingObject = new GameObject("Greeting", canvas.Transform);
        var greetingRect = RectTransform.Of(greetingObject);
        // The pivot at the bottom centre is also the point the scaling works from, so the greeting
        // grows upwards and to both sides from just above the field.
        greetingRect.AnchorMin = greetingRect.AnchorMax = greetingRect.Pivot = new Vector2(0.5f, 0f);
        // 24 + 56 + 12 = 92 from the bottom, which leaves a gap of 12 above the field.
        greetingRect.AnchoredPosition = new Vector2(0f, Margin + FieldHeight + 12f);
        greetingRect.SizeDelta = new Vector2(FieldWidth + 200f, 32f);
        greetingRect.LocalScale = Vector2.Zero;
        var greeting = greetingObject.AddComponent<UiText>();
        greeting.FontScale = 3;
        greeting.Color = GreetingColor;
        greeting.HorizontalAlignment = HorizontalAlignment.Center;
        greeting.VerticalAlignment = VerticalAlignment.Middle;

        field.OnSubmitText.AddListener(name =>
        {
            string trimmed = name.Trim();
            // A blank name does nothing: no click, and any earlier greeting stays as it was.
            if (trimmed.Length == 0) return;
            greeting.Value = string.Format(GreetingFormat, trimmed);
            // Stops a pop still running from an earlier submit, so two tweens never drive the
            // scale together. The reset to 0 then lets each greeting play from the start, even
            // when the last one is already at full size.
            Tween.Cancel(greetingObject);
            greetingRect.LocalScale = Vector2.Zero;
            // Real time: the greeting pops in even while the game's time is stopped.
            Tween.ScaleUniform(greetingObject.Transform, 1f, GreetingPopSeconds).SetEase(Ease.OutBack).SetIgnoreTimeScale();
            click();
        });
    }
}
