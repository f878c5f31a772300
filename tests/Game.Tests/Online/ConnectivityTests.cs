using GloamKnights.Online;
using StudioServer;

namespace Game.Tests.Online;

public sealed class ConnectivityTests : OnlineTest
{
    public ConnectivityTests(StudioFixture studio) : base(studio) { }

    [Fact]
    public void The_probe_sets_the_flag_and_a_failing_probe_clears_it_at_the_next_round()
    {
        host.FrameSeconds = 0.25f; // ten seconds of the probe's real-time clock pass in 40 frames
        Online();
        Assert.True(Logged("Internet connection is available."));
        Assert.Contains("HEAD /probe", studio.App.Requests);

        studio.App.Faults.Set("/probe", FaultMode.Status500);
        Assert.True(RunUntil(() => !InternetChecker.IsConnected));
        Assert.True(Logged("<color=red>No internet connection available.</color>"));

        studio.App.Faults.Clear();
        Assert.True(RunUntil(() => InternetChecker.IsConnected));
    }

    [Fact]
    public void A_second_checker_removes_itself()
    {
        var first = InternetChecker.EnsureService();
        var second = new Engine.GameObject("another").AddComponent<InternetChecker>();
        host.Step();
        Assert.Same(first, InternetChecker.instance);
        Assert.False(second);
    }

    [Fact]
    public void Without_a_checker_nothing_is_online() => Assert.False(InternetChecker.IsConnected);
}
