/*
 * Exercises the stats endpoint over HTTP: who is let in, what the totals count and when raw events
 * are added. The tests share one StudioHost and its database, so counts are compared before and
 * after instead of with fixed numbers. The case with no key needs different options and starts a
 * second server of its own. Requests are built by studio.Stats, which adds the host's key unless
 * another is given.
 */
using System.Net;
using System.Text.Json;

namespace StudioServer.Tests;

/// <summary>The stats endpoint: only with the key, totals by default, raw events (which carry player ids) only when
/// asked for.</summary>
public sealed class StatsTests : IClassFixture<StudioHost>
{
    private readonly StudioHost studio;

    public StatsTests(StudioHost studio) => this.studio = studio;

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("wrong")]
    [InlineData("Basic")]
    public async Task Without_the_key_the_stats_are_refused(string? authorization)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, studio.Url + StudioApp.StatsPath + "?latest=5");
        // "Basic" is a marker, not a key: it sends the right key under the wrong scheme. Null
        // sends no header at all, and the empty case becomes a Bearer header with a blank.
        if (authorization == "Basic") request.Headers.Authorization = new("Basic", studio.StatsKey);
        else if (authorization is not null) request.Headers.Authorization = new("Bearer", authorization == "" ? " " : authorization);
        using var answer = await studio.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
        // The request asked for raw events with latest=5, so a refusal that still carried them
        // would show a playerID here.
        Assert.DoesNotContain("playerID", await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task With_no_key_set_the_stats_are_closed()
    {
        // Created by hand, so xUnit does not start or stop it: the test must call InitializeAsync
        // before use and DisposeAsync in the finally.
        var closed = new StudioHostWithout();
        await closed.InitializeAsync();
        try
        {
            using var answer = await closed.Studio.Client.SendAsync(closed.Studio.Stats(key: "anything"));
            Assert.Equal(HttpStatusCode.Forbidden, answer.StatusCode);
        }
        finally { await closed.DisposeAsync(); }
    }

    [Fact]
    public async Task The_key_gives_totals_and_raw_events_only_when_asked()
    {
        // Fresh ids, so the three posts below raise the total by 3 but the distinct players by
        // only 2.
        var players = new[] { TestData.NewPlayer(), TestData.NewPlayer() };
        var before = await Totals("");
        foreach (var (name, player) in new[] { ("Welcome", players[0]), ("PlayerEnteredGame", players[0]), ("PlayerEnteredGame", players[1]) })
            using (var posted = await studio.Post(name, TestData.Body(name, player))) Assert.Equal(HttpStatusCode.OK, posted.StatusCode);

        var totals = await Totals("");
        Assert.False(totals.TryGetProperty("latest", out _));
        Assert.Equal(before.GetProperty("total").GetInt64() + 3, totals.GetProperty("total").GetInt64());
        Assert.Equal(before.GetProperty("players").GetInt64() + 2, totals.GetProperty("players").GetInt64());
        Assert.Equal(Count(before, "PlayerEnteredGame") + 2, Count(totals, "PlayerEnteredGame"));

        // The newest event comes first: players[1] entered last and is at index 0, players[0] at
        // index 1.
        var latest = (await Totals("?latest=2&event=PlayerEnteredGame")).GetProperty("latest");
        Assert.Equal(2, latest.GetArrayLength());
        Assert.Contains(players[1], latest[0].GetProperty("body").GetString());
        Assert.Contains(players[0], latest[1].GetProperty("body").GetString());
    }

    [Fact]
    public async Task A_latest_count_is_capped()
    {
        // Too large a number is cut to MaxLatest and still answered with OK, while one that is not
        // a number is a bad request.
        var latest = (await Totals("?latest=999999")).GetProperty("latest");
        Assert.True(latest.GetArrayLength() <= StudioApp.MaxLatest);
        using var bad = await studio.Client.SendAsync(studio.Stats("?latest=many"));
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
    }

    /// <summary>
    /// An event that has not been recorded yet may be missing from the object, which counts as 0.
    /// </summary>
    private static long Count(JsonElement stats, string name) =>
        stats.GetProperty("events").TryGetProperty(name, out var n) ? n.GetInt64() : 0;

    private async Task<JsonElement> Totals(string query)
    {
        using var answer = await studio.Client.SendAsync(studio.Stats(query));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // Clone detaches the element from its JsonDocument, so callers can keep it without minding
        // the document's lifetime.
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>
    /// The action runs after StudioHost has filled in its generated key, so the empty one replaces
    /// it.
    /// </summary>
    private sealed class StudioHostWithout() : StudioHostWith(o => o.StatsKey = "");
}
