/*
 * Lets the player give a new key or pad button to each action in ControlBindings.Slots. Build
 * creates the cells, and choosing one calls Listen, which silences the menu's input and subscribes
 * to the input module's events. OnInputEvent only records the control pressed; the next Update
 * ends the wait, rebinds and redraws the labels. The menu gets its input back later, from
 * GiveBackWhenReleased, or at once if the page closes. The page is therefore idle, listening or
 * giving back, and a new wait starts only from idle.
 */
using Engine;
using Engine.Input;
using Engine.Text;
using Engine.UI;
using GloamKnights.Foundation;
using GloamKnights.Hud;
using GloamKnights.Player;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.FrontEnd;

/// <summary>
/// The options' controls page: every rebindable action with its key and its pad button. Choosing a cell waits for
/// the next key (or pad button) and gives it to that action; Escape cancels. A key another action had is taken from
/// it, and the page says so.
/// </summary>
public class ControlsPanel : Behaviour
{
    public const string Title = "CONTROLES", ActionHeader = "ACCIÓN", KeyboardHeader = "TECLADO", PadHeader = "MANDO";
    public const string ResetCaption = "RESTABLECER", BackCaption = "VOLVER";
    public const string PressKey = "Pulsa una tecla para {0} (ESC cancela)", PressButton = "Pulsa un botón del mando para {0} (ESC cancela)";
    public const string Changed = "{0}: {1}", TakenFrom = "{0}: {1} (ya no sirve para {2})", Cancelled = "Sin cambios";
    public const string Hint = "Elige una casilla y pulsa la tecla o el botón nuevo";
    /// <summary>Seconds a wait for a key lasts before it gives up.</summary>
    public const float ListenSeconds = 8f;

    public InputActionAsset? asset;
    public UiText? message;
    /// <summary>
    /// Listen takes an index into this list. It is not a row number: a row with a pad cell adds two
    /// entries, a movement row only one.
    /// </summary>
    public readonly List<(ControlBindings.Slot Slot, ControlBindings.Scheme Scheme, UiText Label, Button Cell)> cells = new();
    public Action? close;

    /// <summary>
    /// The cell awaiting a key, or null when there is no wait.
    /// </summary>
    private (ControlBindings.Slot Slot, ControlBindings.Scheme Scheme, UiText Label, Button Cell)? listening;
    private float listenLeft;
    private InputModule? listenedModule;
    private InputEventHandler? onEvent;
    /// <summary>
    /// Null while nothing usable has been pressed. Escape stores a value that Update treats as a
    /// cancel; anything else is the binding path to assign.
    /// </summary>
    private string? pendingPath;
    private GameObject? focusAfter;
    /// <summary>
    /// The event system's own input, kept while Idle stands in for it. It may be null, in which
    /// case the registry's default input is the one consulted.
    /// </summary>
    private IUiInput? menuInput;
    // What the menu reads while a key is awaited: nothing.
    private static readonly VirtualUiInput Idle = new() { MousePresent = false };

    public bool IsListening => listening is not null;

    public override void OnEnable()
    {
        // Build creates the cells without text, so this call gives them their first labels; the
        // hint then replaces any result message left from the last visit.
        Refresh();
        if (message is not null) message.Value = Hint;
    }

    public override void OnDisable()
    {
        // Drops the subscription and any wait. The check after it covers a wait that had already
        // ended but was still holding the menu's input until release.
        StopListening();
        if (givingBack) GiveBack();   // a closed page gives the menu its keys back at once
    }

    public void Refresh()
    {
        if (asset is null) return;
        foreach (var c in cells) c.Label.Value = ControlBindings.Describe(asset, c.Slot, c.Scheme);
    }

