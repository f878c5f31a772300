namespace Engine.Input;

/// <summary>
/// An action configuration: maps of actions with their bindings, and the control schemes. Built in code or read
/// from JSON (<see cref="FromJson"/>, <see cref="Load"/>; format in <see cref="InputActionJson"/>).
/// </summary>
public sealed class InputActionAsset
{
    private readonly List<InputActionMap> maps = new();
    private string? bindingMask;
    private IReadOnlyList<InputDevice>? devices;

    public InputActionAsset(string name = "") { Name = name; }

    public string Name { get; set; }

    public IReadOnlyList<InputActionMap> ActionMaps => maps;

    public List<InputControlScheme> ControlSchemes { get; } = new();

    /// <summary>True while any action of any map is enabled.</summary>
    public bool Enabled
    {
        get
        {
            foreach (var m in maps) if (m.Enabled) return true;
            return false;
        }
    }

    /// <summary>Only bindings of this group (a control scheme's binding group, e.g. "Gamepad") are used; null uses
    /// them all. Changing it re-binds enabled actions at once (an action whose control drops out is Canceled).</summary>
    public string? BindingMask
    {
        get => bindingMask;
        set { bindingMask = value; Reresolve(); }
    }

    /// <summary>When set, only these devices drive the asset's actions (a player's own pad).</summary>
    public IReadOnlyList<InputDevice>? Devices
    {
        get => devices;
        set { devices = value; Reresolve(); }
    }

    /// <summary>Adds a map; a name already used is logged and the existing map returned.</summary>
    public InputActionMap AddActionMap(string name)
    {
        var existing = FindActionMap(name);
        if (existing is not null)
        {
            Log.Warning($"Input: asset {Name} already has a map {name}");
            return existing;
        }
        var m = new InputActionMap(name) { Asset = this };
        maps.Add(m);
        return m;
    }

    public InputActionMap? FindActionMap(string name)
    {
        foreach (var m in maps) if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) return m;
        return null;
    }

    /// <summary>Finds an action by "Map/Action" or by its bare name in any map; null when absent.</summary>
    public InputAction? FindAction(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash > 0) return FindActionMap(nameOrPath[..slash])?.FindAction(nameOrPath[(slash + 1)..]);
        foreach (var m in maps)
            if (m.FindAction(nameOrPath) is { } a) return a;
        return null;
    }

    /// <summary>The scheme with this name, or null.</summary>
    public InputControlScheme? FindControlScheme(string name)
    {
        foreach (var s in ControlSchemes) if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    /// <summary>The first scheme that uses the device (e.g. the last used device), or null.</summary>
    public InputControlScheme? FindControlSchemeForDevice(InputDevice device)
    {
        foreach (var s in ControlSchemes) if (s.SupportsDevice(device)) return s;
        return null;
    }

    public void Enable()
    {
        foreach (var m in maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in maps) m.Disable();
    }

    /// <summary>Reads an asset from JSON text. Damage is logged and whatever could be read is kept.</summary>
    public static InputActionAsset FromJson(string json, string source = "input actions") => InputActionJson.Read(json, source);

    /// <summary>Reads an asset from a JSON file; a missing or unreadable file is logged and gives an empty asset.</summary>
    public static InputActionAsset Load(string path)
    {
        try
        {
            return InputActionJson.Read(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Input: cannot read the action configuration {path}: {e.Message}");
            return new InputActionAsset(Path.GetFileNameWithoutExtension(path));
        }
    }

    /// <summary>Writes the asset as JSON in the format <see cref="FromJson"/> reads.</summary>
    public string ToJson() => InputActionJson.Write(this);

    private void Reresolve()
    {
        foreach (var m in maps) m.Reresolve();
    }

    public override string ToString() => Name;
}
