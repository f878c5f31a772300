using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace GloamKnights.Player;

/// <summary>
/// A control hint (which button to press) with one picture per device family. The game shows its on-screen layer
/// instead, so a hint hides the object that holds it as soon as it becomes active.
/// </summary>
public class InputSpriteHandler : Behaviour
{
    public SpriteRenderer? spriteImage;
    public Image? spriteUI;
    public Sprite? xboxControllerSprite, playstationControllerSprite, keyboardSprite, gamepadSprite, touchSprite;

    private InputModule? listenedModule;

    public override void OnEnable()
    {
        var holder = Transform.Parent?.GameObject;
        if (holder is not null) holder.SetActive(false);
        listenedModule = InputSystem.Module;
        if (listenedModule is not null) listenedModule.LastUsedDeviceChanged += OnLastUsedDevice;
    }

    public override void OnDisable()
    {
        if (listenedModule is not null) listenedModule.LastUsedDeviceChanged -= OnLastUsedDevice;
        listenedModule = null;
    }

    /// <summary>The picture for a device, for a hint that is shown after all.</summary>
    public Sprite? SpriteFor(InputDevice? device) => device switch
    {
        Gamepad { Family: GamepadFamily.Xbox } => xboxControllerSprite,
        Gamepad { Family: GamepadFamily.PlayStation } => playstationControllerSprite,
        Gamepad => gamepadSprite,
        { Kind: InputDeviceKind.Keyboard or InputDeviceKind.Mouse } => keyboardSprite,
        { Kind: InputDeviceKind.Touchscreen or InputDeviceKind.OnScreen } => touchSprite,
        _ => null,
    };

    private void OnLastUsedDevice(InputDevice device)
    {
        var picture = SpriteFor(device);
        if (picture is null) return;
        if (spriteImage is not null && spriteImage) spriteImage.Sprite = picture;
        if (spriteUI is not null && spriteUI) spriteUI.Sprite = picture;
    }
}