    /// <summary>Waits for the next key or pad button for one cell.</summary>
    public void Listen(int cellIndex)
    {
        // A wait must not start while the input is being given back: es.Input would still be Idle,
        // it would be saved as menuInput, and the menu would stay deaf afterwards.
        if (IsListening || givingBack || cellIndex < 0 || cellIndex >= cells.Count) return;
        var cell = cells[cellIndex];
        listening = cell;
        listenLeft = ListenSeconds;
        pendingPath = null;
        focusAfter = cell.Cell.GameObject;
        cell.Label.Value = "...";
        if (message is not null)
            message.Value = string.Format(cell.Scheme == ControlBindings.Scheme.Keyboard ? PressKey : PressButton, cell.Slot.Caption);
        // The menu must not take the key meant for the action (Enter would choose the cell again).
        if (EventSystem.Current is { } es)
        {
            menuInput = es.Input;
            es.Input = Idle;
        }
        // The module is remembered so that StopListening unsubscribes from the same one, even if
        // InputSystem.Module has changed by then.
        listenedModule = InputSystem.Module;
        onEvent ??= OnInputEvent;
        if (listenedModule is not null) listenedModule.EventProcessed += onEvent;
    }

    private void OnInputEvent(in InputEvent e)
    {
        // Values under 0.5 are skipped, which drops key releases and light presses of analogue
        // buttons.
        if (listening is not { } cell || e.Type != InputEventType.Control || e.Control is null || e.Value.X < 0.5f) return;
        var control = e.Control;
        switch (control.Device.Kind)
        {
            // Tested first and without looking at the scheme, so Escape cancels a pad wait too. It
            // overwrites a key recorded before it, and the ??= below cannot replace it.
            case InputDeviceKind.Keyboard when control.Name == "escape":
                pendingPath = "";
                return;
            // The first press wins through ??=. The anyKey control is left out because it reacts
            // to whichever key goes down and would be stored in place of the real one.
            case InputDeviceKind.Keyboard when cell.Scheme == ControlBindings.Scheme.Keyboard && control.Name != "anyKey":
                pendingPath ??= "<Keyboard>/" + control.Name;
                return;
            // Mouse buttons count as part of the keyboard scheme; the name test keeps out movement
            // and the wheel.
            case InputDeviceKind.Mouse when cell.Scheme == ControlBindings.Scheme.Keyboard && control.Name.EndsWith("Button", StringComparison.Ordinal):
                pendingPath ??= "<Mouse>/" + control.Name;
                return;
            case InputDeviceKind.Gamepad when cell.Scheme == ControlBindings.Scheme.Gamepad && control.Type == InputControlType.Button:
                pendingPath ??= "<Gamepad>/" + control.Name;
                return;
        }
    }

    public override void Update()
    {
        // Runs before the listening check because by then the wait is over and listening is null.
        if (givingBack) GiveBackWhenReleased();
        if (listening is not { } cell) return;
        // Unscaled time keeps the countdown at real seconds when the game is slowed or paused.
        listenLeft -= Time.UnscaledDeltaTime;
        if (pendingPath is null && listenLeft > 0f) return;
        string? path = pendingPath;
        // The pattern above copied the slot into cell, so it stays usable after this call clears
        // listening.
        StopListening();
        // A timeout arrives here with a null path and is reported like a cancel.
        if (string.IsNullOrEmpty(path) || asset is null)
        {
            if (message is not null) message.Value = Cancelled;
        }
        else
        {
            // Returns the actions that lost this control, which the message names.
            var lost = ControlBindings.Rebind(asset, cell.Slot, cell.Scheme, path);
            string name = ControlBindings.DisplayName(path);
            if (message is not null)
                message.Value = lost.Count == 0 ? string.Format(Changed, cell.Slot.Caption, name) : string.Format(TakenFrom, cell.Slot.Caption, name, string.Join(", ", lost));
            Log.Info($"Control of {cell.Slot.Action}{(cell.Slot.Part.Length > 0 ? "/" + cell.Slot.Part : "")} ({cell.Scheme}) is now {path}");
        }
        // Redraws all cells: the cancelled one still shows dots, and another may have lost its
        // key.
        Refresh();
    }

    private void StopListening()
    {
        if (listenedModule is not null && onEvent is not null) listenedModule.EventProcessed -= onEvent;
        listenedModule = null;
        if (listening is null) return;
        listening = null;
        // The key that ended the wait must not reach the menu too: the menu reads again from the next frame, once
        // that key is up (a held arrow, or a key the menu walks with, would move the focus off the rebound cell).
        givingBack = true;
        givingBackFrame = Time.FrameCount;
        // The delayed return depends on Update, so a page that is inactive or disabled hands the
        // input back here.
        if (!GameObject.ActiveInHierarchy || !Enabled) GiveBack();
    }

