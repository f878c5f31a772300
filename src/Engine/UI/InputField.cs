using System.Text;
using Engine.Text;
using Microsoft.Xna.Framework;

namespace Engine.UI;

/// <summary>Marks the caret bar an <see cref="InputField"/> draws.</summary>
public sealed class InputCaret : Component { }

/// <summary>
/// A one-line text field. Clicking or tapping it (or submitting while it is selected) starts editing: characters
/// arrive from the window's text input (so ñ, á, ¿ type as themselves), Backspace and Delete erase, Left, Right,
/// Home and End move the caret, Enter ends editing and submits, Cancel or leaving the field ends editing. The
/// text never grows beyond <see cref="CharacterLimit"/>. Changing case is left to whoever reads the text.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISubmitHandler, IUpdateSelectedHandler
{
    private const float KeyRepeatDelay = 0.45f, KeyRepeatInterval = 0.04f;
    private readonly StringBuilder edit = new();
    private readonly bool[] keyWasDown = new bool[Enum.GetValues<UiKey>().Length];
    private readonly double[] keyRepeatAt = new double[Enum.GetValues<UiKey>().Length];
    private string text = "";
    private int caret;
    private int characterLimit;
    private bool focused;
    private double caretBlinkStart;
    private Image? caretImage;

    public EventList<string> OnValueChanged { get; private set; } = new();
    /// <summary>Run with the text when editing ends (Enter, cancel, or the field losing the selection).</summary>
    public EventList<string> OnEndEdit { get; private set; } = new();
    /// <summary>Run with the text when Enter ends editing.</summary>
    public EventList<string> OnSubmitText { get; private set; } = new();

    protected internal override void OnCloned()
    {
        OnValueChanged = new EventList<string>();
        OnEndEdit = new EventList<string>();
        OnSubmitText = new EventList<string>();
        caretImage = null;
    }

    /// <summary>Shows the text.</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && text.Length > characterLimit) Text = text[..characterLimit];
        }
    }

    public Color CaretColor { get; set; } = Color.White;
    /// <summary>Seconds for one on-off blink of the caret.</summary>
    public float CaretBlinkRate { get; set; } = 1f;

    /// <summary>The text. Setting it cuts it to the limit, puts the caret at the end and reports the change.</summary>
    public string Text { get => text; set => SetText(value, true); }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value = Clean(value ?? "");
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        bool changed = value != text;
        text = value;
        caret = text.Length;
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(text);
    }

    private static string Clean(string s)
    {
        foreach (char c in s) if (char.IsControl(c)) goto dirty;
        return s;
        dirty:
        var sb = new StringBuilder(s.Length);
        foreach (char c in s) if (!char.IsControl(c)) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>Caret index, 0 (before the first character) to the text length.</summary>
    public int CaretPosition { get => caret; set { caret = Math.Clamp(value, 0, text.Length); caretBlinkStart = Time.RealtimeAsDouble; } }

    /// <summary>True while the field is being edited.</summary>
    public bool IsFocused => focused;

    public override void Awake()
    {
        base.Awake();
        Refresh();
    }

    /// <summary>Selects the field and starts editing.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (!IsSelected) Select();
        if (focused) return;
        focused = true;
        caret = text.Length;
        caretBlinkStart = Time.RealtimeAsDouble;
        for (int i = 0; i < keyWasDown.Length; i++) keyWasDown[i] = true; // keys held at activation (the Enter that opened it) do not act
        Refresh();
    }

    /// <summary>Ends editing (reports the end-of-edit listeners).</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        Refresh();
        OnEndEdit.Invoke(text);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        ActivateInputField();
        CaretPosition = CaretFromScreen(e.Position);
    }

    /// <summary>Submit on a selected field that is not being edited starts editing.</summary>
    public void OnSubmit()
    {
        if (!focused) ActivateInputField();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    public override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Typing and editing keys while focused. Uses navigation, submit and cancel for itself.</summary>
    public bool OnUpdateSelected(IUiInput input)
    {
        if (!focused) return false;
        if (!IsInteractable()) { DeactivateInputField(); return false; }
        bool changed = false;
        var typed = input.TypedText;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (char.IsControl(c)) continue;
            if (characterLimit > 0 && text.Length >= characterLimit) break;
            text = text.Insert(caret, c.ToString());
            caret++;
            changed = true;
        }

        if (Pressed(input, UiKey.Backspace) && caret > 0)
        {
            text = text.Remove(caret - 1, 1);
            caret--;
            changed = true;
        }
        if (Pressed(input, UiKey.Delete) && caret < text.Length)
        {
            text = text.Remove(caret, 1);
            changed = true;
        }
        if (Pressed(input, UiKey.Left)) CaretPosition = caret - 1;
        if (Pressed(input, UiKey.Right)) CaretPosition = caret + 1;
        if (Pressed(input, UiKey.Home)) CaretPosition = 0;
        if (Pressed(input, UiKey.End)) CaretPosition = text.Length;
        bool enter = Pressed(input, UiKey.Enter);

        if (changed)
        {
            caretBlinkStart = Time.RealtimeAsDouble;
            Refresh();
            OnValueChanged.Invoke(text);
        }
        if (enter)
        {
            DeactivateInputField();
            OnSubmitText.Invoke(text);
        }
        else if (input.CancelPressed) DeactivateInputField();
        return true;
    }

    /// <summary>A key's press edge, repeating while held.</summary>
    private bool Pressed(IUiInput input, UiKey key)
    {
        int k = (int)key;
        bool down = input.IsKeyDown(key);
        bool was = keyWasDown[k];
        keyWasDown[k] = down;
        if (!down) return false;
        double now = Time.RealtimeAsDouble;
        if (!was) { keyRepeatAt[k] = now + KeyRepeatDelay; return true; }
        if (key == UiKey.Enter || now < keyRepeatAt[k]) return false;
        keyRepeatAt[k] = now + KeyRepeatInterval;
        return true;
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        UpdateCaret();
    }

    private void Refresh()
    {
        if (TextComponent is { } t && t.GameObject is not null) t.Value = text;
        if (Placeholder is { } p && p.GameObject is not null) p.Enabled = text.Length == 0 && !focused;
        UpdateCaret();
    }

    // --- caret ------------------------------------------------------------------------------------------------

    private void UpdateCaret()
    {
        var t = TextComponent;
        if (t is null || t.GameObject is null) return;
        if (caretImage is null || caretImage.destroyed || caretImage.Transform.Parent != t.Transform)
        {
            caretImage = null;
            var kids = t.Transform.ChildList;
            for (int i = 0; i < kids.Count; i++)
                if (kids[i].GameObject.GetComponent<InputCaret>() is not null) caretImage = kids[i].GameObject.GetComponent<Image>();
            if (caretImage is null)
            {
                var go = new GameObject("Caret", t.Transform);
                go.AddComponent<InputCaret>();
                caretImage = go.AddComponent<Image>();
                caretImage.RaycastTarget = false;
            }
        }
        double phase = CaretBlinkRate <= 0 ? 0 : ((Time.RealtimeAsDouble - caretBlinkStart) % CaretBlinkRate) / CaretBlinkRate;
        bool visible = focused && phase < 0.5;
        caretImage.Enabled = visible;
        caretImage.Color = CaretColor;
        if (!visible) return;
        var font = t.ActiveFont;
        if (font is null) return;
        int scale = Math.Max(1, t.FontScale);
        var rt = caretImage.RectTransform;
        var box = t.RectTransform.Rect;
        var (x, y) = CaretOffset(t, font, scale, box.Width, box.Height);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(scale, font.CellHeight * scale);
        rt.AnchoredPosition = new Vector2(x - scale, -y);
    }

    /// <summary>Caret position from the text box's top-left (canvas units, y down) for a one-line text.</summary>
    private (float x, float y) CaretOffset(Text t, BitmapFont font, int scale, float boxW, float boxH)
    {
        int lineWidth = font.MeasureLine(text) * scale;
        int pen = 0;
        for (int i = 0; i < caret && i < text.Length; i++) pen += font.GlyphFor(text[i]).Advance * scale;
        float start = t.HorizontalAlignment switch
        {
            HorizontalAlignment.Center => MathF.Floor((boxW - lineWidth) / 2f),
            HorizontalAlignment.Right => MathF.Floor(boxW - lineWidth),
            _ => 0,
        };
        int height = font.LineHeight * scale;
        float top = t.VerticalAlignment switch
        {
            VerticalAlignment.Middle => MathF.Floor((boxH - height) / 2f),
            VerticalAlignment.Bottom => MathF.Floor(boxH - height),
            _ => 0,
        };
        return (start + pen, top);
    }

    /// <summary>The caret index nearest to a screen point on the text.</summary>
    private int CaretFromScreen(Vector2 screen)
    {
        var t = TextComponent;
        var font = t?.ActiveFont;
        if (t is null || font is null || !t.RectTransform.ScreenToLocal(screen, out var local)) return text.Length;
        var box = t.RectTransform.Rect;
        int scale = Math.Max(1, t.FontScale);
        int saved = caret;
        caret = 0;
        var (start, _) = CaretOffset(t, font, scale, box.Width, box.Height);
        caret = saved;
        float x = local.X - box.X - start;
        float pen = 0;
        for (int i = 0; i < text.Length; i++)
        {
            float adv = font.GlyphFor(text[i]).Advance * scale;
            if (x < pen + adv / 2) return i;
            pen += adv;
        }
        return text.Length;
    }
}
