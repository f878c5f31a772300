namespace Engine.Input;

/// <summary>
/// Control paths, the strings bindings use to name controls.
/// <list type="bullet">
/// <item><c>&lt;Layout&gt;/control</c>: that control on every device of the layout, e.g. <c>&lt;Keyboard&gt;/space</c>,
/// <c>&lt;Mouse&gt;/leftButton</c>, <c>&lt;Gamepad&gt;/buttonSouth</c>, <c>&lt;Gamepad&gt;/leftStick/up</c>,
/// <c>&lt;Touchscreen&gt;/primaryTouch/position</c>, <c>&lt;OnScreen&gt;/leftStick</c>.</item>
/// <item>Layouts: <c>Keyboard</c>, <c>Mouse</c>, <c>Touchscreen</c>, <c>Pointer</c> (mouse and touchscreen),
/// <c>Gamepad</c> (every pad), <c>XInputController</c> (also <c>XboxGamepad</c>), <c>DualShockGamepad</c> (also
/// <c>PlayStationGamepad</c>), <c>SwitchProControllerHID</c> (also <c>SwitchGamepad</c>), <c>OnScreen</c>, and
/// <c>Joystick</c>, <c>Pen</c>, <c>XRController</c>, which are understood but have no devices on this platform.</item>
/// <item><c>/DeviceName/control</c>: one device by its name (<c>/Gamepad1/buttonSouth</c>).</item>
/// <item><c>*</c> as the layout is any device; <c>*</c> inside a control name matches any run of characters
/// (<c>&lt;Touchscreen&gt;/touch*/position</c> is every touch).</item>
/// <item><c>{Usage}</c> as the control matches controls tagged with that usage: <c>*/{Submit}</c> (Enter, the south
/// face button), <c>*/{Cancel}</c> (Escape, the east face button), <c>*/{Point}</c>, <c>*/{PrimaryAction}</c>.</item>
/// </list>
/// Names compare without regard to case. The control names of each device are listed on <see cref="Keyboard"/>,
/// <see cref="Mouse"/>, <see cref="Gamepad"/>, <see cref="Touchscreen"/> and <see cref="OnScreenDevice"/>.
/// </summary>
public static class InputControlPath
{
    private static readonly string[] knownLayouts =
    {
        "Keyboard", "Mouse", "Touchscreen", "Pointer", "Gamepad", "XInputController", "XboxGamepad", "DualShockGamepad",
        "PlayStationGamepad", "DualSenseGamepadHID", "SwitchProControllerHID", "SwitchGamepad", "OnScreen",
        "Joystick", "Pen", "XRController", "TrackedDevice",
    };

    /// <summary>Splits a path into its device part and control part. <paramref name="byName"/> is true for the
    /// <c>/DeviceName/…</c> form.</summary>
    public static bool TryParse(string? path, out string device, out string control, out bool byName)
    {
        device = control = "";
        byName = false;
        if (string.IsNullOrWhiteSpace(path)) return false;
        path = path.Trim();
        if (path[0] == '<')
        {
            int close = path.IndexOf('>');
            if (close < 2 || close + 2 > path.Length || path[close + 1] != '/') return false;
            device = path.Substring(1, close - 1);
            control = path.Substring(close + 2);
        }
        else if (path[0] == '*' && path.Length > 2 && path[1] == '/')
        {
            device = "*";
            control = path.Substring(2);
        }
        else if (path[0] == '/')
        {
            int slash = path.IndexOf('/', 1);
            if (slash < 2 || slash + 1 >= path.Length) return false;
            device = path.Substring(1, slash - 1);
            control = path.Substring(slash + 1);
            byName = true;
        }
        else return false;
        return control.Length > 0;
    }

    /// <summary>True when the path's device part is a layout this engine knows (even one with no devices here).</summary>
    public static bool IsKnownLayout(string layout)
    {
        if (layout == "*") return true;
        foreach (var k in knownLayouts) if (string.Equals(k, layout, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Adds every control of <paramref name="devices"/> the path names to <paramref name="results"/>.</summary>
    public static void Resolve(string path, IReadOnlyList<InputDevice> devices, List<InputControl> results)
    {
        if (!TryParse(path, out var device, out var control, out bool byName)) return;
        bool usage = control.Length > 2 && control[0] == '{' && control[^1] == '}';
        string usageName = usage ? control.Substring(1, control.Length - 2) : "";
        for (int d = 0; d < devices.Count; d++)
        {
            var dev = devices[d];
            bool match = byName
                ? string.Equals(dev.Name, device, StringComparison.OrdinalIgnoreCase)
                : string.Equals(device, "Pointer", StringComparison.OrdinalIgnoreCase)
                    ? dev.Kind is InputDeviceKind.Mouse or InputDeviceKind.Touchscreen
                    : dev.MatchesLayout(device);
            if (!match) continue;
            var controls = dev.Controls;
            for (int i = 0; i < controls.Count; i++)
            {
                var c = controls[i];
                if (usage ? c.HasUsage(usageName) : c.Matches(control)) results.Add(c);
            }
        }
    }

    /// <summary>Case-insensitive match with <c>*</c> standing for any run of characters.</summary>
    public static bool Glob(string pattern, string text)
    {
        if (pattern.IndexOf('*') < 0) return string.Equals(pattern, text, StringComparison.OrdinalIgnoreCase);
        return GlobAt(pattern, 0, text, 0);
    }

    private static bool GlobAt(string p, int pi, string t, int ti)
    {
        while (pi < p.Length)
        {
            if (p[pi] == '*')
            {
                for (int k = ti; k <= t.Length; k++) if (GlobAt(p, pi + 1, t, k)) return true;
                return false;
            }
            if (ti >= t.Length || char.ToLowerInvariant(p[pi]) != char.ToLowerInvariant(t[ti])) return false;
            pi++; ti++;
        }
        return ti == t.Length;
    }
}