    private bool givingBack;
    private int givingBackFrame;

    private void GiveBackWhenReleased()
    {
        // Keeps the menu silent for the rest of the frame in which the wait ended.
        if (Time.FrameCount == givingBackFrame) return;
        var es = EventSystem.Current;
        // Reads the real input, not Idle, and waits while its direction is still held beyond the
        // dead zone.
        if ((menuInput ?? UiRegistry.Current.DefaultInput) is { } input && es is not null && input.Navigate.Length() >= es.MoveDeadZone) return;
        GiveBack();
    }

    private void GiveBack()
    {
        givingBack = false;
        var es = EventSystem.Current;
        // Restores only if Idle is still in place, so an input set by other code meanwhile is not
        // overwritten.
        if (es is not null && es && ReferenceEquals(es.Input, Idle)) es.Input = menuInput;
        // Focus returns to the rebound cell only while that cell exists and is visible, so closing
        // the page does not pull focus back to it.
        if (focusAfter is { } focus && focus && focus.ActiveInHierarchy) es?.SetSelectedGameObject(focus);
    }

    public void ResetBindings()
    {
        if (asset is null || IsListening) return;
        ControlBindings.ResetToDefaults(asset);
        Refresh();
        if (message is not null) message.Value = Hint;
    }

    // --- building --------------------------------------------------------------------------------------------------

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Each row sits 42 below the one before: −132, −174, −216. A new slot lengthens the list
    /// downwards, towards the message and buttons placed from the panel's bottom edge.
    /// </summary>
    private const float RowHeight = 40, RowStep = 42, FirstRow = -132;

    /// <summary>Builds the page (hidden) under <paramref name="canvas"/>; <paramref name="back"/> runs on "VOLVER".</summary>
    public static ControlsPanel Build(Transform canvas, Action back)
    {
        var root = UiKit.Stretched("ControlsMenu", canvas);
        UiKit.Fill(root, new Color(0x14, 0x0f, 0x1c, 0xd0));
        var panel = UiKit.Element("Panel", root.Transform, Centre, Centre, Vector2.Zero, new Vector2(980, 700));
        UiKit.Picture(panel, "panel_dark", sliced: true);
        UiKit.Label(UiKit.Element("Title", panel.Transform, new Vector2(0.5f, 1), Centre, new Vector2(0, -46), new Vector2(900, 50)), Title, TextSize.Heading, UiKit.Gold);
        Header(panel.Transform, ActionHeader, -250, HorizontalAlignment.Left);
        Header(panel.Transform, KeyboardHeader, 60, HorizontalAlignment.Center);
        Header(panel.Transform, PadHeader, 300, HorizontalAlignment.Center);

        var page = root.GameObject.AddComponent<ControlsPanel>();
        // Refresh returns early until this is set.
        page.asset = new PlayerControllerConfig().asset;
        page.close = back;

        var rows = new List<(Selectable Keyboard, Selectable? Pad)>();
        for (int i = 0; i < ControlBindings.Slots.Length; i++)
        {
            var slot = ControlBindings.Slots[i];
            float y = FirstRow - i * RowStep;
            UiKit.Label(UiKit.Element(slot.Caption, panel.Transform, new Vector2(0.5f, 1), Centre, new Vector2(-250, y), new Vector2(360, RowHeight)), slot.Caption, TextSize.Small, UiKit.Bone, HorizontalAlignment.Left);
            var key = Cell(page, panel.Transform, slot, ControlBindings.Scheme.Keyboard, new Vector2(60, y));
            bool padRow = slot.Action != "Movement"; // the pad walks with its stick
            Selectable? pad = padRow ? Cell(page, panel.Transform, slot, ControlBindings.Scheme.Gamepad, new Vector2(300, y))
                : FixedCell(panel.Transform, new Vector2(300, y));
            rows.Add((key, pad));
        }
        page.message = UiKit.Label(UiKit.Element("Message", panel.Transform, new Vector2(0.5f, 0), Centre, new Vector2(0, 104), new Vector2(920, 36)), Hint, TextSize.Small, UiKit.White);

        var reset = UiKit.Button("Reset", panel.Transform, new Vector2(0.5f, 0), new Vector2(-150, 48), new Vector2(260, 52), "button_red", ResetCaption, out var resetLabel);
        UiKit.Size(resetLabel, TextSize.Small);
        reset.OnClick.AddListener(page.ResetBindings);
        var done = UiKit.Button("Back", panel.Transform, new Vector2(0.5f, 0), new Vector2(150, 48), new Vector2(260, 52), "button", BackCaption, out var doneLabel);
        UiKit.Size(doneLabel, TextSize.Small);
        done.OnClick.AddListener(back);
        Link(rows, reset, done);
        // During a wait Escape belongs to OnInputEvent, so it must not close the page as well.
        root.GameObject.AddComponent<CancelCloses>().close = () => { if (!page.IsListening) back(); };
        root.GameObject.SetActive(false);
        return page;
    }

