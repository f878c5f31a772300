using Microsoft.Xna.Framework;

namespace Engine.Input;

/// <summary>Which maker's layout a pad follows, as far as its name and GUID tell.</summary>
public enum GamepadFamily : byte
{
    /// <summary>Any other pad (layout <c>Gamepad</c> only).</summary>
    Generic,
    /// <summary>Xbox and other XInput pads (layout <c>XInputController</c>).</summary>
    Xbox,
    /// <summary>DualShock and DualSense pads (layout <c>DualShockGamepad</c>).</summary>
    PlayStation,
    /// <summary>Switch Pro controllers and Joy-Cons (layout <c>SwitchProControllerHID</c>).</summary>
    Switch,
}

/// <summary>Gamepad buttons by position: south is the bottom face button (A on Xbox, cross on PlayStation).</summary>
public enum GamepadButton : byte
{
    South, East, West, North, LeftShoulder, RightShoulder, Start, Select, LeftStickPress, RightStickPress,
    DpadUp, DpadDown, DpadLeft, DpadRight, Guide,
}

public enum GamepadStick : byte { Left, Right }

public enum GamepadTrigger : byte { Left, Right }

/// <summary>
/// A gamepad. Controls: <c>buttonSouth</c>, <c>buttonEast</c>, <c>buttonWest</c>, <c>buttonNorth</c> (aliases
/// <c>a b x y</c> and <c>cross circle square triangle</c>), <c>leftShoulder</c>, <c>rightShoulder</c>,
/// <c>leftTrigger</c>, <c>rightTrigger</c> (0..1), <c>start</c>, <c>select</c>, <c>leftStickPress</c>,
/// <c>rightStickPress</c>, <c>guide</c>; <c>dpad</c> (a vector) with <c>dpad/up</c>, <c>dpad/down</c>, <c>dpad/left</c>,
/// <c>dpad/right</c> buttons and <c>dpad/x</c>, <c>dpad/y</c>; <c>leftStick</c> and <c>rightStick</c> (after the
/// radial dead zone of <see cref="InputSettings"/>) with <c>/x</c>, <c>/y</c>, <c>/up</c>, <c>/down</c>, <c>/left</c>,
/// <c>/right</c>. Every pad matches <c>&lt;Gamepad&gt;</c>; Xbox-like ones also <c>&lt;XInputController&gt;</c>,
/// PlayStation-like <c>&lt;DualShockGamepad&gt;</c>, Switch-like <c>&lt;SwitchProControllerHID&gt;</c>.
/// </summary>
public sealed class Gamepad : InputDevice
{
    private readonly InputControl[] buttons = new InputControl[15];
    private readonly InputControl dpad;
    private Vector2 rawLeft, rawRight;

    public Gamepad(int slot, GamepadFamily family, string? displayName = null, string? guid = null)
        : base(slot == 0 ? "Gamepad" : "Gamepad" + slot, LayoutOf(family), InputDeviceKind.Gamepad)
    {
        Slot = slot;
        Family = family;
        Guid = guid;
        DisplayName = string.IsNullOrWhiteSpace(displayName) ? family + " gamepad" : displayName;

        Button(GamepadButton.South, "buttonSouth", new[] { "a", "cross" }, new[] { "Submit", "PrimaryAction" });
        Button(GamepadButton.East, "buttonEast", new[] { "b", "circle" }, new[] { "Cancel", "Back" });
        Button(GamepadButton.West, "buttonWest", new[] { "x", "square" });
        Button(GamepadButton.North, "buttonNorth", new[] { "y", "triangle" });
        Button(GamepadButton.LeftShoulder, "leftShoulder", new[] { "leftBumper", "l1" });
        Button(GamepadButton.RightShoulder, "rightShoulder", new[] { "rightBumper", "r1" });
        Button(GamepadButton.Start, "start", new[] { "menu", "options", "plus" }, new[] { "Menu" });
        Button(GamepadButton.Select, "select", new[] { "back", "view", "share", "minus" });
        Button(GamepadButton.LeftStickPress, "leftStickPress", new[] { "l3" });
        Button(GamepadButton.RightStickPress, "rightStickPress", new[] { "r3" });
        Button(GamepadButton.Guide, "guide", new[] { "home" });
        LeftTrigger = AddControl("leftTrigger", InputControlType.Axis, new[] { "l2", "zl" });
        RightTrigger = AddControl("rightTrigger", InputControlType.Axis, new[] { "r2", "zr" });

        dpad = AddControl("dpad", InputControlType.Vector2);
        AddVectorParts(dpad, directions: false);
        Button(GamepadButton.DpadUp, "dpad/up", null);
        Button(GamepadButton.DpadDown, "dpad/down", null);
        Button(GamepadButton.DpadLeft, "dpad/left", null);
        Button(GamepadButton.DpadRight, "dpad/right", null);

        LeftStickControl = AddControl("leftStick", InputControlType.Vector2);
        AddVectorParts(LeftStickControl, directions: true);
        RightStickControl = AddControl("rightStick", InputControlType.Vector2);
        AddVectorParts(RightStickControl, directions: true);
    }

