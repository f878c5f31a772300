using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine;
using Engine.Input;
using Engine.Storage;
namespace GloamKnights.Foundation;

/// <summary>
/// The player's own keys and buttons for the actions of the "Player" map, kept in the stored settings and laid over
/// the defaults whenever the controls are loaded. Rebinding a key that another action uses takes it from that
/// action (shown as "—" until the player gives it another). A stored entry that cannot be used is logged and the
/// defaults stand.
/// </summary>
public static class ControlBindings
{
    /// <summary>The control schemes (binding groups) of the keyboard with the mouse, and of pads.</summary>
    public const string KeyboardGroup = "Keyboard&Mouse", GamepadGroup = "Gamepad";
    public const string MapName = "Player";
    public const string Unbound = "—";

    public enum Scheme { Keyboard, Gamepad }

    /// <summary>An action (and composite part) the options let the player rebind, with its caption.</summary>
    public readonly record struct Slot(string Action, string Part, string Caption);

    public static readonly Slot[] Slots =
    {
        new("Movement", "up", "ARRIBA"), new("Movement", "down", "ABAJO"),
        new("Movement", "left", "IZQUIERDA"), new("Movement", "right", "DERECHA"),
        new("Jump", "", "SALTAR"), new("Hit", "", "ATACAR"), new("Shield", "", "ESCUDO"), new("Roll", "", "RODAR"),
        new("Interact", "", "INTERACTUAR"), new("Interact_Two", "", "DESMONTAR"), new("Pause", "", "PAUSA"),
    };

    /// <summary>The controls the running game listens to (the player's input sets them), or null; changes are
    /// applied to them as well as to the controls being edited.</summary>
    public static InputActionAsset? LiveControls { get; set; }

    // The paths each loaded asset came with, so the player's entries always lie over the defaults.
    private static readonly ConditionalWeakTable<InputActionAsset, Dictionary<InputBinding, string>> defaults = new();

    /// <summary>Lays the stored bindings over <paramref name="asset"/>'s defaults (called whenever controls load).</summary>
    public static void Apply(InputActionAsset asset)
    {
        var original = defaults.GetValue(asset, Snapshot);
        foreach (var (binding, path) in original) binding.Path = path;
        foreach (var (key, path) in Stored())
        {
            if (!TryFind(asset, key, out var action, out var binding) || binding.IsComposite)
            {
                Log.Warning($"Stored control binding '{key}' names no binding of the controls; it is ignored");
                continue;
            }
            if (path.Length > 0 && !InputControlPath.TryParse(path, out _, out _, out _))
            {
                Log.Warning($"Stored control binding '{key}' = '{path}' is not a control; the default stays");
                continue;
            }
            binding.Path = path;
            _ = action;
        }
        Reresolve(asset);
    }

    /// <summary>Reapplies the stored bindings (after an erase, the defaults) to the live controls.</summary>
    public static void ReloadFromSettings()
    {
        if (LiveControls is { } live) Apply(live);
    }

    /// <summary>
    /// Gives <paramref name="slot"/> the control at <paramref name="path"/> for that scheme (a keyboard or mouse path,
    /// or a pad control such as <c>&lt;Gamepad&gt;/buttonNorth</c>), stores it and applies it to the live controls.
    /// Bindings of other actions on the same control lose it. Returns the captions of the actions that lost it.
    /// </summary>
    public static List<string> Rebind(InputActionAsset asset, Slot slot, Scheme scheme, string path)
    {
        var lost = new List<string>();
        var targets = BindingsOf(asset, slot, scheme);
        if (targets.Count == 0 || !InputControlPath.TryParse(path, out _, out string control, out _)) return lost;
        var stored = Stored();
        foreach (var other in Slots)
        {
            if (other == slot) continue;
            foreach (var b in BindingsOf(asset, other, scheme, allOfThem: true))
            {
                if (!SameControl(b.Path, path, scheme)) continue;
                b.Path = "";
                stored[KeyOf(asset, b)] = "";
                if (!lost.Contains(other.Caption)) lost.Add(other.Caption);
            }
        }
        foreach (var b in targets)
        {
            b.Path = scheme == Scheme.Gamepad && InputControlPath.TryParse(b.Path.Length > 0 ? b.Path : path, out string layout, out _, out _)
                ? "<" + layout + ">/" + control
                : path;
            stored[KeyOf(asset, b)] = b.Path;
        }
        Store(stored);
        Reresolve(asset);
        if (LiveControls is { } live && !ReferenceEquals(live, asset)) Apply(live);
        return lost;
    }

