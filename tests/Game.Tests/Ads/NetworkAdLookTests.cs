using Engine.UI;
using Game.Tests.Hud;
using GloamKnights.Ads.Network;

namespace Game.Tests.Ads;

/// <summary>The network ad's screen keeps its words readable over the bright pictures: each line sits on a dark
/// plate, and a plate with nothing left to say goes.</summary>
public class NetworkAdLookTests
{
    [Fact]
    public void The_reward_line_sits_on_a_plate_and_the_emptied_countdown_leaves_no_box()
    {
        using var h = new HudHost();
        NetworkAdScreen? ad = null;
        h.Scene(() => ad = NetworkAdScreen.Build(SimulatedAdNetwork.Of(h.Runtime)));
        h.Step();
        ad!.Show(NetworkAdKind.Rewarded, h.AdNetwork, _ => { });
        h.Step(2);
        Assert.True(ad.hintPlate!.ActiveInHierarchy);
        var plate = RectTransform.Of(ad.hintPlate).ScreenRect;
        var line = ad.hintText!.RectTransform.ScreenRect;
        Assert.True(line.Left >= plate.Left && line.Right <= plate.Right && line.Top >= plate.Top && line.Bottom <= plate.Bottom,
            "the reward line runs off its plate");
        Assert.NotEmpty(ad.hintText.Value);
        Assert.True(ad.countdownPlate!.ActiveSelf);

        h.StepSeconds(h.AdNetwork.rewardedSeconds + 0.2f);
        Assert.False(ad.countdownPlate.ActiveSelf);
        Assert.True(ad.closeButton!.GameObject.ActiveSelf);
        ad.Close();

        ad.Show(NetworkAdKind.Interstitial, h.AdNetwork, _ => { });
        h.Step(2);
        Assert.False(ad.hintPlate.ActiveSelf);        // no reward, no line, no empty plate
        Assert.True(ad.countdownPlate.ActiveSelf);
        ad.Close();
    }
}