    /// <summary>The pad used last, or else the one connected last (null with no pad).</summary>
    public static Gamepad? Current => InputSystem.Module?.CurrentGamepad;

    /// <summary>Every connected pad.</summary>
    public static IReadOnlyList<Gamepad> All => InputSystem.Module?.Gamepads ?? (IReadOnlyList<Gamepad>)Array.Empty<Gamepad>();

    /// <summary>The pad's place in the host's pad list (MonoGame's player index for real pads).</summary>
    public int Slot { get; }

    public GamepadFamily Family { get; }

    /// <summary>The SDL GUID of the pad when known.</summary>
    public string? Guid { get; }

    public InputControl LeftTrigger { get; }
    public InputControl RightTrigger { get; }
    public InputControl LeftStickControl { get; }
    public InputControl RightStickControl { get; }
    public InputControl Dpad => dpad;

    public InputControl this[GamepadButton button] => buttons[(int)button];

    /// <summary>The left stick after the dead zone.</summary>
    public Vector2 LeftStick => LeftStickControl.value;
    /// <summary>The right stick after the dead zone.</summary>
    public Vector2 RightStick => RightStickControl.value;
    /// <summary>The left stick as the pad reported it.</summary>
    public Vector2 RawLeftStick => rawLeft;
    /// <summary>The right stick as the pad reported it.</summary>
    public Vector2 RawRightStick => rawRight;

    public bool IsButtonDown(GamepadButton button) => buttons[(int)button].value.X >= 0.5f;

    /// <summary>Queues a button going down or up.</summary>
    public void QueueButton(GamepadButton button, bool down) => QueueValue(buttons[(int)button], down ? 1f : 0f);

    /// <summary>Queues a stick position as the pad reports it (-1..1 per axis, y up); the dead zone is applied here.</summary>
    public void QueueStick(GamepadStick stick, Vector2 raw) =>
        QueueValue(stick == GamepadStick.Left ? LeftStickControl : RightStickControl, raw);

    /// <summary>Queues a trigger position, 0 (rest) to 1 (fully pulled).</summary>
    public void QueueTrigger(GamepadTrigger trigger, float value) =>
        QueueValue(trigger == GamepadTrigger.Left ? LeftTrigger : RightTrigger, value);

    public override bool MatchesLayout(string layout) =>
        base.MatchesLayout(layout) || string.Equals(layout, "Gamepad", StringComparison.OrdinalIgnoreCase)
        || Family switch
        {
            GamepadFamily.Xbox => string.Equals(layout, "XboxGamepad", StringComparison.OrdinalIgnoreCase),
            GamepadFamily.PlayStation => string.Equals(layout, "PlayStationGamepad", StringComparison.OrdinalIgnoreCase)
                || string.Equals(layout, "DualSenseGamepadHID", StringComparison.OrdinalIgnoreCase),
            GamepadFamily.Switch => string.Equals(layout, "SwitchGamepad", StringComparison.OrdinalIgnoreCase),
            _ => false,
        };

    /// <summary>The path layout name of a family.</summary>
    public static string LayoutOf(GamepadFamily family) => family switch
    {
        GamepadFamily.Xbox => "XInputController",
        GamepadFamily.PlayStation => "DualShockGamepad",
        GamepadFamily.Switch => "SwitchProControllerHID",
        _ => "Gamepad",
    };

