using Engine;
using Engine.Input;
using GloamKnights.Foundation.Content;
using GloamKnights.Foundation;

namespace GloamKnights.Player;

/// <summary>
/// The game's action configuration: the "Player" and "UI" maps and their keyboard, mouse and gamepad bindings, read
/// from <c>content/input/player_controls.json</c>. Every map and action is looked up once when it is built; a missing
/// one is logged and answered by an unbound action that never fires, so callers need no checks.
/// </summary>
public sealed class PlayerControllerConfig
{
    public const string ContentFile = "input/player_controls.json";

    public const string KeyboardMouseScheme = ControlBindings.KeyboardGroup, GamepadScheme = ControlBindings.GamepadGroup, TouchScheme = "Touch",
        JoystickScheme = "Joystick", XRScheme = "XR";

    /// <summary>The loaded configuration.</summary>
    public readonly InputActionAsset asset;

    public PlayerControllerConfig() : this(InputActionAsset.Load(ContentRoot.Resolve(ContentFile))) { }

    public PlayerControllerConfig(InputActionAsset asset)
    {
        this.asset = asset;
        // The player's own keys and buttons lie over the defaults wherever the controls load.
        ControlBindings.Apply(asset);
        Player = new PlayerActions(FindMap("Player"));
        UI = new UIActions(FindMap("UI"));
    }

    /// <summary>Reads a configuration from JSON text (tests, tools).</summary>
    public static PlayerControllerConfig FromJson(string json) => new(InputActionAsset.FromJson(json, "player controls"));

    public PlayerActions Player { get; }
    public UIActions UI { get; }

    public IReadOnlyList<InputControlScheme> ControlSchemes => asset.ControlSchemes;

    public bool Enabled => asset.Enabled;
    public void Enable() => asset.Enable();
    public void Disable() => asset.Disable();

    /// <summary>An action by "Map/Action" or bare name; null when there is none.</summary>
    public InputAction? FindAction(string nameOrPath) => asset.FindAction(nameOrPath);

    public InputActionMap? FindActionMap(string name) => asset.FindActionMap(name);

    private InputActionMap FindMap(string name)
    {
        var map = asset.FindActionMap(name);
        if (map is not null) return map;
        Log.Error($"Player controls: the configuration has no map \"{name}\"");
        return new InputActionMap(name);
    }

    internal static InputAction Find(InputActionMap map, string name)
    {
        var action = map.FindAction(name);
        if (action is not null) return action;
        Log.Error($"Player controls: map \"{map.Name}\" has no action \"{name}\"");
        return new InputAction(name);
    }

    /// <summary>The actions that drive the player.</summary>
    public sealed class PlayerActions
    {
        public PlayerActions(InputActionMap map)
        {
            Map = map;
            Movement = Find(map, "Movement");
            Pointer = Find(map, "Pointer");
            Jump = Find(map, "Jump");
            Hit = Find(map, "Hit");
            Shield = Find(map, "Shield");
            Roll = Find(map, "Roll");
            Interact = Find(map, "Interact");
            Interact_Two = Find(map, "Interact_Two");
            Pause = Find(map, "Pause");
        }

        public InputActionMap Map { get; }
        public InputAction Movement { get; }
        public InputAction Pointer { get; }
        public InputAction Jump { get; }
        public InputAction Hit { get; }
        public InputAction Shield { get; }
        public InputAction Roll { get; }
        public InputAction Interact { get; }
        public InputAction Interact_Two { get; }
        public InputAction Pause { get; }

        public void Enable() => Map.Enable();
        public void Disable() => Map.Disable();
        public bool Enabled => Map.Enabled;
    }

    /// <summary>The menu navigation actions offered to the interface's event system.</summary>
    public sealed class UIActions
    {
        public UIActions(InputActionMap map)
        {
            Map = map;
            Navigate = Find(map, "Navigate");
            Submit = Find(map, "Submit");
            Cancel = Find(map, "Cancel");
            Point = Find(map, "Point");
            Click = Find(map, "Click");
            ScrollWheel = Find(map, "ScrollWheel");
            MiddleClick = Find(map, "MiddleClick");
            RightClick = Find(map, "RightClick");
            ClosePhone = Find(map, "ClosePhone");
        }

        public InputActionMap Map { get; }
        public InputAction Navigate { get; }
        public InputAction Submit { get; }
        public InputAction Cancel { get; }
        public InputAction Point { get; }
        public InputAction Click { get; }
        public InputAction ScrollWheel { get; }
        public InputAction MiddleClick { get; }
        public InputAction RightClick { get; }
        public InputAction ClosePhone { get; }

        public void Enable() => Map.Enable();
        public void Disable() => Map.Disable();
        public bool Enabled => Map.Enabled;
    }
}
