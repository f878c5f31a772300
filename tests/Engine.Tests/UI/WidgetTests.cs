/*
 * Exercises sliders, toggles and text fields with simulated pointer, navigation and key input. Bar
 * and Field each build a scene with one widget, run a frame and return the parts a test needs, and
 * the test then owns the scene and disposes it. Type and Key wrap the set-input-then-Step pattern
 * for text fields. Listeners such as values.Add collect every report, so the tests check how often
 * a widget notifies as well as its final value.
 */
using Engine.Tests.Text;
using Engine.Text;
using Engine.UI;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace Engine.Tests.UI;

public class SliderTests
{
    // A 200-wide bar centred at (300, 300): x 200..400 in canvas units, with a fill and a handle.
    private static (UiScene ui, Slider slider, RectTransform fill, RectTransform handle) Bar(bool whole, float min, float max)
    {
        var ui = new UiScene();
        var c = ui.Canvas();
        var go = UiScene.Element("slider", c.Transform, 300, 300, 200, 20);
        go.AddComponent<Image>();
        var fillArea = new GameObject("fill area", go.Transform);
        // Fill and handle sit in areas stretched over the whole bar, so an anchor of 0 to 1 inside
        // them maps straight onto the slider's range.
        RectTransform.Of(fillArea).Stretch();
        var fill = RectTransform.Of(new GameObject("fill", fillArea.Transform));
        fill.Stretch();
        var handleArea = new GameObject("handle area", go.Transform);
        RectTransform.Of(handleArea).Stretch();
        var handle = RectTransform.Of(new GameObject("handle", handleArea.Transform));
        handle.SizeDelta = new Vector2(10, 0);
        var s = go.AddComponent<Slider>();
        s.FillRect = fill;
        s.HandleRect = handle;
        s.WholeNumbers = whole;
        s.MinValue = min;
        s.MaxValue = max;
        ui.Step();
        return (ui, s, fill, handle);
    }

    [Fact]
    public void DraggingSetsTheValueFromThePointerAndRoundsWholeNumbers()
    {
        var (ui, s, fill, handle) = Bar(whole: true, 0, 10);
        using var _ = ui;
        var values = new List<float>();
        s.OnValueChanged.AddListener(values.Add);

        ui.Input.MousePosition = UiScene.ScreenPoint(262, 300);   // 31 % along: 3.1 rounds to 3
        ui.Input.MouseLeftPressed = true;
        ui.Step();
        Assert.Equal(3, s.Value);
        ui.Input.MousePosition = UiScene.ScreenPoint(266, 305);   // 33 %: still 3, no report
        ui.Step();
        ui.Input.MousePosition = UiScene.ScreenPoint(500, 290);   // past the end: clamped to the maximum
        ui.Step();
        ui.Input.MouseLeftPressed = false;
        ui.Step();
        // Three pointer positions give two reports, because 3.1 and 3.3 both round to 3 and an
        // unchanged value is not reported.
        Assert.Equal(new[] { 3f, 10f }, values);
        // The slider shows its value by moving anchors: the fill's right anchor and the handle's
        // anchor both sit at the normalized value, 1 at the maximum.
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        Assert.Equal(1, handle.AnchorMin.X);
    }

    [Fact]
    public void KeyboardStepsAlongTheBarAndNavigatesAcrossIt()
    {
        var (ui, s, _, _) = Bar(whole: true, 0, 5);
        using var __ = ui;
        // Placed 100 under the bar on the same canvas, so that a downward move has somewhere to
        // go.
        var below = UiScene.Button("below", s.Transform.Parent!, 300, 200);
        ui.Step();
        s.Select();
        // With game time stopped, the moves below show that keyboard control does not depend on
        // it, as in a pause menu.
        Time.TimeScale = 0;
        ui.Navigate(new Vector2(1, 0));
        ui.Navigate(new Vector2(1, 0));
        Assert.Equal(2, s.Value);
        ui.Navigate(new Vector2(-1, 0));
        ui.Navigate(new Vector2(-1, 0));
        // The third step left starts from 0 and is clamped there, and the selection stays on the
        // slider.
        ui.Navigate(new Vector2(-1, 0));
        Assert.Equal(0, s.Value);
        ui.Navigate(new Vector2(0, -1));
        Assert.Equal(below.GameObject, ui.Events.CurrentSelected);
    }