    /// <summary>
    /// Tells the family from the pad's name and SDL GUID: the USB vendor in the GUID (Microsoft 0x045e, Sony 0x054c,
    /// Nintendo 0x057e) decides first, then words in the name; anything else is generic. The GUID may be written as
    /// MonoGame gives it (a .NET GUID string, "03000000-045e-0000-…", whose second group is the vendor) or as SDL
    /// and controller databases write it (32 hex digits, the vendor little-endian in digits 8-11).
    /// </summary>
    public static GamepadFamily DetectFamily(string? name, string? guid)
    {
        int vendor = -1;
        if (guid is { Length: 36 } && guid[8] == '-' && guid[13] == '-' && IsHex(guid.AsSpan(9, 4)))
            vendor = int.Parse(guid.AsSpan(9, 4), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        else if (guid is { Length: 32 } && IsHex(guid.AsSpan(8, 4)))
        {
            // SDL GUIDs hold the bus (2 bytes), a CRC (2 bytes), then the vendor id, little-endian.
            int lo = Convert.ToInt32(guid.Substring(8, 2), 16), hi = Convert.ToInt32(guid.Substring(10, 2), 16);
            vendor = hi << 8 | lo;
        }
        switch (vendor)
        {
            case 0x045e: return GamepadFamily.Xbox;
            case 0x054c: return GamepadFamily.PlayStation;
            case 0x057e: return GamepadFamily.Switch;
        }
        string n = (name ?? "").ToLowerInvariant();
        if (n.Contains("xbox") || n.Contains("xinput") || n.Contains("x-box") || n.Contains("microsoft")) return GamepadFamily.Xbox;
        if (n.Contains("playstation") || n.Contains("dualshock") || n.Contains("dualsense") || n.Contains("sony")
            || n.Contains("ps3") || n.Contains("ps4") || n.Contains("ps5")) return GamepadFamily.PlayStation;
        if (n.Contains("nintendo") || n.Contains("switch") || n.Contains("joy-con") || n.Contains("pro controller")) return GamepadFamily.Switch;
        return GamepadFamily.Generic;
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (char c in s) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    private void Button(GamepadButton b, string name, string[]? aliases, string[]? usages = null) =>
        buttons[(int)b] = AddControl(name, InputControlType.Button, aliases, usages);

    internal override bool Apply(ref InputEvent e)
    {
        var c = e.Control;
        if (e.Type != InputEventType.Control || c is null || c == dpad) return false;
        if (c == LeftStickControl || c == RightStickControl)
        {
            if (c == LeftStickControl) rawLeft = e.Value; else rawRight = e.Value;
            bool wasUsed = c.Magnitude > Threshold;
            SetControl(c, Module?.Settings.ApplyStickDeadzone(e.Value) ?? e.Value);
            return !wasUsed && c.Magnitude > Threshold;
        }
        if (c == LeftTrigger || c == RightTrigger)
        {
            bool wasUsed = c.value.X > Threshold;
            SetControl(c, new Vector2(Math.Clamp(e.Value.X, 0f, 1f), 0));
            return !wasUsed && c.value.X > Threshold;
        }
        bool wasDown = c.value.X >= 0.5f;
        SetControl(c, new Vector2(e.Value.X >= 0.5f ? 1 : 0, 0));
        bool down = c.value.X >= 0.5f;
        if (c.Name.StartsWith("dpad/", StringComparison.Ordinal))
        {
            float x = buttons[(int)GamepadButton.DpadRight].value.X - buttons[(int)GamepadButton.DpadLeft].value.X;
            float y = buttons[(int)GamepadButton.DpadUp].value.X - buttons[(int)GamepadButton.DpadDown].value.X;
            SetControl(dpad, new Vector2(x, y));
        }
        return !wasDown && down;
    }

    internal override void ResetState()
    {
        rawLeft = rawRight = Vector2.Zero;
        base.ResetState();
    }

    private float Threshold => Module?.Settings.UseThreshold ?? 0.2f;
}
