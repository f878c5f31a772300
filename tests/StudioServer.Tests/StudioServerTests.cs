/*
 * Calls the server as an outside client would and checks status, content type and body, then tests
 * two parts without HTTP: option parsing and the fault table. The HTTP tests share one StudioHost,
 * including its faults, files and database. The constructor runs before each test case and clears
 * the faults, so a test may set one without undoing it. Requests go through the class's own client
 * with a shorter timeout than the host's.
 */
using System.Net;

namespace StudioServer.Tests;

/// <summary>The studio server seen from a plain HTTP client: what it serves, what it refuses, how each fault looks.</summary>
public sealed class StudioServerTests : IClassFixture<StudioHost>
{
    private readonly StudioHost studio;
    /// <summary>
    /// A timeout raises a cancellation exception, not HttpRequestException, so a server that merely
    /// hangs does not pass as a cut or refused answer in the fault test.
    /// </summary>
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(5) };

    public StudioServerTests(StudioHost studio)
    {
        this.studio = studio;
        // The server outlives the test instance, so a fault set by an earlier case would otherwise
        // spoil the answers here.
        studio.App.Faults.Clear();
    }

    [Theory]
    [InlineData("/skins/included/list.txt", "text/plain")]
    [InlineData("/skins/included/LOBO.png", "image/png")]
    [InlineData("/gloamknights/AdData.csv", "text/csv")]
    [InlineData("/probe", "text/plain")]
    [InlineData("/api/json", "application/json")]
    public async Task Files_and_endpoints_answer_with_their_content_type(string path, string type)
    {
        using var answer = await Client.GetAsync(studio.Url + path);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal(type, answer.Content.Headers.ContentType?.MediaType);
    }

    [Theory]
    [InlineData("/.studio/analytics.db")]
    [InlineData("/skins/../../StudioServer.csproj")]
    [InlineData("/%2e%2e/%2e%2e/etc/passwd")]
    [InlineData("/skins/included/..%2f..%2f..%2fetc%2fpasswd")]
    [InlineData("/skins/included/NOPE.png")]
    [InlineData("/skins")]
    public async Task Nothing_outside_the_folder_hidden_or_missing_is_served(string path)
    {
        studio.Write("/.studio/secret.txt", "no");
        using var answer = await Client.GetAsync(studio.Url + path);
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
    }

    [Fact]
    public async Task The_country_comes_from_the_header_and_else_from_the_setting()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, studio.Url + "/api/json");
        // Sent in lower case to show that the answer is put in capitals. The second request has no
        // header, and StudioHost sets no Country, so ES is the default of the options.
        request.Headers.Add("X-Country-Code", "ar");
        using var answer = await Client.SendAsync(request);
        Assert.Equal("{\"countryCode\":\"AR\"}", await answer.Content.ReadAsStringAsync());
        Assert.Equal("{\"countryCode\":\"ES\"}", await Client.GetStringAsync(studio.Url + "/api/json"));
    }

    [Fact]
    public async Task Stats_read_the_recorded_events_back()
    {
        // A new id ties the newest Welcome event to this very post. The count is only checked to
        // be at least 1, because the database is shared by the class.
        var id = Guid.NewGuid().ToString("N");
        using var content = new StringContent($"{{\"playerID\":\"{id}\"}}", System.Text.Encoding.UTF8, "application/json");
        using var posted = await Client.PostAsync(studio.Url + "/Interact/Welcome", content);
        Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
        using var asked = await Client.SendAsync(studio.Stats("?event=Welcome&latest=1"));
        var stats = System.Text.Json.JsonDocument.Parse(await asked.Content.ReadAsStringAsync()).RootElement;
        Assert.True(stats.GetProperty("events").GetProperty("Welcome").GetInt64() >= 1);
        Assert.Contains(id, stats.GetProperty("latest")[0].GetProperty("body").GetString());
    }

    [Theory]
    [InlineData(FaultMode.Status500)]
    [InlineData(FaultMode.WrongType)]
    [InlineData(FaultMode.Garbage)]
    [InlineData(FaultMode.Cut)]
    [InlineData(FaultMode.Refuse)]
    public async Task Each_fault_spoils_the_answer_in_its_own_way(FaultMode fault)
    {
        // The pattern ends in *, so it covers list.txt by prefix.
        studio.App.Faults.Set("/skins/included/*", fault);
        // Read from disk, past the server and its faults, as the measure for the bodies below.
        var real = await File.ReadAllBytesAsync(Path.Combine(studio.DataDir, "skins", "included", "list.txt"));
        HttpResponseMessage? answer = null;
        byte[]? body = null;
        Exception? failure = null;
        try
        {
            // GetAsync reads the whole body before it returns, so a connection cut midway already
            // fails here and leaves answer and body null.
            answer = await Client.GetAsync(studio.Url + "/skins/included/list.txt");
            body = await answer.Content.ReadAsByteArrayAsync();
        }
        catch (HttpRequestException e) { failure = e; }
        // A using over null does nothing, which covers the cases without an answer.
        using (answer)
        {
            switch (fault)
            {
                case FaultMode.Status500: Assert.Equal(HttpStatusCode.InternalServerError, answer!.StatusCode); break;
                // WrongType and Garbage are opposites: the first keeps the bytes and changes the
                // type, the second keeps the type and changes the bytes.
                case FaultMode.WrongType:
                    Assert.Equal("text/html", answer!.Content.Headers.ContentType?.MediaType);
                    Assert.Equal(real, body);
                    break;
                case FaultMode.Garbage:
                    Assert.Equal("text/plain", answer!.Content.Headers.ContentType?.MediaType);
                    Assert.NotEqual(real, body);
                    break;
                // Cut and Refuse both end here. The client must see a failed request, and the two
                // are not told apart.
                default: Assert.NotNull(failure); break;
            }
        }
    }

    [Theory]
    [InlineData("--port 70000", "--port needs a port number")]
    [InlineData("--fault list.txt=cut", "--fault needs PATH=MODE")]
    [InlineData("--fault /a=melt", "Unknown fault mode")]
    [InlineData("--country Spain", "--country needs a two-letter code")]
    [InlineData("--data", "--data needs a value")]
    [InlineData("--verbose", "Unknown option")]
    public void Bad_options_are_refused_with_a_reason(string args, string expected)
    {
        // Splitting at blanks gives the arguments as a shell would: "--port 70000" becomes an
        // option and its value, while "--data" stands alone and lacks one.
        var e = Assert.Throws<ServerOptionsException>(() => ServerOptions.Parse(args.Split(' ')));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Faults_match_an_exact_path_before_the_longest_prefix()
    {
        var t = new FaultTable();
        t.Set("/a/*", FaultMode.Slow);
        t.Set("/a/b/*", FaultMode.Cut);
        t.Set("/a/b/c.txt", FaultMode.Refuse);
        Assert.Equal((FaultMode.Refuse, FaultMode.Cut, FaultMode.Slow, FaultMode.None),
            (t.For("/a/b/c.txt"), t.For("/a/b/d.txt"), t.For("/a/x"), t.For("/b")));
    }
}