    /// <summary>
    /// A fractional slider moves by a tenth of its range, so 0 to 20 gives 2. A whole-number slider
    /// moves by 1, even over 0 to 100.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1f, 0.1f)]
    [InlineData(false, 0f, 20f, 2f)]
    [InlineData(true, 0f, 100f, 1f)]
    public void KeyboardStepDependsOnTheRange(bool whole, float min, float max, float step)
    {
        var (ui, s, _, _) = Bar(whole, min, max);
        using var _ = ui;
        s.Select();
        ui.Navigate(new Vector2(1, 0));
        // Bar never sets Value, so the slider starts at its minimum and one move right lands on
        // min + step.
        Assert.Equal(min + step, s.Value, 4);
    }

    [Fact]
    public void ValuesAreClampedAndSilentSetsDoNotReport()
    {
        var (ui, s, _, _) = Bar(whole: false, -1, 1);
        using var _ = ui;
        int reports = 0;
        s.OnValueChanged.AddListener(_ => reports++);
        s.Value = 7;
        Assert.Equal(1, s.Value);
        // NaN falls back to the minimum, and that change is reported like any other.
        s.Value = float.NaN;
        Assert.Equal(-1, s.Value);
        s.SetValueWithoutNotify(0.5f);
        // On a range of -1 to 1, 0.5 is (0.5 + 1) / 2 = 0.75 of the way along.
        Assert.Equal(0.75f, s.NormalizedValue, 4);
        // The sets to 7 and NaN report once each, and the silent set adds none.
        Assert.Equal(2, reports);
    }

    [Fact]
    public void ToggleFlipsOnClickAndSubmit()
    {
        using var ui = new UiScene();
        var c = ui.Canvas();
        var go = UiScene.Element("toggle", c.Transform, 300, 300, 40, 40);
        go.AddComponent<Image>();
        var check = new GameObject("check", go.Transform).AddComponent<Image>();
        var t = go.AddComponent<Toggle>();
        t.Graphic = check;
        var states = new List<bool>();
        t.OnValueChanged.AddListener(states.Add);
        ui.Step();
        Assert.False(check.Enabled);
        ui.Click(300, 300);
        // Submit goes to the selected object. Nothing here calls Select, so it is the click that
        // leaves the toggle selected.
        ui.Submit();
        Assert.Equal(new[] { true, false }, states);
    }
}

public class InputFieldTests
{
    /// <summary>
    /// A limit of 0 means no limit: the tests that leave it out hold texts of up to 26 letters.
    /// </summary>
    private static (UiScene ui, InputField field, UiText label) Field(int limit = 0)
    {
        var ui = new UiScene();
        BitmapFont.Default = FontFiles.Font;
        var c = ui.Canvas();
        var go = UiScene.Element("field", c.Transform, 300, 300, 200, 30);
        go.AddComponent<Image>();
        var label = new GameObject("text", go.Transform).AddComponent<UiText>();
        label.RectTransform.Stretch();
        var placeholder = new GameObject("placeholder", go.Transform).AddComponent<UiText>();
        placeholder.Value = "Nombre";
        var f = go.AddComponent<InputField>();
        f.TextComponent = label;
        f.Placeholder = placeholder;
        f.CharacterLimit = limit;
        ui.Step();
        return (ui, f, label);
    }

    /// <summary>
    /// The text is offered for one frame only, since Step clears one-frame input afterwards.
    /// </summary>
    private static void Type(UiScene ui, string s) { ui.Input.TypedText = s; ui.Step(); }

    /// <summary>
    /// Down for one frame and up for the next, which is too short to start key repeat, so each call
    /// is a single press.
    /// </summary>
    private static void Key(UiScene ui, UiKey key)
    {
        ui.Input.SetKey(key, true);
        ui.Step();
        ui.Input.SetKey(key, false);
        ui.Step();
    }

