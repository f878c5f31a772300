using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using GloamKnights.Foundation;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;

namespace GloamKnights.Player;

/// <summary>
/// The on-screen controls: a stick for running and jumping, attack-left and attack-right, shield (held), roll, pause
/// and two context buttons whose icons show what the player can do with the thing it stands at. Works with touches
/// only; the mouse is never a touch (its clicks strike, whatever lies under them).
/// </summary>
/// <remarks>
/// The layer follows the device in use: it shows when a touch screen is used (and starts shown when the last input
/// of the run was a touch), and fades out on keyboard, gamepad or mouse use, letting everything through meanwhile.
/// </remarks>
public class MobileInput : Behaviour
{
    private static MobileInput? instance;
    static MobileInput() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static MobileInput? Instance => Singleton.Live(instance);

    /// <summary>Stick deflection past which running is at full speed.</summary>
    public const float StickFullSpeed = 0.4f;
    /// <summary>Seconds (real time) the layer takes to fade out after keyboard, gamepad or mouse input.</summary>
    public const float FadeSeconds = 0.4f;
    /// <summary>Mouse events this soon after a touch are the system's copies of that touch, not mouse use.</summary>
    public const double MouseQuietAfterTouchSeconds = 0.5;

    /// <summary>An icon name and its picture.</summary>
    public sealed class InteractIcon
    {
        public string interactType = "";
        public Sprite? icon;
    }

    public List<InteractIcon> interactIcons = new();
    public OnScreenStick? joystick;
    public Image? interactButton_1, interactButton_2;
    public readonly Dictionary<string, Sprite?> interactIconDict = new();
    public CanvasGroup? canvasGroup;
    public Action? interactAction, interactAction_HoldDown, interactAction_HoldUp, interactAction_2;

    /// <summary>Every on-screen control of the layer.</summary>
    public readonly List<RectTransform> controls = new();

    private InputModule? listenedModule;
    private bool hidden;
    private float fadeTarget;
    private double lastTouchAt = double.NegativeInfinity;
    private string? reportedMissing1, reportedMissing2;

