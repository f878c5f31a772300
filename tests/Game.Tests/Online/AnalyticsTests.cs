/*
 * Runs the game's analytics client against a live StudioServer backend and checks what the server
 * recorded and what the client logged. Faults and stored ids are set before
 * VelkoraAnalytics.Instance is first read, so that the first send already meets them. Tests then
 * run frames until SendsFinished reaches the expected count, and only after that read the events
 * back through EventsOf. The last test skips the client and posts bodies straight to the server.
 */
using Engine.Storage;
using GloamKnights.Ads;
using GloamKnights.Foundation;
using GloamKnights.Online;
using StudioServer;

namespace Game.Tests.Online;

public sealed class AnalyticsTests : OnlineTest
{
    public AnalyticsTests(StudioFixture studio) : base(studio) { }

    /// <summary>
    /// The server's latest events can include those of other players, so they are filtered by id.
    /// Sorting by the event's Id restores the order in which the server recorded them.
    /// </summary>
    private IReadOnlyList<StoredEvent> EventsOf(string player) =>
        studio.App.Events.LatestAsync(1000).GetAwaiter().GetResult().Where(e => e.PlayerId == player).OrderBy(e => e.Id).ToList();

    [Fact]
    public void A_first_launch_sends_one_welcome_then_one_entry_once_the_table_has_loaded_in_the_exact_compact_form()
    {
        var analytics = VelkoraAnalytics.Instance;
        string id = analytics.playerID;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, PlayerPrefs.GetString(StoredKeys.PlayerId));
        // The entry event waits for the table this service loads. Tests that leave the service out
        // see the welcome as the only send.
        RequestAdInfo.EnsureService(AdsManagement.EnsureService().GameObject, settings);

        Assert.True(RunUntil(() => analytics.SendsFinished == 2));

