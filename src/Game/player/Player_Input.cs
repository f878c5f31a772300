using Engine;
using Engine.Input;
using Engine.UI;
using GloamKnights.Dialogue;
using GloamKnights.Foundation;
using GloamKnights.Hud;
using GloamKnights.Progression;
using Microsoft.Xna.Framework;

namespace GloamKnights.Player;

/// <summary>Routes the "Player" actions (keyboard, mouse, gamepad) to the player, with the guards that keep a frozen
/// or busy player from acting. Touch controls call the same player operations directly.</summary>
public class Player_Input : Behaviour
{
    private static Player_Input? instance;
    static Player_Input() => Singleton.ClearWhenRunEnds(() =>
    {
        instance = null;
        ControllerConfig = null;
    });
    public static Player_Input? Instance => Singleton.Live(instance);

    private static PlayerControllerConfig? controllerConfig;

    /// <summary>The shared configuration; menus and the dialogue box add their own handlers to its actions. The
    /// stored bindings are laid over it whenever the player changes them.</summary>
    public static PlayerControllerConfig? ControllerConfig
    {
        get => controllerConfig;
        set
        {
            controllerConfig = value;
            ControlBindings.LiveControls = value?.asset;
        }
    }

    /// <summary>Stick pushed up this far jumps (phones).</summary>
    public const float StickJumpThreshold = 0.5f;

    public Player_Controller? playerController;
    public Vector2 moveInput;
    public Vector2 pointerInput;

    // Handlers made once, so adding and removing them never allocates and removal finds the same delegate.
    private readonly Action<InputAction.CallbackContext> onMovement, onPointer, onHit, onShield, onJump, onRoll,
        onInteract, onInteractTwo, onPause;
    private bool registered;

    public Player_Input()
    {
        onMovement = OnMovement;
        onPointer = OnPointer;
        onHit = OnHit;
        onShield = OnShield;
        onJump = OnJump;
        onRoll = OnRoll;
        onInteract = OnInteract;
        onInteractTwo = OnInteractTwo;
        onPause = OnPause;
    }

    public override void Awake()
    {
        Singleton.Claim(ref instance, this, ManagerLifetime.LastWins);
        ControllerConfig = new PlayerControllerConfig();
    }

    public override void OnEnable()
    {
        var config = ControllerConfig;
        if (config is null) return;
        config.Enable();
        try
        {
            var p = config.Player;
            p.Movement.Performed += onMovement; p.Movement.Canceled += onMovement;
            p.Pointer.Performed += onPointer; p.Pointer.Canceled += onPointer;
            AddAllPhases(p.Hit, onHit);
            AddAllPhases(p.Shield, onShield);
            AddAllPhases(p.Jump, onJump);
            AddAllPhases(p.Roll, onRoll);
            AddAllPhases(p.Interact, onInteract);
            AddAllPhases(p.Interact_Two, onInteractTwo);
            p.Pause.Started += onPause;
            registered = true;
        }
        catch (Exception e) { Log.Warning($"Player input: registering handlers failed: {e.Message}"); }
    }

    public override void OnDisable()
    {
        var config = ControllerConfig;
        if (config is null) return;
        config.Disable();
        if (!registered) return;
        try
        {
            var p = config.Player;
            p.Movement.Performed -= onMovement; p.Movement.Canceled -= onMovement;
            p.Pointer.Performed -= onPointer; p.Pointer.Canceled -= onPointer;
            RemoveAllPhases(p.Hit, onHit);
            RemoveAllPhases(p.Shield, onShield);
            RemoveAllPhases(p.Jump, onJump);
            RemoveAllPhases(p.Roll, onRoll);
            RemoveAllPhases(p.Interact, onInteract);
            RemoveAllPhases(p.Interact_Two, onInteractTwo);
            p.Pause.Started -= onPause;
        }
        catch (Exception e) { Log.Warning($"Player input: removing handlers failed: {e.Message}"); }
        registered = false;
        moveInput = pointerInput = Vector2.Zero;
    }

    private static void AddAllPhases(InputAction a, Action<InputAction.CallbackContext> h)
    {
        a.Started += h; a.Performed += h; a.Canceled += h;
    }

    private static void RemoveAllPhases(InputAction a, Action<InputAction.CallbackContext> h)
    {
        a.Started -= h; a.Performed -= h; a.Canceled -= h;
    }

    public override void Update()
    {
        // Holding the touch stick up keeps jumping whenever the jump rules allow it again.
        if (!GamePlatform.IsMobile() || playerController is null) return;
        var stick = MobileInput.Instance?.JoystickInput() ?? Vector2.Zero;
        if (stick.Y >= StickJumpThreshold) playerController.Jump();
    }

    // --- guards ------------------------------------------------------------------------------------------------------

    private static bool DialogueOpen => Dialogue_UI_Script.DialogueInstance?.IsOpen ?? false;
    private static bool SkinMenuOpen => Skin_Manager.Instance?.isChangingSkin ?? false;
    private bool Busy => DialogueOpen || SkinMenuOpen;

    // --- handlers ----------------------------------------------------------------------------------------------------

    private void OnMovement(InputAction.CallbackContext c) => moveInput = c.Canceled ? Vector2.Zero : c.ReadValue<Vector2>();

    private void OnPointer(InputAction.CallbackContext c) => pointerInput = c.Canceled ? Vector2.Zero : c.ReadValue<Vector2>();

    /// <summary>A mouse press on an on-screen control or panel is meant for it, not for the knight.</summary>
    private static bool MouseOnInterface(InputAction.CallbackContext c) =>
        c.Device is { Kind: InputDeviceKind.Mouse } && (EventSystem.Current?.IsPointerOverGameObject() ?? false);

    private void OnHit(InputAction.CallbackContext c)
    {
        if (!c.Started || Busy || playerController is null || MouseOnInterface(c)) return;
        playerController.Attack();
    }

    private void OnShield(InputAction.CallbackContext c)
    {
        if (Busy || playerController is null) return;
        if (c.Performed && MouseOnInterface(c)) return;
        if (c.Performed) playerController.ActivateShield();
        else if (c.Canceled) playerController.DeactivateShield();
    }

    private void OnJump(InputAction.CallbackContext c)
    {
        if (!c.Started || Busy || playerController is null) return;
        playerController.Jump();
    }

    private void OnRoll(InputAction.CallbackContext c)
    {
        if (!c.Started || Busy || playerController is null) return;
        playerController.RollAction();
    }

    private void OnInteract(InputAction.CallbackContext c)
    {
        if (!c.Started || DialogueOpen || playerController is null) return;
        playerController.Interact();
    }

    private void OnInteractTwo(InputAction.CallbackContext c)
    {
        if (!c.Started || DialogueOpen || playerController is null) return;
        playerController.InteractTwo();
        Log.Info("PLAYER INTERACT TWO CALLED");
    }

    // Enter is a pause key and the interface's submit key; the pause menu decides which it is now.
    private static void OnPause(InputAction.CallbackContext c) => Menu_Manager.Instance?.PauseKey(c.Control?.Name == "enter");
}