    [Fact]
    public void TypesSpanishLettersEditsAtTheCaretAndEndsOnEnter()
    {
        var (ui, f, label) = Field();
        using var _ = ui;
        var changes = new List<string>();
        var ends = new List<string>();
        f.OnValueChanged.AddListener(changes.Add);
        f.OnEndEdit.AddListener(ends.Add);

        Type(ui, "niño");                   // ignored: not editing yet
        Assert.Equal("", f.Text);
        ui.Click(300, 300);
        Assert.True(f.IsFocused);
        Assert.False(f.Placeholder!.Enabled);
        Type(ui, "Pe\u0001ña");             // control characters are dropped
        Type(ui, "¿");
        Assert.Equal("Peña¿", f.Text);
        Key(ui, UiKey.Backspace);
        // From here the caret goes to 0, Delete removes "P", Right moves past "e", and "x" goes in
        // at index 1. That leaves "exña" with the caret at 2.
        Key(ui, UiKey.Home);
        Key(ui, UiKey.Delete);
        Key(ui, UiKey.Right);
        Type(ui, "x");
        Assert.Equal("exña", f.Text);
        Assert.Equal(2, f.CaretPosition);
        Assert.Equal("exña", label.Value);
        Key(ui, UiKey.End);
        Assert.Equal(4, f.CaretPosition);
        Key(ui, UiKey.Enter);
        Assert.False(f.IsFocused);
        Type(ui, "z");
        Assert.Equal("exña", f.Text);
        // Caret moves such as Home, Right and End change no text and so add nothing to this list.
        Assert.Equal(new[] { "Peña", "Peña¿", "Peña", "eña", "exña" }, changes);   // one report per edit
        Assert.Equal(new[] { "exña" }, ends);
    }

    [Fact]
    public void CharacterLimitHoldsForTypingAndAssignment()
    {
        var (ui, f, _) = Field(limit: 4);
        using var _ = ui;
        f.ActivateInputField();
        Type(ui, "abcdef");
        Assert.Equal("abcd", f.Text);
        // Assignment is cut to the limit just as typing is, and the caret stays within the
        // shortened text.
        f.Text = "xyzxyz";
        Assert.Equal("xyzx", f.Text);
        Assert.Equal(4, f.CaretPosition);
    }

    [Fact]
    public void HeldBackspaceRepeatsAfterADelay()
    {
        var (ui, f, _) = Field();
        using var _ = ui;
        // Long enough that the held key cannot run out of letters, which would hide the repeats.
        f.Text = "abcdefghijklmnopqrstuvwxyz";
        f.ActivateInputField();
        ui.Step();
        ui.Input.SetKey(UiKey.Backspace, true);
        ui.Step(27);                                  // 0.45 s: only the first press
        Assert.Equal(25, f.Text.Length);
        ui.Step(6);                                   // then every 0.04 s
        // Six frames are 0.1 s, about two and a half repeats. The range allows two to five
        // deletions, so it does not hang on the exact frame a repeat lands on.
        Assert.InRange(f.Text.Length, 20, 23);
    }

    [Fact]
    public void EditingKeepsArrowsAndEnterFromNavigatingAndLeavingEndsTheEdit()
    {
        var (ui, f, _) = Field();
        using var _ = ui;
        var other = UiScene.Button("other", f.Transform.Parent!, 300, 200);
        var ends = new List<string>();
        f.OnEndEdit.AddListener(ends.Add);
        ui.Step();
        f.Select();
        ui.Submit();                                   // submit on a selected field starts editing
        Assert.True(f.IsFocused);
        // Submit and the Enter key are separate inputs here, so the test sets both to imitate one
        // real press still held in the next frame.
        ui.Input.SetKey(UiKey.Enter, true);            // the Enter that opened it does not close it
        ui.Step();
        Assert.True(f.IsFocused);
        ui.Input.SetKey(UiKey.Enter, false);
        ui.Navigate(new Vector2(0, -1));
        // The button 100 below would be the natural target, but while editing the selection must
        // stay on the field.
        Assert.Equal(f.GameObject, ui.Events.CurrentSelected);
        ui.Click(300, 200);                            // clicking elsewhere ends editing
        Assert.False(f.IsFocused);
        // Losing focus reports the end of the edit exactly once.
        Assert.Single(ends);
    }

    [Fact]
    public void CaretSitsAfterTheTypedText()
    {
        var (ui, f, label) = Field();
        using var _ = ui;
        f.CaretBlinkRate = 1000;
        f.ActivateInputField();
        Type(ui, "AB");
        // The field keeps its caret as the label's first child, so adding another child ahead of
        // it would break this lookup.
        var caret = label.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        Assert.True(caret.Enabled);
        Assert.Equal(FontFiles.Font.MeasureLine("AB") + 1 - 1, caret.RectTransform.AnchoredPosition.X);
    }
}