        var events = EventsOf(id);
        Assert.Equal(new[] { "Welcome", "PlayerEnteredGame" }, events.Select(e => e.EventName));
        // Whole strings are compared because field order and spacing matter: the backend refuses
        // the same data in another form, as the last test shows.
        Assert.Equal($"{{\"playerID\":\"{id}\"}}", events[0].Body);
        Assert.Equal($"{{\"playerID\":\"{id}\",\"gameName\":\"gloamknights\",\"platform\":\"Android\"}}", events[1].Body);
        Assert.True(Logged("Success (Welcome): {\"ok\":true"));
    }

    [Fact]
    public void The_entry_waits_for_a_slow_welcome_so_the_backend_always_hears_the_welcome_first()
    {
        // The welcome is held up while the table loads at once: sent side by side, the entry would land first.
        studio.App.SlowSeconds = 0.6;
        // Only the welcome's address is slowed, so an entry sent without waiting would overtake it
        // and reverse the recorded order.
        studio.App.Faults.Set("/Interact/Welcome", FaultMode.Slow);
        var analytics = VelkoraAnalytics.Instance;
        RequestAdInfo.EnsureService(AdsManagement.EnsureService().GameObject, settings);

        Assert.True(RunUntil(() => analytics.SendsFinished == 2));

        Assert.Equal(new[] { "Welcome", "PlayerEnteredGame" }, EventsOf(analytics.playerID).Select(e => e.EventName));
        AssertNoFrameWaited();
    }

    [Fact]
    public void A_garbage_answer_is_no_acknowledgement_and_reaches_the_log_escaped_and_cut()
    {
        studio.App.Faults.Set("/Interact/*", FaultMode.Garbage);
        var analytics = VelkoraAnalytics.Instance;

        Assert.True(RunUntil(() => analytics.SendsFinished == 1));

        Assert.False(Logged("Success (Welcome)"));
        // Exactly one such line may exist. The checks below require that it holds no control
        // characters, stays under 400 characters with its prefix, and ends with the note on
        // length.
        var line = Assert.Single(log, l => l.Text.StartsWith("Error (Welcome): the answer is not the backend's acknowledgement: ", StringComparison.Ordinal)).Text;
        Assert.DoesNotContain(line, c => char.IsControl(c));
        Assert.True(line.Length < 400, $"{line.Length} characters logged");
        Assert.EndsWith(" characters)", line);
    }

    [Fact]
    public void A_later_launch_keeps_its_id_and_sends_no_welcome_and_ad_events_carry_their_type()
    {
        // An id already in storage is what marks a later launch. With no welcome due and no ad
        // table requested, the two finished sends can only be the ad events.
        PlayerPrefs.SetString(StoredKeys.PlayerId, "0123456789abcdef0123456789abcdee");
        var analytics = VelkoraAnalytics.Instance;
        analytics.PlayerWatchedAd("Rewarded");
        analytics.PlayerWatchedAd("Interstitial");

        Assert.True(RunUntil(() => analytics.SendsFinished == 2));

        var events = EventsOf("0123456789abcdef0123456789abcdee");
        Assert.Equal(new[] { "PlayerWatchedAd", "PlayerWatchedAd" }, events.Select(e => e.EventName));
        // Both sides are sorted because the two sends may reach the server in either order.
        Assert.Equal(new[] { "Rewarded", "Interstitial" }.Order(), events.Select(e => System.Text.Json.JsonDocument.Parse(e.Body).RootElement.GetProperty("adType").GetString()).Order());
        Assert.EndsWith(",\"platform\":\"Android\",\"adType\":\"Rewarded\"}", events.Single(e => e.Body.Contains("Rewarded")).Body);
    }

    [Theory]
    [InlineData(FaultMode.Status500)]
    [InlineData(FaultMode.Refuse)]
    [InlineData(FaultMode.Slow)]
    [InlineData(FaultMode.Cut)]
    [InlineData(FaultMode.Huge)]
    [InlineData(FaultMode.Garbage)]
    public void A_failed_send_is_logged_once_and_dropped(FaultMode fault)
    {
        // Long enough for the slow row to end as a failure, since that row too expects an error
        // line.
        studio.App.SlowSeconds = 3;
        studio.App.Faults.Set("/Interact/*", fault);
        var analytics = VelkoraAnalytics.Instance;

        Assert.True(RunUntil(() => analytics.SendsFinished == 1));
        // A repeated send would need time to show itself, so frames run a little longer before the
        // counts are checked.
        RunFor(0.2);

        // The server may have recorded it before the answer went wrong (a cut or late answer); never twice.
        Assert.True(EventsOf(analytics.playerID).Count <= 1);
        // Exactly one error line, whichever fault was set. A second would mean the send was tried
        // or reported again.
        Assert.Equal(1, log.Count(l => l.Text.StartsWith("Error (Welcome): ", StringComparison.Ordinal)));
        Assert.Equal(1, analytics.SendsFinished);
    }

    /// <summary>
    /// The second row differs from the accepted first one only by a space after the brace, and the
    /// fourth puts gameName before playerID. Both get 400, so being valid JSON is not enough.
    /// </summary>
    [Theory]
    [InlineData("Welcome", "{\"playerID\":\"0123456789abcdef0123456789abcdef\"}", 200)]
    [InlineData("Welcome", "{ \"playerID\":\"0123456789abcdef0123456789abcdef\"}", 400)]
    [InlineData("Welcome", "{\"playerID\":\"NOT-HEX\"}", 400)]
    [InlineData("PlayerEnteredGame", "{\"gameName\":\"g\",\"playerID\":\"0123456789abcdef0123456789abcdef\",\"platform\":\"Android\"}", 400)]
    [InlineData("PlayerWatchedAd", "{\"playerID\":\"0123456789abcdef0123456789abcdef\",\"gameName\":\"g\",\"platform\":\"Android\",\"adType\":\"House\"}", 400)]
    [InlineData("Welcome", "[1,2]", 400)]
    [InlineData("Unknown", "{\"playerID\":\"0123456789abcdef0123456789abcdef\"}", 400)]
    public async Task The_backend_records_only_events_of_the_exact_shape(string eventName, string body, int status)
    {
        using var client = new HttpClient();
        // Posted with a plain HttpClient, because the game's own client would not produce these
        // malformed bodies.
        var answer = await client.PostAsync(At("/Interact/" + eventName), new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(status, (int)answer.StatusCode);
    }
}