    /// <summary>Forgets every change the player made.</summary>
    public static void ResetToDefaults(InputActionAsset asset)
    {
        PlayerPrefs.DeleteKey(StoredKeys.ControlBindings);
        PlayerPrefs.Save();
        Apply(asset);
        ReloadFromSettings();
    }

    /// <summary>What the slot is bound to, as the player reads it ("E", "ESPACIO", "CLIC IZQ.", "—").</summary>
    public static string Describe(InputActionAsset asset, Slot slot, Scheme scheme)
    {
        var list = BindingsOf(asset, slot, scheme);
        return list.Count == 0 ? Unbound : DisplayName(list[0].Path);
    }

    /// <summary>Every key of an action on the keyboard (and mouse) and its first pad button, for texts that tell the
    /// player what to press ("{Jump}" in a dialogue).</summary>
    public static string Describe(InputActionAsset asset, string action)
    {
        if (action == "Movement") return DescribeWalking(asset);
        var names = new List<string>();
        foreach (var slot in Slots)
        {
            if (slot.Action != action) continue;
            string key = Describe(asset, slot, Scheme.Keyboard);
            if (key != Unbound && !names.Contains(key)) names.Add(key);
        }
        if (names.Count == 0) return Unbound;
        return string.Join("/", names);
    }

    /// <summary>The keys that walk left and right, pair by pair ("LAS FLECHAS o A/D").</summary>
    private static string DescribeWalking(InputActionAsset asset)
    {
        var left = BindingsOf(asset, Slots[2], Scheme.Keyboard, allOfThem: true);
        var right = BindingsOf(asset, Slots[3], Scheme.Keyboard, allOfThem: true);
        var pairs = new List<string>();
        for (int i = 0; i < Math.Max(left.Count, right.Count); i++)
        {
            string l = i < left.Count ? DisplayName(left[i].Path) : Unbound, r = i < right.Count ? DisplayName(right[i].Path) : Unbound;
            if (l == Unbound && r == Unbound) continue;
            pairs.Add(l == "FLECHA IZQ." && r == "FLECHA DER." ? "LAS FLECHAS" : l + "/" + r);
        }
        return pairs.Count == 0 ? Unbound : string.Join(" o ", pairs);
    }

    /// <summary>A control path as a short Spanish label.</summary>
    public static string DisplayName(string path)
    {
        if (!InputControlPath.TryParse(path, out string layout, out string control, out _)) return Unbound;
        bool pad = !string.Equals(layout, "Keyboard", StringComparison.OrdinalIgnoreCase) && !string.Equals(layout, "Mouse", StringComparison.OrdinalIgnoreCase);
        return control switch
        {
            "space" => "ESPACIO", "enter" => "INTRO", "escape" => "ESC", "tab" => "TAB", "backspace" => "RETROCESO",
            "leftShift" => "MAYÚS IZQ.", "rightShift" => "MAYÚS DER.", "leftCtrl" => "CTRL IZQ.", "rightCtrl" => "CTRL DER.",
            "leftAlt" => "ALT", "rightAlt" => "ALT DER.", "upArrow" => "FLECHA ARRIBA", "downArrow" => "FLECHA ABAJO",
            "leftArrow" => "FLECHA IZQ.", "rightArrow" => "FLECHA DER.",
            "leftButton" => "CLIC IZQ.", "rightButton" => "CLIC DER.", "middleButton" => "CLIC CENTRAL",
            "buttonSouth" when pad => "BOTÓN A", "buttonEast" when pad => "BOTÓN B", "buttonWest" when pad => "BOTÓN X",
            "buttonNorth" when pad => "BOTÓN Y", "leftShoulder" => "LB", "rightShoulder" => "RB", "leftTrigger" => "LT",
            "rightTrigger" => "RT", "start" => "START", "select" => "SELECT", "leftStick" => "STICK IZQ.", "rightStick" => "STICK DER.",
            "leftStickPress" => "L3", "rightStickPress" => "R3", "dpad/up" => "CRUCETA ARRIBA", "dpad/down" => "CRUCETA ABAJO",
            "dpad/left" => "CRUCETA IZQ.", "dpad/right" => "CRUCETA DER.",
            _ when control.StartsWith("digit", StringComparison.Ordinal) => control[5..],
            _ => control.ToUpperInvariant(),
        };
    }

