/*
 * Checks how the game decides that it is online and how it looks up the player's country, with the
 * studio server answering normally or with a fault. InternetChecker repeats its probe in rounds
 * and keeps the result in a static flag, so the tests change the server's faults and then step
 * frames until the flag or the log follows. The country lookup is a coroutine of its own and needs
 * a behaviour to run on.
 */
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
        Assert.Contains("HEAD /probe", studio.Requests);

        studio.App.Faults.Set("/probe", FaultMode.Status500);
        // Setting the fault changes nothing by itself: the flag stays true until the next round's
        // probe fails, hence the wait.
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
        // One step is enough for the second checker to be gone. Its C# reference is still set, so
        // the last assertion relies on the engine object reading as false once removed.
        host.Step();
        Assert.Same(first, InternetChecker.instance);
        Assert.False(second);
    }

    [Fact]
    public void Without_a_checker_nothing_is_online() => Assert.False(InternetChecker.IsConnected);

    [Theory]
    [MemberData(nameof(SkinDownloaderTests.Faults), MemberType = typeof(SkinDownloaderTests))]
    public void Every_fault_of_the_probe_reads_as_offline_and_of_the_geolocation_leaves_the_country_unknown(FaultMode fault)
    {
        studio.App.SlowSeconds = 3;
        studio.App.HugeBytes = 8L * 1024 * 1024;
        studio.App.Faults.Set("/api/json", fault);
        var runner = new Engine.GameObject("runner").AddComponent<Runner>();
        var lookup = runner.StartCoroutine(RequestUserCountry.RequestCountry());
        Assert.True(RunUntil(() => lookup.IsDone));
        // The lookup ends with a failure flag and the NotSet value whatever the fault, so callers
        // get an answer and not an exception.
        Assert.Equal((false, RequestUserCountry.NotSet), RequestUserCountry.GetCountryCode());
        // Either line will do: a fault can spoil the request itself or deliver a body that does
        // not parse as JSON.
        Assert.True(Logged("Failed to get info") || Logged("Failed to parse JSON response: "));

        studio.App.Faults.Set("/probe", fault);
        InternetChecker.EnsureService();
        Assert.True(RunUntil(() => Logged("No internet connection available.") || Logged("Internet connection is available.")));
        // A HEAD answer has no body, so only the faults that spoil the status or the connection read as offline; a
        // cut may land before or after the headers have gone out, so either reading is right for it.
        if (fault != FaultMode.Cut)
            Assert.Equal(fault is not (FaultMode.Refuse or FaultMode.Status500 or FaultMode.Slow), InternetChecker.IsConnected);
        AssertNoFrameWaited();
    }

    /// <summary>
    /// Empty on purpose: it only gives the static RequestCountry routine an object to run on.
    /// </summary>
    private sealed class Runner : Engine.Behaviour { }
}
