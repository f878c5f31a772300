/*
 * Creates the dialogue interface on a canvas of its own and connects its parts. Build makes the
 * visible elements first, then adds the typewriter, response handler and dialogue components to
 * the canvas object, links them, and returns the dialogue component with the box closed.
 * ResponseButton is handed to the handler as the template for its buttons. DialogueNextMarker then
 * checks the dialogue's state each frame to blink the marker.
 */
using Engine;
using Engine.Audio;
using Engine.Text;
using Engine.UI;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Dialogue;

/// <summary>
/// Builds a scene's dialogue box: a framed box along the bottom of the screen with the typed line, a marker that
/// shows when interact goes on to the next line, and the response buttons stacked above its right end.
/// </summary>
public static class DialogueBoxBuilder
{
    public const string TypingSound = "typewriter";
    public const float TypingVolume = 0.3f;
    public const TextSize LineSize = TextSize.Small;
    /// <summary>
    /// Defined relative to the menus' order, so it follows when that value changes.
    /// </summary>
    public const int Order = HudBuilder.MenuOrder - 2;

    private static readonly Vector2 BoxSize = new(1200, 136);
    private static readonly Vector2 ResponseSize = new(420, 56);
    private const float ResponseGap = 8f;

    public static Dialogue_UI_Script Build()
    {
        var canvas = UiKit.Canvas("DialogueBox", Order);
        var go = canvas.GameObject;

        var box = UiKit.Element("Box", canvas.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 16), BoxSize);
        UiKit.Picture(box, "panel", sliced: true).RaycastTarget = false;
        // Centred and 80 x 40 smaller than the box: 1120 x 96, which leaves margins of 40 at the
        // sides and 20 above and below.
        var lineRect = UiKit.Element("Line", box.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0), BoxSize - new Vector2(80, 40));
        var line = UiKit.Label(lineRect, "", LineSize, UiKit.White, HorizontalAlignment.Left);
        line.VerticalAlignment = VerticalAlignment.Top;
        line.Wrap = true;
        line.LineSpacing = 2;

        var marker = UiKit.Label(UiKit.Element("NextMarker", box.Transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-28, 16), new Vector2(40, 32)), "v", TextSize.Small, UiKit.Gold);

        // Measured from the bottom centre of the screen: x = 1200 / 2 = 600 is the box's right
        // edge, and y = 16 + 136 + 12 = 164 is 12 above its top. The height starts at 0, and with
        // the pivot at the bottom right any added height extends upwards.
        var responses = UiKit.Element("Responses", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(BoxSize.X / 2, 16 + BoxSize.Y + 12), new Vector2(ResponseSize.X, 0));
        responses.Pivot = new Vector2(1, 0);
        var container = UiKit.Element("Buttons", responses.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, ResponseSize);

        var typewriter = go.AddComponent<TypewritterEffect_Script>();
        var click = go.AddComponent<AudioSource>();
        click.PlayOnAwake = false;
        click.Volume = TypingVolume;
        click.Clip = GameClips.Sound(TypingSound);
        click.OutputAudioMixerGroup = AudioSystem.Current.Mixer.FindGroup(AudioMixer.EffectsGroup);
        typewriter.typingSound = click;

        var handler = go.AddComponent<ResponseHandler_Script>();
        handler.responseBox = responses;
        handler.responseContainer = container.Transform;
        // The gap is counted in with the button: 56 + 8 = 64 for each response.
        handler.responseButtonHeight = ResponseSize.Y + ResponseGap;
        handler.responseButtonTemplate = new Template("ResponseButton", root => ResponseButton(root));

        var ui = go.AddComponent<Dialogue_UI_Script>();
        ui.dialogueBox = box.GameObject;
        ui.textLabel = line;
        ui.typewritterEffect = typewriter;
        ui.responseHandler = handler;
        // The dialogue and the handler refer to each other, so this link has to wait until both
        // exist.
        handler.dialogueUI = ui;
        // The watcher sits on the canvas object, not on the marker, because it switches the marker
        // off and would stop its own updates with it.
        go.AddComponent<DialogueNextMarker>().Watch(ui, marker.GameObject);
        responses.GameObject.SetActive(false);
        // Comes after the wiring, when the component has its box, label, typewriter and handler.
        ui.CloseDialogueBox();
        return ui;
    }

    /// <summary>
    /// Fills an empty root with one button, anchored at its parent's top centre. The label starts
    /// empty, with its text left for later.
    /// </summary>
    private static void ResponseButton(GameObject root)
    {
        var rt = RectTransform.Of(root);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = ResponseSize;
        var image = UiKit.Picture(rt, "button", sliced: true);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = UiKit.Stretched("Label", root.Transform);
        label.AnchoredPosition = new Vector2(0, UiKit.Px / 2);
        UiKit.Label(label, "", TextSize.Small, UiKit.White);
    }
}

/// <summary>Shows the "go on" marker while the box waits for interact, blinking.</summary>
public class DialogueNextMarker : Behaviour
{
    public const float BlinkSeconds = 0.4f;

    private Dialogue_UI_Script? ui;
    private GameObject? marker;

    public void Watch(Dialogue_UI_Script dialogue, GameObject shown)
    {
        ui = dialogue;
        marker = shown;
    }

    /// <summary>
    /// Does nothing until Watch has supplied a marker.
    /// </summary>
    public override void Update()
    {
        if (marker is null) return;
        bool waiting = ui is not null && ui.dialogueStarted && ui.currentTcs is not null;
        // Whole blink periods are counted and even ones show the marker: 0.5 s / 0.4 gives 1,
        // hidden; 0.9 s / 0.4 gives 2, shown. A full cycle takes 0.8 s of real time.
        bool on = waiting && (int)(Time.RealtimeSinceStartup / BlinkSeconds) % 2 == 0;
        if (marker.ActiveSelf != on) marker.SetActive(on);
    }
}