    /// <summary>The bindings a slot stands for: on the keyboard its first binding; on pads the first pad binding and
    /// those of the other pad families on the same control. <paramref name="allOfThem"/> takes every binding of the
    /// scheme (for taking a control away).</summary>
    public static List<InputBinding> BindingsOf(InputActionAsset asset, Slot slot, Scheme scheme, bool allOfThem = false)
    {
        var found = new List<InputBinding>();
        var action = asset.FindActionMap(MapName)?.FindAction(slot.Action);
        if (action is null) return found;
        string group = scheme == Scheme.Keyboard ? KeyboardGroup : GamepadGroup;
        string? firstControl = null;
        foreach (var b in action.Bindings)
        {
            if (b.IsComposite || !b.InGroup(group)) continue;
            if (!string.Equals(b.IsPartOfComposite ? b.Name : "", slot.Part, StringComparison.OrdinalIgnoreCase)) continue;
            if (allOfThem) { found.Add(b); continue; }
            if (scheme == Scheme.Keyboard) { found.Add(b); break; }
            InputControlPath.TryParse(b.Path, out _, out string control, out _);
            firstControl ??= control;
            if (control == firstControl) found.Add(b);
        }
        return found;
    }

    private static bool SameControl(string a, string b, Scheme scheme)
    {
        if (!InputControlPath.TryParse(a, out string la, out string ca, out _) || !InputControlPath.TryParse(b, out string lb, out string cb, out _)) return false;
        return scheme == Scheme.Gamepad ? ca == cb : string.Equals(la, lb, StringComparison.OrdinalIgnoreCase) && ca == cb;
    }

    private static Dictionary<InputBinding, string> Snapshot(InputActionAsset asset)
    {
        var map = new Dictionary<InputBinding, string>(ReferenceEqualityComparer.Instance);
        foreach (var m in asset.ActionMaps)
            foreach (var a in m.Actions)
                foreach (var b in a.Bindings) map[b] = b.Path;
        return map;
    }

    private static string KeyOf(InputActionAsset asset, InputBinding binding)
    {
        foreach (var m in asset.ActionMaps)
            foreach (var a in m.Actions)
                for (int i = 0; i < a.Bindings.Count; i++)
                    if (ReferenceEquals(a.Bindings[i], binding)) return $"{m.Name}/{a.Name}#{i}";
        return "";
    }

    private static bool TryFind(InputActionAsset asset, string key, out InputAction? action, out InputBinding binding)
    {
        action = null;
        binding = null!;
        int hash = key.LastIndexOf('#'), slash = key.IndexOf('/');
        if (hash < 0 || slash < 0 || slash > hash || !int.TryParse(key[(hash + 1)..], out int index)) return false;
        action = asset.FindActionMap(key[..slash])?.FindAction(key[(slash + 1)..hash]);
        if (action is null || index < 0 || index >= action.Bindings.Count) return false;
        binding = action.Bindings[index];
        return true;
    }

    /// <summary>The stored entries ("Map/Action#index" to a control path); a damaged store is logged and ignored.</summary>
    private static Dictionary<string, string> Stored()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        string text = PlayerPrefs.GetString(StoredKeys.ControlBindings, "");
        if (text.Length == 0) return result;
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            if (parsed is null) throw new JsonException("empty");
            foreach (var (k, v) in parsed) if (k is not null && v is not null) result[k] = v;
        }
        catch (JsonException e)
        {
            Log.Warning($"The stored control bindings cannot be read ({e.Message}); the default controls are used");
            result.Clear();
        }
        return result;
    }

    private static void Store(Dictionary<string, string> entries)
    {
        PlayerPrefs.SetString(StoredKeys.ControlBindings, JsonSerializer.Serialize(entries));
        PlayerPrefs.Save();
    }

    private static void Reresolve(InputActionAsset asset)
    {
        // Enabled actions listen to the controls they found when enabled: enabling again finds the new ones.
        foreach (var m in asset.ActionMaps)
            foreach (var a in m.Actions)
            {
                if (!a.Enabled) continue;
                a.Disable();
                a.Enable();
            }
    }
}
