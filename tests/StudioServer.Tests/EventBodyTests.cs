/*
 * Posts malformed event bodies to a running studio host and checks how it refuses them. The theory
 * sends bad text, control characters and wrong JSON shapes and looks for the matching reason in
 * the reply. A separate test builds its body from raw bytes, because a C# string would be encoded
 * as proper UTF-8. The last test compares the store's event total before and after two refusals.
 * The host is a class fixture, so the tests share one server and one store.
 */
using System.Net;

namespace StudioServer.Tests;

/// <summary>Bodies the analytics endpoint cannot take are the client's fault (4xx), never the server's (5xx), and
/// nothing unreadable or invisible is stored.</summary>
public sealed class EventBodyTests : IClassFixture<StudioHost>
{
    /// <summary>
    /// A constant, because attribute arguments must be known at compile time. Rows that use it keep
    /// the fault away from the player id.
    /// </summary>
    private const string Player = "0123456789abcdef0123456789abcdef";
    private readonly StudioHost studio;

    public EventBodyTests(StudioHost studio) => this.studio = studio;

    [Theory]
    [InlineData("Welcome", "{\"playerID\":\"\\ud800\"}", "not valid text")]
    [InlineData("Welcome", "{\"playerID\":\"\\udc00\\ud800\"}", "not valid text")]
    [InlineData("PlayerEnteredGame", "{\"playerID\":\"" + Player + "\",\"gameName\":\"gloam\\u0000knights\",\"platform\":\"Android\"}", "control character")]
    [InlineData("PlayerEnteredGame", "{\"playerID\":\"" + Player + "\",\"gameName\":\"gloamknights\",\"platform\":\"Andr\\u0007oid\"}", "control character")]
    [InlineData("PlayerEnteredGame", "{\"playerID\":\"" + Player + "\",\"gameName\":\"gloamknights\\n\",\"platform\":\"Android\"}", "control character")]
    [InlineData("PlayerWatchedAd", "{\"playerID\":\"" + Player + "\",\"gameName\":\"g\\u007f\",\"platform\":\"Android\",\"adType\":\"Rewarded\"}", "control character")]
    [InlineData("PlayerWatchedAd", "{\"playerID\":\"" + Player + "\",\"gameName\":\"g\\u009b\",\"platform\":\"Android\",\"adType\":\"Rewarded\"}", "control character")]
    [InlineData("Welcome", "{\"playerID\":\"" + Player + "\"", "not JSON")]
    [InlineData("Welcome", "[\"" + Player + "\"]", "not a JSON object")]
    [InlineData("Welcome", "{\"playerID\":\"" + Player + "\",\"x\":\"\\ud800\"}", "not valid text")]
    public async Task Unreadable_bodies_are_refused_with_400_and_a_reason(string eventName, string body, string reason)
    {
        using var answer = await studio.Post(eventName, body);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains(reason, await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_body_that_is_not_utf8_is_a_400()
    {
        // 0xC3 opens a two-byte UTF-8 sequence whose second byte must lie in 0x80 to 0xBF; 0x28
        // does not.
        using var content = new ByteArrayContent([.. "{\"playerID\":\""u8, 0xC3, 0x28, .. "\"}"u8]);
        content.Headers.ContentType = new("application/json");
        using var answer = await studio.Client.PostAsync(studio.Url + "/Interact/Welcome", content);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
    }

    [Fact]
    public async Task Nothing_refused_is_stored()
    {
        // The store is shared with the other tests of the class, so the total is compared with its
        // earlier value and not with zero.
        var before = await studio.App.Events.TotalsAsync();
        using (await studio.Post("Welcome", "{\"playerID\":\"\\ud800\"}")) { }
        using (await studio.Post("PlayerEnteredGame", "{\"playerID\":\"" + Player + "\",\"gameName\":\"a\\u0000\",\"platform\":\"Android\"}")) { }
        Assert.Equal(before.Events, (await studio.App.Events.TotalsAsync()).Events);
    }
}
