using Engine.Input;
using Engine.UI;
using GloamKnights.Progression;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Game.Tests.Progression;

/// <summary>The skin and pet selectors under the keyboard, one cursor for both: Left and Right browse and nothing
/// else, Up and Down walk the buttons, a tap shorter than a frame still browses.</summary>
public class SelectorKeysTests
{
    private sealed class Strip
    {
        public required Action Open;
        public required Func<int> Index;
        public required Func<int> Count;
    }

    private static Strip Of(SelectorRig rig, string which) => which == "skins"
        ? new Strip { Open = rig.Skins.StartUI, Index = () => rig.Skins.currentSkinIndex, Count = () => rig.Skins.allSkins.Count }
        : new Strip { Open = rig.Pets.StartUI, Index = () => rig.Pets.currentPetIndex, Count = () => rig.Pets.allPets.Count };

    private static string? Focused => EventSystem.Current?.CurrentSelectedGameObject?.Name;

    [Theory]
    [InlineData("skins")]
    [InlineData("pets")]
    public void Left_and_Right_browse_without_moving_the_focus_and_a_one_frame_tap_browses_once(string which)
    {
        using var rig = new SelectorRig();
        var keys = new InjectedDevices(rig.H.Runtime);
        var strip = Of(rig, which);
        strip.Open();
        rig.H.StepSeconds(0.3f);             // past the guard against the opening press
        int start = strip.Index(), n = strip.Count();
        string? focus = Focused;
        Assert.Equal(which == "skins" ? "Use" : "Buy", focus);   // no pet is owned on a first run

        keys.Tap(Keys.Right);                 // down and up between two frames
        rig.H.Step();
        Assert.Equal((start + 1) % n, strip.Index());
        Assert.Equal(focus, Focused);
        rig.H.StepSeconds(0.25f);
        keys.Tap(Keys.Left);
        rig.H.Step();
        Assert.Equal(start, strip.Index());
        Assert.Equal(focus, Focused);

        // A tap inside the repeat window is kept, not lost: it browses when the window ends.
        keys.Tap(Keys.Right);
        rig.H.Step();
        Assert.Equal(start, strip.Index());
        rig.H.StepSeconds(0.25f);
        Assert.Equal((start + 1) % n, strip.Index());

        // Two taps within one frame are two steps, the second once the repeat guard allows.
        keys.Tap(Keys.Right);
        keys.Tap(Keys.Right);
        rig.H.StepSeconds(0.5f);
        Assert.Equal((start + 3) % n, strip.Index());
    }

    [Fact]
    public void Up_and_Down_walk_the_skin_strips_buttons_and_Enter_presses_the_focused_one()
    {
        using var rig = new SelectorRig();
        var keys = new InjectedDevices(rig.H.Runtime);
        rig.Skins.StartUI();
        rig.H.StepSeconds(0.3f);
        Assert.Equal("Use", Focused);
        Tap(rig, keys, Keys.Right);
        Tap(rig, keys, Keys.Right);
        Assert.Equal("Use", Focused);
        Tap(rig, keys, Keys.Down);
        Assert.Equal("Editor", Focused);
        Tap(rig, keys, Keys.Down);
        Assert.Equal("List", Focused);
        Tap(rig, keys, Keys.Up);
        Tap(rig, keys, Keys.Up);
        Assert.Equal("Use", Focused);
        Tap(rig, keys, Keys.Down);
        Tap(rig, keys, Keys.Down);
        Tap(rig, keys, Keys.Enter);           // LISTA, reached with Down, opens with Enter
        Assert.True(rig.Skins.listPanel!.ActiveSelf);
    }

    [Fact]
    public void Up_passes_over_a_hidden_buy_button()
    {
        using var rig = new SelectorRig();
        var keys = new InjectedDevices(rig.H.Runtime);
        rig.Skins.StartUI();
        rig.Skins.unlockSkinButton!.SetActive(false);
        rig.H.StepSeconds(0.3f);
        Tap(rig, keys, Keys.Up);              // Buy is hidden: the ring goes on to the last button
        Assert.Equal("Code", Focused);
    }

    private static void Tap(SelectorRig rig, InjectedDevices keys, Keys key)
    {
        keys.Tap(key);
        rig.H.Step();
        rig.H.StepSeconds(0.25f);
    }
}