    public Selectable? FirstCell => cells.Count > 0 ? cells[0].Cell : null;

    private static void Header(Transform panel, string text, float x, HorizontalAlignment align)
        => UiKit.Label(UiKit.Element(text, panel, new Vector2(0.5f, 1), Centre, new Vector2(x, -92), new Vector2(align == HorizontalAlignment.Left ? 360 : 220, 36)), text, TextSize.Small, UiKit.Gold, align);

    private static Button Cell(ControlsPanel page, Transform panel, ControlBindings.Slot slot, ControlBindings.Scheme scheme, Vector2 at)
    {
        var button = UiKit.Button(slot.Caption + " " + scheme, panel, new Vector2(0.5f, 1), at, new Vector2(220, RowHeight - 4), "button", "", out var label);
        UiKit.Size(label, TextSize.Small);
        // Taken before the add, so it is the new entry's own position: with 3 cells present it is
        // 3. Being local, each button's listener keeps its own number.
        int index = page.cells.Count;
        button.OnClick.AddListener(() => page.Listen(index));
        page.cells.Add((slot, scheme, label, button));
        return button;
    }

    /// <summary>A cell that only shows how the pad does it (its stick walks).</summary>
    private static Selectable? FixedCell(Transform panel, Vector2 at)
    {
        var rt = UiKit.Element("Stick", panel, new Vector2(0.5f, 1), Centre, at, new Vector2(220, RowHeight - 4));
        UiKit.Label(rt, "STICK IZQ.", TextSize.Small, UiKit.Bone);
        return null;
    }

    /// <summary>
    /// Joins the cells into two columns. The keyboard column wraps through the reset button and the
    /// pad column through the back button, with left and right crossing between them. At least one
    /// row is needed, since rows[^1] and rows[0] are read.
    /// </summary>
    private static void Link(List<(Selectable Keyboard, Selectable? Pad)> rows, Selectable reset, Selectable done)
    {
        // Falls back to the keyboard cell where the pad has none, so going down the pad column
        // crosses to the left at a movement row, and right from such a row's keyboard cell stays
        // put.
        Selectable Pad(int i) => rows[i].Pad ?? rows[i].Keyboard;
        for (int i = 0; i < rows.Count; i++)
        {
            var up = i == 0 ? (Selectable)reset : rows[i - 1].Keyboard;
            var down = i == rows.Count - 1 ? reset : rows[i + 1].Keyboard;
            rows[i].Keyboard.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnUp = up, SelectOnDown = down, SelectOnRight = Pad(i) };
            if (rows[i].Pad is { } pad)
            {
                var padUp = i == 0 ? done : (rows[i - 1].Pad ?? rows[i - 1].Keyboard);
                var padDown = i == rows.Count - 1 ? done : Pad(i + 1);
                pad.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnUp = padUp, SelectOnDown = padDown, SelectOnLeft = rows[i].Keyboard };
            }
        }
        reset.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnUp = rows[^1].Keyboard, SelectOnDown = rows[0].Keyboard, SelectOnRight = done };
        done.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnUp = Pad(rows.Count - 1), SelectOnDown = Pad(0), SelectOnLeft = reset };
    }
}
