/*
 * Checks the heart row and the XP bar against a player built by PlayerRig. The constructor
 * registers the HUD's templates, builds the row for that player and steps one frame, so each test
 * starts from a row that is already drawn. One test sets health by hand and calls DrawHearts
 * itself; the others act on the player and expect the HUD to follow.
 */
using Engine;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;

namespace Game.Tests.Player;

public sealed class HeartsHudTests : IDisposable
{
    private readonly PlayerRig rig;
    private readonly Heart_Manager row;

    public HeartsHudTests()
    {
        Log.ToConsole = false;
        ContentRoot.SetOverride(ContentRoot.FindRepositoryContent());
        rig = PlayerRig.Create();
        new HeartsHud().Register(rig.Host.Runtime.Templates);
        row = HeartsHud.Build(rig.Player);
        rig.Step();
    }

    public void Dispose()
    {
        FreshHost.CloseLast();
        ContentRoot.SetOverride(null);
    }

    /// <summary>
    /// The row has one heart per two points of maximum, rounded up, filled from the left: 5 of 5
    /// gives three hearts, the last one half; 6 points with 1 left give half, empty, empty. Health
    /// below zero draws like zero, and a maximum of 0 draws no hearts.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "full half")]
    [InlineData(5, 4, "full full empty")]
    [InlineData(5, 5, "full full half")]
    [InlineData(6, 1, "half empty empty")]
    [InlineData(4, 0, "empty empty")]
    [InlineData(4, -3, "empty empty")]
    [InlineData(1, 1, "half")]
    [InlineData(0, 0, "")]
    public void Hearts_show_two_points_each_with_half_hearts_for_odd_values(int max, int current, string expected)
    {
        rig.Player.maxHealth = max;
        rig.Player.currentHealth = current;
        row.DrawHearts();
        var shown = string.Join(" ", row.hearts.Select(h => h.Shown?.Name.Replace("heart_", "")));
        Assert.Equal(expected, shown);
        // The row was drawn before with the rig's own health, so hearts left over from that
        // drawing must not stay visible.
        int shownChildren = 0;
        for (int i = 0; i < row.Transform.ChildCount; i++)
            if (row.Transform.GetChild(i).GameObject.ActiveSelf) shownChildren++;
        Assert.Equal(row.hearts.Count, shownChildren);
    }

    [Fact]
    public void Damage_and_armour_redraw_the_row()
    {
        rig.Player.TakeDamage(1, default);
        Assert.Equal(new[] { "heart_full", "heart_empty" }, row.hearts.Select(h => h.Shown?.Name));
        rig.Player.EquipArmor(new GloamKnights.Player.Equipment.ArmorBase { extraHearts = 2 });
        // extraHearts counts points, not pictures: 2 more points add one heart to the two already
        // there.
        Assert.Equal(3, row.hearts.Count);
    }

    [Fact]
    public void A_level_up_sends_the_bar_back_toward_the_remainder_smoothly()
    {
        var xp = XPHud_Script.Instance!;
        // 9 XP fill the bar to 0.9. Another 3 make 12, which passes the level at 10 and leaves 2,
        // so the bar has to fall to 0.2. It nears both targets gradually, hence ranges that lie on
        // one side of the target.
        rig.Player.AddXP(9);
        rig.StepSeconds(2f);
        Assert.InRange(xp.Fill!.FillAmount, 0.89f, 0.9f);
        rig.Player.AddXP(3);
        Assert.Equal("1", xp.XPText!.Value);
        rig.Step();
        float oneFrame = xp.Fill.FillAmount;
        // One frame later the bar must still be on its way; a jump straight to 0.2 fails here.
        Assert.InRange(oneFrame, 0.21f, 0.9f);
        rig.StepSeconds(0.2f);
        Assert.InRange(xp.Fill.FillAmount, 0.21f, oneFrame - 0.1f);
        rig.StepSeconds(2f);
        Assert.InRange(xp.Fill.FillAmount, 0.2f, 0.21f);
    }
}
