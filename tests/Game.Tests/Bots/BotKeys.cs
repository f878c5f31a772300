using Engine;
using Engine.Input;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Game.Tests.Bots;

/// <summary>
/// The bot's hands: the keyboard and mouse a player uses, through the engine's injected devices. Keys are held
/// until let go, as a player's fingers are; only changes are queued, so holding a key every frame is one press.
/// The knight faces the mouse, so the bot keeps a point of the world under the pointer (<see cref="Aim"/>) and the
/// pointer follows the camera each frame.
/// </summary>
public sealed class BotKeys
{
    private readonly InjectedDevices devices;
    private readonly HashSet<Keys> held = new();
    private readonly HashSet<MouseButton> buttons = new();
    private readonly List<Keys> tapped = new();
    private bool strikeTapped;
    private Vector2? aim;
    private Vector2 lastPointer = new(-1, -1);

    public BotKeys(Runtime runtime) { devices = new InjectedDevices(runtime); }

    // --- moving ---------------------------------------------------------------------------------------------------
    /// <summary>Holds right (+1), left (-1) or neither (0) on the arrow keys.</summary>
    public void Move(int direction)
    {
        Hold(Keys.Right, direction > 0);
        Hold(Keys.Left, direction < 0);
    }

    /// <summary>Holds up (+1: climb), down (-1) or neither.</summary>
    public void Climb(int direction)
    {
        Hold(Keys.Up, direction > 0);
        Hold(Keys.Down, direction < 0);
    }

    /// <summary>Holds the jump key (space) down or lets it go.</summary>
    public void HoldJump(bool down) => Hold(Keys.Space, down);

    /// <summary>Presses and lets go of space in one frame.</summary>
    public void Jump() => Tap(Keys.Space);

    /// <summary>A roll (left shift, tapped).</summary>
    public void Roll() => Tap(Keys.LeftShift);

    /// <summary>Uses what the knight stands at (E: doors, chests, stands).</summary>
    public void Interact() => Tap(Keys.E);

    public void Pause() => Tap(Keys.Escape);

    // --- fighting -------------------------------------------------------------------------------------------------
    /// <summary>One click of the left button: a strike toward the pointer.</summary>
    public void Strike() => strikeTapped = true;

    /// <summary>Holds the right button (the shield) or lets it go.</summary>
    public void Shield(bool up) => HoldButton(MouseButton.Right, up);

    /// <summary>Keeps the pointer over this point of the world (the knight turns toward it); null leaves it.</summary>
    public void Aim(Vector2? worldPoint) => aim = worldPoint;

    /// <summary>Lets go of every key and button.</summary>
    public void ReleaseAll()
    {
        foreach (var k in held.ToList()) Hold(k, false);
        foreach (var b in buttons.ToList()) HoldButton(b, false);
    }

    public bool IsHeld(Keys key) => held.Contains(key);

    // --- the devices ----------------------------------------------------------------------------------------------
    public void Hold(Keys key, bool down)
    {
        if (down == held.Contains(key)) return;
        if (down) { held.Add(key); devices.Press(key); }
        else { held.Remove(key); devices.Release(key); }
    }

    /// <summary>Down and up in the same frame (a held key is not pressed again).</summary>
    public void Tap(Keys key)
    {
        if (held.Contains(key)) return;
        tapped.Add(key);
    }

    private void HoldButton(MouseButton button, bool down)
    {
        if (down == buttons.Contains(button)) return;
        if (down) { buttons.Add(button); devices.MouseDown(button); }
        else { buttons.Remove(button); devices.MouseUp(button); }
    }

    /// <summary>Queues this frame's taps and the pointer's place; the runner calls it before every frame.</summary>
    internal void Flush()
    {
        if (aim is Vector2 target && Camera.Main is { } cam)
        {
            var pointer = cam.WorldToScreen(target);
            if (Vector2.DistanceSquared(pointer, lastPointer) > 0.25f)
            {
                devices.MoveMouse(pointer);
                lastPointer = pointer;
            }
        }
        foreach (var key in tapped) devices.Tap(key);
        tapped.Clear();
        if (strikeTapped && !buttons.Contains(MouseButton.Left))
        {
            devices.MouseDown();
            devices.MouseUp();
        }
        strikeTapped = false;
    }
}
