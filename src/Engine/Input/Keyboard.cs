using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Engine.Input;

/// <summary>
/// The keyboard: one button control per key (named as in <c>&lt;Keyboard&gt;/space</c>, <c>leftShift</c>,
/// <c>upArrow</c>, <c>digit1</c>, <c>a</c>…; see <see cref="KeyName"/>), <c>anyKey</c>, and the characters typed this
/// frame. Characters come from the window's text input (it carries ñ, á, ¿) rather than from key states, so text
/// fields read <see cref="TextInput"/> and use keys only for Backspace, Delete, Enter and arrows.
/// </summary>
public sealed class Keyboard : InputDevice
{
    private readonly InputControl?[] byKey = new InputControl?[256];
    private readonly Keys[] keyOf;
    private char[] typed = new char[16];
    private int typedCount;
    private int downCount;

    public Keyboard() : base("Keyboard", "Keyboard", InputDeviceKind.Keyboard)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var keys = new List<Keys>();
        foreach (Keys k in Enum.GetValues<Keys>())
        {
            int code = (int)k;
            if (k == Keys.None || code <= 0 || code > 255 || byKey[code] is not null) continue;
            string name = KeyName(k);
            if (!seen.Add(name)) continue;
            byKey[code] = AddControl(name, InputControlType.Button, AliasesOf(k), UsagesOf(k));
            keys.Add(k);
        }
        keyOf = new Keys[Controls.Count];
        foreach (var k in keys) keyOf[byKey[(int)k]!.Index] = k;
        AnyKey = AddControl("anyKey", InputControlType.Button);
    }

    /// <summary>The keyboard of the current input module.</summary>
    public static Keyboard? Current => InputSystem.Module?.Keyboard;

    /// <summary>Pressed while any key is down.</summary>
    public InputControl AnyKey { get; }

    /// <summary>The control of a key, or null for keys the keyboard does not name.</summary>
    public InputControl? this[Keys key] => (int)key is > 0 and < 256 ? byKey[(int)key] : null;

    /// <summary>True while the key is down (as of the events applied so far).</summary>
    public bool IsKeyDown(Keys key) => this[key] is { } c && c.value.X >= 0.5f;

    /// <summary>Raised for every typed character while the poll applies it.</summary>
    public event Action<char>? TextInput;

    /// <summary>The characters typed in this frame, in order.</summary>
    public ReadOnlySpan<char> TextThisFrame => typed.AsSpan(0, typedCount);

    /// <summary>Queues a key going down or up.</summary>
    public void QueueKey(Keys key, bool down)
    {
        var c = this[key];
        if (c is null) { Log.Warning($"Input: key {key} has no keyboard control"); return; }
        QueueValue(c, down ? 1f : 0f);
    }

    /// <summary>Queues one typed character (control characters such as backspace are left to the keys).</summary>
    public void QueueText(char character)
    {
        if (char.IsControl(character)) return;
        Queue(new InputEvent { Type = InputEventType.Text, Device = this, Character = character });
    }

    /// <summary>Queues every character of a text, in order.</summary>
    public void QueueText(string text)
    {
        foreach (char ch in text) QueueText(ch);
    }

    /// <summary>The key a keyboard control stands for (<see cref="Keys.None"/> for <c>anyKey</c>).</summary>
    public Keys KeyOf(InputControl control) =>
        control.Device == this && control.Index < keyOf.Length ? keyOf[control.Index] : Keys.None;

    internal override void BeginUpdate() => typedCount = 0;

    internal override bool Apply(ref InputEvent e)
    {
        if (e.Type == InputEventType.Text)
        {
            if (typedCount == typed.Length) Array.Resize(ref typed, typed.Length * 2);
            typed[typedCount++] = e.Character;
            var handler = TextInput;
            if (handler is not null)
            {
                try { handler(e.Character); }
                catch (Exception ex) { Log.Error($"Input: text input handler failed: {ex}"); }
            }
            return true;
        }
        if (e.Control is null || e.Control == AnyKey) return false;
        bool wasDown = e.Control.value.X >= 0.5f;
        bool down = e.Value.X >= 0.5f;
        SetControl(e.Control, new Vector2(down ? 1 : 0, 0));
        if (wasDown == down) return false;
        downCount += down ? 1 : -1;
        if (downCount < 0) downCount = 0;
        SetControl(AnyKey, new Vector2(downCount > 0 ? 1 : 0, 0));
        return down;
    }

    internal override void ResetState()
    {
        base.ResetState();
        downCount = 0;
    }

    /// <summary>
    /// The control name of a key: letters <c>a</c>–<c>z</c>; <c>digit0</c>–<c>digit9</c> (also <c>0</c>–<c>9</c>);
    /// <c>upArrow</c>, <c>downArrow</c>, <c>leftArrow</c>, <c>rightArrow</c>; <c>space</c>, <c>enter</c>, <c>escape</c>,
    /// <c>tab</c>, <c>backspace</c>, <c>delete</c>; <c>leftShift</c>, <c>rightShift</c>, <c>leftCtrl</c>,
    /// <c>rightCtrl</c>, <c>leftAlt</c>, <c>rightAlt</c>, <c>leftMeta</c>, <c>rightMeta</c>; <c>f1</c>–<c>f24</c>;
    /// <c>numpad0</c>–<c>numpad9</c>, <c>numpadPlus</c>, <c>numpadMinus</c>, <c>numpadMultiply</c>,
    /// <c>numpadDivide</c>, <c>numpadPeriod</c>; <c>comma</c>, <c>period</c>, <c>minus</c>, <c>equals</c>,
    /// <c>semicolon</c>, <c>slash</c>, <c>backslash</c>, <c>quote</c>, <c>backquote</c>, <c>leftBracket</c>,
    /// <c>rightBracket</c>; any other key is its MonoGame name with a lower-case first letter (<c>pageUp</c>, <c>home</c>).
    /// </summary>
    public static string KeyName(Keys key)
    {
        switch (key)
        {
            case Keys.Back: return "backspace";
            case Keys.Up: return "upArrow";
            case Keys.Down: return "downArrow";
            case Keys.Left: return "leftArrow";
            case Keys.Right: return "rightArrow";
            case Keys.LeftControl: return "leftCtrl";
            case Keys.RightControl: return "rightCtrl";
            case Keys.LeftWindows: return "leftMeta";
            case Keys.RightWindows: return "rightMeta";
            case Keys.Multiply: return "numpadMultiply";
            case Keys.Add: return "numpadPlus";
            case Keys.Subtract: return "numpadMinus";
            case Keys.Divide: return "numpadDivide";
            case Keys.Decimal: return "numpadPeriod";
            case Keys.Scroll: return "scrollLock";
            case Keys.OemPlus: return "equals";
            case Keys.OemMinus: return "minus";
            case Keys.OemComma: return "comma";
            case Keys.OemPeriod: return "period";
            case Keys.OemSemicolon: return "semicolon";
            case Keys.OemQuestion: return "slash";
            case Keys.OemTilde: return "backquote";
            case Keys.OemOpenBrackets: return "leftBracket";
            case Keys.OemCloseBrackets: return "rightBracket";
            case Keys.OemQuotes: return "quote";
            case Keys.OemBackslash: return "backslash";
        }
        if (key is >= Keys.D0 and <= Keys.D9) return "digit" + (char)('0' + (key - Keys.D0));
        if (key is >= Keys.NumPad0 and <= Keys.NumPad9) return "numpad" + (char)('0' + (key - Keys.NumPad0));
        string n = key.ToString();
        return char.ToLowerInvariant(n[0]) + n.Substring(1);
    }

    private static string[]? AliasesOf(Keys key)
    {
        if (key is >= Keys.D0 and <= Keys.D9) return new[] { ((char)('0' + (key - Keys.D0))).ToString() };
        return key switch
        {
            Keys.LeftControl => new[] { "leftControl" },
            Keys.RightControl => new[] { "rightControl" },
            Keys.Escape => new[] { "esc" },
            Keys.Enter => new[] { "return" },
            Keys.Up => new[] { "up" },
            Keys.Down => new[] { "down" },
            Keys.Left => new[] { "left" },
            Keys.Right => new[] { "right" },
            _ => null,
        };
    }

    private static string[]? UsagesOf(Keys key) => key switch
    {
        Keys.Enter => new[] { "Submit" },
        Keys.Escape => new[] { "Cancel", "Back" },
        _ => null,
    };
}
