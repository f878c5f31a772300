namespace Engine.Input;

/// <summary>A named group of actions ("Player", "UI") enabled and disabled together.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> actions = new();
    private string? bindingMask;

    public InputActionMap(string name) { Name = name; }

    public string Name { get; }

    public Guid Id { get; set; } = Guid.NewGuid();

    /// <summary>The asset holding the map, if any.</summary>
    public InputActionAsset? Asset { get; internal set; }

    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>True while any of its actions is enabled.</summary>
    public bool Enabled
    {
        get
        {
            foreach (var a in actions) if (a.Enabled) return true;
            return false;
        }
    }

    /// <summary>Only bindings of this group (control scheme) are used; null uses them all.</summary>
    public string? BindingMask
    {
        get => bindingMask;
        set { bindingMask = value; Reresolve(); }
    }

    /// <summary>Adds an action; a name already in the map is logged and the existing action returned.</summary>
    public InputAction AddAction(string name, InputActionType type = InputActionType.Button, string? binding = null, string? expectedControlType = null)
    {
        var existing = FindAction(name);
        if (existing is not null)
        {
            Log.Warning($"Input: map {Name} already has an action {name}");
            return existing;
        }
        var a = new InputAction(name, type, binding, expectedControlType) { ActionMap = this };
        actions.Add(a);
        return a;
    }

    /// <summary>The action with this name (case-insensitive), or null.</summary>
    public InputAction? FindAction(string name)
    {
        foreach (var a in actions) if (string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase)) return a;
        return null;
    }

    /// <summary>The action with this name; a missing name is logged and answers null.</summary>
    public InputAction? this[string name]
    {
        get
        {
            var a = FindAction(name);
            if (a is null) Log.Error($"Input: map {Name} has no action {name}");
            return a;
        }
    }

    public void Enable()
    {
        foreach (var a in actions) a.Enable();
    }

    public void Disable()
    {
        foreach (var a in actions) a.Disable();
    }

    internal void Reresolve()
    {
        foreach (var a in actions) if (a.Enabled) a.module?.Reresolve(a);
    }

    public override string ToString() => Name;
}

/// <summary>A control scheme: a binding group and the devices it needs ("Keyboard&amp;Mouse" needs
/// <c>&lt;Keyboard&gt;</c> and <c>&lt;Mouse&gt;</c>).</summary>
public sealed class InputControlScheme
{
    public InputControlScheme(string name, string? bindingGroup = null, params string[] devices)
    {
        Name = name;
        BindingGroup = bindingGroup ?? name;
        foreach (var d in devices) DeviceRequirements.Add(new DeviceRequirement(d, false));
    }

    public string Name { get; }
    public string BindingGroup { get; set; }

    /// <summary>Device paths such as <c>&lt;Keyboard&gt;</c>, each optional or required.</summary>
    public List<DeviceRequirement> DeviceRequirements { get; } = new();

    /// <summary>One device the scheme uses.</summary>
    public readonly record struct DeviceRequirement(string DevicePath, bool IsOptional);

    /// <summary>True when the device matches one of the scheme's device paths.</summary>
    public bool SupportsDevice(InputDevice device)
    {
        foreach (var r in DeviceRequirements)
        {
            string p = r.DevicePath.Trim();
            string layout = p.StartsWith('<') && p.EndsWith('>') ? p[1..^1] : p.TrimStart('/');
            if (string.Equals(layout, "Pointer", StringComparison.OrdinalIgnoreCase)
                ? device.Kind is InputDeviceKind.Mouse or InputDeviceKind.Touchscreen
                : device.MatchesLayout(layout)) return true;
        }
        return false;
    }

    public override string ToString() => Name;
}