    public override void Awake()
    {
        if (!Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins)) return;
        canvasGroup = GetComponent<CanvasGroup>();
    }

    public override void OnEnable()
    {
        interactIconDict.Clear();
        foreach (var entry in interactIcons)
        {
            if (!interactIconDict.TryAdd(entry.interactType, entry.icon))
                Log.Warning($"Touch layer: the icon name \"{entry.interactType}\" is listed twice; the first one is used");
        }
        SetButton(interactButton_1, null);
        SetButton(interactButton_2, null);
        listenedModule = InputSystem.Module;
        if (listenedModule is not null) listenedModule.EventProcessed += OnInputEvent;
        // A desktop player never sees the layer; a phone player who touched in the last scene sees it at once.
        bool touching = InputSystem.LastUsedDevice?.IsTouch == true;
        fadeTarget = touching ? 1f : 0f;
        if (!hidden) SetGroup(fadeTarget, touching);
    }

    public override void OnDisable()
    {
        if (listenedModule is not null) listenedModule.EventProcessed -= OnInputEvent;
        listenedModule = null;
    }

    public override void Update()
    {
        var player = Player_Controller.Instance;
        var interactable = player?.Interactable;
        if (interactable is EngineObject gone && !gone) interactable = null;
        if (interactable is not null)
        {
            EnableInteractButton_1(IconName(interactable.GetInteractTypeOne()));
            EnableInteractButton_2(IconName(interactable.GetInteractTypeTwo()));
        }
        else
        {
            SetButton(interactButton_1, null);
            SetButton(interactButton_2, null);
            reportedMissing1 = reportedMissing2 = null;
        }
        Fade();
    }

    // --- queries -----------------------------------------------------------------------------------------------------

    /// <summary>The stick: horizontal snapped to ±1 past <see cref="StickFullSpeed"/>, vertical as it is.</summary>
    public Vector2 JoystickInput()
    {
        var v = joystick is not null && joystick ? joystick.Value : Vector2.Zero;
        return Snap(v);
    }

    /// <summary>The snapping rule of <see cref="JoystickInput"/>.</summary>
    public static Vector2 Snap(Vector2 stick)
    {
        float h = stick.X;
        if (MathF.Abs(h) > StickFullSpeed) h = MathF.Sign(h);
        return new Vector2(h, stick.Y);
    }

    /// <summary>The icon name of an interaction kind; empty when the kind has no icon.</summary>
    public static string IconName(InteractableScriptType type) => type switch
    {
        InteractableScriptType.PickUp => "PickUp",
        InteractableScriptType.Dialogue => "Dialogue",
        InteractableScriptType.Sell => "Sell",
        InteractableScriptType.Buy => "Buy",
        InteractableScriptType.Open or InteractableScriptType.Go => "Up",
        _ => "",
    };

    // --- layer control ---------------------------------------------------------------------------------------------

    /// <summary>Gives the layer back to the device in use: shown while a touch screen is used, out of the way
    /// otherwise.</summary>
    public void ShowInput()
    {
        hidden = false;
        SetGroup(fadeTarget, fadeTarget > 0f);
    }

    public void HideInput()
    {
        hidden = true;
        SetGroup(0f, false);
    }

    public void EnableInteractButton_1(string name) => EnableButton(interactButton_1, name, ref reportedMissing1);
    public void EnableInteractButton_2(string name) => EnableButton(interactButton_2, name, ref reportedMissing2);

    private void EnableButton(Image? button, string name, ref string? reportedMissing)
    {
        if (interactIconDict.TryGetValue(name, out var icon))
        {
            SetButton(button, icon);
            reportedMissing = null;
            return;
        }
        SetButton(button, null);
        // Named once each time it appears, not on every frame it stays.
        if (name.Length > 0 && reportedMissing != name)
        {
            Log.Warning("Interact type not found: " + name);
            reportedMissing = name;
        }
    }

    private static void SetButton(Image? button, Sprite? icon)
    {
        if (button is null || !button) return;
        var holder = button.Transform.Parent?.GameObject ?? button.GameObject;
        if (icon is null)
        {
            if (holder.ActiveSelf) holder.SetActive(false);
            return;
        }
        button.Sprite = icon;
        if (!holder.ActiveSelf) holder.SetActive(true);
    }

    private void SetGroup(float alpha, bool receives)
    {
        if (canvasGroup is null || !canvasGroup) return;
        canvasGroup.Alpha = alpha;
        canvasGroup.Interactable = receives;
        canvasGroup.BlocksRaycasts = receives;
    }

    // --- desktop fade ------------------------------------------------------------------------------------------------

    /// <summary>Whether the layer is fully out of the way (faded or hidden).</summary>
    public bool IsFadedOut => hidden || (canvasGroup is not null && canvasGroup.Alpha <= 0f);

    private void OnInputEvent(in InputEvent e)
    {
        if (e.Device is null) return;
        switch (e.Device.Kind)
        {
            case InputDeviceKind.Touchscreen:
            case InputDeviceKind.OnScreen:
                lastTouchAt = listenedModule?.CurrentTime ?? 0;
                // A hidden layer remembers the touch and shows when it is given back.
                if (hidden) fadeTarget = 1f;
                else Reveal();
                break;
            case InputDeviceKind.Keyboard:
            case InputDeviceKind.Gamepad:
                if (e.Type == InputEventType.Control) fadeTarget = 0f;
                break;
            case InputDeviceKind.Mouse:
                if (e.Type == InputEventType.Control && (listenedModule?.CurrentTime ?? 0) - lastTouchAt > MouseQuietAfterTouchSeconds)
                    fadeTarget = 0f;
                break;
        }
    }

    private void Reveal()
    {
        fadeTarget = 1f;
        SetGroup(1f, true);
    }

    private void Fade()
    {
        if (hidden || canvasGroup is null || !canvasGroup || canvasGroup.Alpha == fadeTarget) return;
        float step = Time.UnscaledDeltaTime / FadeSeconds;
        float a = fadeTarget > canvasGroup.Alpha ? MathF.Min(fadeTarget, canvasGroup.Alpha + step) : MathF.Max(fadeTarget, canvasGroup.Alpha - step);
        // Once fading, touches pass through to the game; a faded layer comes back on the next touch.
        SetGroup(a, fadeTarget > 0f);
        canvasGroup.Alpha = a;
    }

    // --- button handlers ---------------------------------------------------------------------------------------------

    public void OnAttackLeft() => AttackFacing(-1);
    public void OnAttackRight() => AttackFacing(1);

    private static void AttackFacing(int direction)
    {
        var player = Player_Controller.Instance;
        if (player is null || !player.CanAttack()) return;
        player.Attack();
        player.Face(direction);
    }

    public void OnShield(bool pressing)
    {
        var player = Player_Controller.Instance;
        if (player is null) return;
        if (pressing) player.ActivateShield();
        else player.DeactivateShield();
    }

    public void OnRoll() => Player_Controller.Instance?.RollAction();

    public void OnInteract_1()
    {
        interactAction?.Invoke();
        Player_Controller.Instance?.Interact();
    }

    public void OnInteract1_HoldDown() => interactAction_HoldDown?.Invoke();
    public void OnInteract1_HoldUp() => interactAction_HoldUp?.Invoke();

    public void OnInteract_2()
    {
        interactAction_2?.Invoke();
        Player_Controller.Instance?.InteractTwo();
    }

    public void OnPause() => Menu_Manager.Instance?.PauseFunction();
}
