/*
 * Builds the accessibility page and keeps its rows in step with AccessibilityOptions, which holds
 * the settings; the page keeps no copy of them. Build lays out four value rows and a back button,
 * wires each row to a method here and leaves the page hidden. A change writes the option first and
 * then calls Refresh, which reads all four options back into the labels. Enabling the page
 * refreshes too, so a value changed while it was closed shows when it opens.
 */
using Engine;
using Engine.UI;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;
using GloamKnights.Accessibility;

namespace GloamKnights.FrontEnd;

/// <summary>
/// The options' accessibility page: screen shake, softened flashes, the game's speed and the invincibility assist.
/// Left and right (or a click) change the focused row; each change is stored and applies at once.
/// </summary>
public class AccessibilityPanel : Behaviour
{
    public const string Title = "ACCESIBILIDAD";
    public const string ShakeCaption = "TEMBLOR DE PANTALLA", FlashesCaption = "DESTELLOS SUAVES",
        SpeedCaption = "VELOCIDAD DEL JUEGO", InvincibleCaption = "INVENCIBILIDAD", BackCaption = "VOLVER";
    public const string Hint = "Los cambios se aplican al momento";

    /// <summary>
    /// Null until Build fills them through the out arguments of Choice; Refresh checks each one, so
    /// it can run before they exist.
    /// </summary>
    public UiText? shakeValue, flashesValue, speedValue, invincibleValue;
    public readonly List<Selectable> rows = new();

    public override void OnEnable() => Refresh();

    /// <summary>Shows the stored values.</summary>
    public void Refresh()
    {
        // This option is stored inverted: ScreenShakeOff = false shows On, while the other two
        // switches show On for true.
        if (shakeValue is not null) shakeValue.Value = AccessibilityOptions.ScreenShakeOff ? OptionsPanel.Off : OptionsPanel.On;
        if (flashesValue is not null) flashesValue.Value = AccessibilityOptions.SoftFlashes ? OptionsPanel.On : OptionsPanel.Off;
        if (speedValue is not null) speedValue.Value = $"{AccessibilityOptions.GameSpeedPercent} %";
        if (invincibleValue is not null) invincibleValue.Value = AccessibilityOptions.Invincible ? OptionsPanel.On : OptionsPanel.Off;
    }

    public void ToggleShake() { AccessibilityOptions.ScreenShakeOff = !AccessibilityOptions.ScreenShakeOff; Refresh(); }
    public void ToggleFlashes() { AccessibilityOptions.SoftFlashes = !AccessibilityOptions.SoftFlashes; Refresh(); }
    public void ToggleInvincible() { AccessibilityOptions.Invincible = !AccessibilityOptions.Invincible; Refresh(); }

    /// <summary>One step of 10 % slower (−1) or faster (+1), stopping at 50 % and 100 %.</summary>
    public void StepSpeed(int by)
    {
        // Refresh reads the property back, so the label shows what it holds after the assignment,
        // not the sum made here. From 90 with a step of 10, by = −1 assigns 80.
        AccessibilityOptions.GameSpeedPercent += by * AccessibilityOptions.SpeedStepPercent;
        Refresh();
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Vertical offsets given to the rows: −140, −210, −280 and −350. The hint follows at −140 −
    /// 280 + 6 = −414, so a further row means moving the hint as well.
    /// </summary>
    private const float Top = -140, Step = 70;

    /// <summary>Builds the page (hidden) under <paramref name="canvas"/>; <paramref name="back"/> runs on "VOLVER" and Escape.</summary>
    public static AccessibilityPanel Build(Transform canvas, Action back)
    {
        var root = UiKit.Stretched("AccessibilityMenu", canvas);
        UiKit.Fill(root, new Color(0x14, 0x0f, 0x1c, 0xd0));
        var panel = UiKit.Element("Panel", root.Transform, Centre, Centre, Vector2.Zero, new Vector2(880, 560));
        UiKit.Picture(panel, "panel_dark", sliced: true);
        UiKit.Label(UiKit.Element("Title", panel.Transform, new Vector2(0.5f, 1), Centre, new Vector2(0, -52), new Vector2(800, 56)), Title, TextSize.Heading, UiKit.Gold);

        var page = root.GameObject.AddComponent<AccessibilityPanel>();
        // A two-valued row passes the same toggle for both directions, since either one flips it;
        // only the speed row needs separate steps down and up.
        page.rows.Add(OptionsPanel.Choice(panel.Transform, ShakeCaption, Top, out page.shakeValue!, page.ToggleShake, page.ToggleShake));
        page.rows.Add(OptionsPanel.Choice(panel.Transform, FlashesCaption, Top - Step, out page.flashesValue!, page.ToggleFlashes, page.ToggleFlashes));
        page.rows.Add(OptionsPanel.Choice(panel.Transform, SpeedCaption, Top - 2 * Step, out page.speedValue!, () => page.StepSpeed(-1), () => page.StepSpeed(1)));
        page.rows.Add(OptionsPanel.Choice(panel.Transform, InvincibleCaption, Top - 3 * Step, out page.invincibleValue!, page.ToggleInvincible, page.ToggleInvincible));
        UiKit.Label(UiKit.Element("Hint", panel.Transform, new Vector2(0.5f, 1), Centre, new Vector2(0, Top - 4 * Step + 6), new Vector2(820, 36)), Hint, TextSize.Small, UiKit.Bone);

        var done = UiKit.Button("Back", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(260, 56), "button", BackCaption, out var doneLabel);
        UiKit.Size(doneLabel, TextSize.Small);
        done.OnClick.AddListener(back);
        page.rows.Add(done);
        // Up and down form a ring, which is why the back button joins the list before this loop.
        // With 5 rows, up from row 0 gives (0 + 4) % 5 = 4 and down from row 4 gives 0; adding
        // Count keeps the remainder from going negative.
        for (int i = 0; i < page.rows.Count; i++)
            page.rows[i].Navigation = new Navigation
            {
                Mode = NavigationMode.Explicit,
                SelectOnUp = page.rows[(i + page.rows.Count - 1) % page.rows.Count],
                SelectOnDown = page.rows[(i + 1) % page.rows.Count],
            };
        root.GameObject.AddComponent<CancelCloses>().close = back;
        root.GameObject.SetActive(false);
        return page;
    }

    /// <summary>
    /// Needs the rows Build adds; on an empty list the index throws.
    /// </summary>
    public Selectable FirstRow => rows[0];
}
