/*
 * Covers the key and value table that RequestAdInfo builds from a settings file, two eCPM files
 * and the player's country, along with the CSV splitting and the country lookup it depends on.
 * Tests write the files to the studio server, load the table through LoadTable and read it through
 * Value. The settings file decides whether the table becomes available; a failing eCPM file only
 * costs its own keys. The game tag is taken from the test's prefix, so files have to be written
 * under Tag before the table is loaded.
 */
using Engine;
using GloamKnights.Ads;
using GloamKnights.Online;
using StudioServer;

namespace Game.Tests.Online;

public sealed class RemoteTableTests : OnlineTest
{
    public RemoteTableTests(StudioFixture studio) : base(studio)
    {
        // The tag is both the folder of the settings file and the first column of the eCPM rows,
        // so it must be a bare name without the slash.
        settings.GameTag = prefix.TrimStart('/');
    }

    private string Tag => settings.GameTag;

    private RequestAdInfo LoadTable()
    {
        var table = RequestAdInfo.EnsureService(AdsManagement.EnsureService().GameObject, settings);
        // A logged failure ends the wait as well as success does, so callers check initialized
        // themselves.
        Assert.True(RunUntil(() => table.initialized || Logged("Failed to get info")));
        RunFor(0.05);
        return table;
    }

    /// <summary>
    /// The marker sets a refused lookup apart from a key whose value is empty.
    /// </summary>
    private static string Value(RequestAdInfo table, string key) => table.RequestValue(key, out var v) ? v : "(absent)";

    /// <summary>
    /// Spaces around a field are trimmed, but those inside quotes stay, as in the value "  spaced
    /// ". Inside quotes a comma is text and a doubled quote gives one quote. An empty field between
    /// two commas is kept, so a,,c gives three fields.
    /// </summary>
    [Theory]
    [InlineData("a,b", "a|b")]
    [InlineData(" a , b ,c", "a|b|c")]
    [InlineData("Saludo,\"Hola, caballero\",x", "Saludo|Hola, caballero|x")]
    [InlineData("k,\"dice \"\"sí\"\"\"", "k|dice \"sí\"")]
    [InlineData("k, \"  spaced \" ", "k|  spaced ")]
    [InlineData("only", "only")]
    [InlineData("a,,c", "a||c")]
    public void Fields_split_at_commas_outside_quotes(string line, string expected) =>
        Assert.Equal(expected, string.Join('|', TextLines.Fields(line)));

    [Fact]
    public void The_settings_file_and_both_ecpm_files_make_one_table()
    {
        // Mixes line endings on purpose. Lonely has no value and is skipped, the blank line is
        // passed over, a third field is ignored, and the first CurrentVer wins over the later one,
        // giving 42.
        studio.Write($"/{Tag}/AdData.csv",
            "TestAds-Android,1\r\nInterstitialInterval,3\nLonely\n\nSaludo,\"Hola, caballero\"\nCurrentVer,42,ignored\nCurrentVer,41\n");
        // Only the rows for this tag and ANDROID with six fields count. The IOS row, the row of
        // another tag and the five-field short row leave no key, and 2.48731 is shortened to
        // 2.487.
        studio.Write("/ruduvod/cpm_report.csv",
            $"{Tag},ANDROID,interstitial,2.48731,1,2\n{Tag},ANDROID,rewarded,1.2,1,2\n{Tag},IOS,banner,9.9,1,2\nother,ANDROID,appopen,3.3,1,2\n{Tag},ANDROID,short,1.5,1\n");
        // These rows carry a country as well, so a full one has seven fields. The server places
        // the player in ES: the MX row is left out, the interstitial row is one field short, and
        // 5.023171 becomes 5.023.
        studio.Write("/ruduvod/country_cpm_report.csv",
            $"{Tag},ANDROID,ES,rewarded,5.023171,1,2\n{Tag},ANDROID,MX,rewarded,1.9,1,2\n{Tag},ANDROID,ES,interstitial,2.9,1\n");

        var table = LoadTable();

        Assert.True(table.initialized);
        Assert.Equal("1", Value(table, "TestAds-Android"));
        Assert.Equal("Hola, caballero", Value(table, "Saludo"));
        Assert.Equal("42", Value(table, "CurrentVer"));
        Assert.Equal("(absent)", Value(table, "Lonely"));
        Assert.Equal("(absent)", Value(table, "ShowDebugConsole-Android"));
        Assert.Equal("2.487", Value(table, "interstitial_ecpm"));
        Assert.Equal("1.2", Value(table, "rewarded_ecpm"));
        Assert.Equal("(absent)", Value(table, "banner_ecpm"));
        Assert.Equal("(absent)", Value(table, "appopen_ecpm"));
        Assert.Equal("(absent)", Value(table, "short_ecpm"));
        Assert.Equal("ES", Value(table, "country"));
        Assert.Equal("5.023", Value(table, "rewarded_ES_ecpm"));
        Assert.Equal("(absent)", Value(table, "rewarded_MX_ecpm"));
        Assert.Equal("(absent)", Value(table, "interstitial_ES_ecpm"));
        Assert.True(Logged("Successfully got ecpm info") && Logged("Successfully got country ecpm info"));
    }

    [Fact]
    public void Nothing_is_answered_before_the_table_has_loaded()
    {
        studio.Write($"/{Tag}/AdData.csv", "CurrentVer,3\n");
        // Half a second is late enough to look at the table before it loads, yet within the game's
        // one-second limit, so the load still succeeds.
        studio.App.SlowSeconds = 0.5;
        studio.App.Faults.Set($"/{Tag}/AdData.csv", FaultMode.Slow);
        var table = RequestAdInfo.EnsureService(AdsManagement.EnsureService().GameObject, settings);
        // The service exists and its request is under way by now, but a lookup must still report
        // failure.
        host.Step(3);
        Assert.False(table.RequestValue("CurrentVer", out _));
        Assert.True(RunUntil(() => table.initialized));
        Assert.Equal("3", Value(table, "CurrentVer"));
    }

    public static TheoryData<FaultMode> Faults => SkinDownloaderTests.Faults;

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_settings_file_leaves_the_whole_table_unavailable(FaultMode fault)
    {
        studio.Write($"/{Tag}/AdData.csv", "CurrentVer,3\n");
        // Past the game's time limit, so that the Slow case fails where the half second of the
        // previous test does not.
        studio.App.SlowSeconds = 3;
        studio.App.HugeBytes = 8L * 1024 * 1024;
        // The fault covers this one file only; the table must stay closed whatever the other
        // requests bring.
        studio.App.Faults.Set($"/{Tag}/AdData.csv", fault);

        var table = LoadTable();

        Assert.False(table.initialized);
        Assert.False(table.RequestValue("CurrentVer", out _));
        Assert.True(Logged("Failed to get info"));
        AssertNoFrameWaited();
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_ecpm_file_only_leaves_its_keys_absent(FaultMode fault)
    {
        studio.Write($"/{Tag}/AdData.csv", "CurrentVer,3\n");
        studio.Write("/ruduvod/cpm_report.csv", $"{Tag},ANDROID,rewarded,1.2,1,2\n");
        studio.App.SlowSeconds = 3;
        studio.App.HugeBytes = 8L * 1024 * 1024;
        // The pattern hits both eCPM files and leaves the settings file alone, so the table still
        // opens with CurrentVer in it.
        studio.App.Faults.Set("/ruduvod/*", fault);

        var table = LoadTable();

        Assert.True(table.initialized);
        Assert.Equal("3", Value(table, "CurrentVer"));
        Assert.Equal("(absent)", Value(table, "rewarded_ecpm"));
        Assert.True(Logged("Failed to get ecpm info"));
    }

    /// <summary>
    /// Holds the answer, the expected code and whether the country counts as known. Only an object
    /// with a usable countryCode is accepted; an array, an empty or missing code and a code
    /// containing a path fall back to NOT_SET.
    /// </summary>
    public static TheoryData<string, string, bool> GeolocationAnswers => new()
    {
        { "{\"countryCode\":\"MX\",\"city\":\"x\"}", "MX", true },
        { "not json at all", "NOT_SET", false },
        { "[\"ES\"]", "NOT_SET", false },
        { "{\"countryCode\":\"\"}", "NOT_SET", false },
        { "{\"status\":\"fail\"}", "NOT_SET", false },
        { "{\"countryCode\":\"../../x\"}", "NOT_SET", false },
    };

    [Theory]
    [MemberData(nameof(GeolocationAnswers))]
    public void The_country_comes_from_the_geolocation_answer(string answer, string code, bool known)
    {
        // The lookup appends /api/json to GeolocationUrl, so the answer is stored at that path
        // while the setting below stops before it.
        studio.Write("/geo" + prefix + "/api/json", answer);
        settings.GeolocationUrl = At("/geo" + prefix);
        var runner = new GameObject("runner").AddComponent<Probe>();
        var routine = runner.StartCoroutine(RequestUserCountry.RequestCountry());

        Assert.True(RunUntil(() => routine.IsDone));

        Assert.Equal((known, code), RequestUserCountry.GetCountryCode());
        // The parse message is expected only for text that is not JSON; the other rejected answers
        // are valid JSON without a usable code.
        if (answer.StartsWith("not", StringComparison.Ordinal)) Assert.True(Logged("Failed to parse JSON response: "));
    }

    [Fact]
    public void The_studio_servers_geolocation_answers_from_its_setting()
    {
        // GeolocationUrl is left as the base class set it, so the server itself gives the answer
        // and not a file written by the test.
        var runner = new GameObject("runner").AddComponent<Probe>();
        var routine = runner.StartCoroutine(RequestUserCountry.RequestCountry());
        Assert.True(RunUntil(() => routine.IsDone));
        Assert.Equal((true, "ES"), RequestUserCountry.GetCountryCode());
    }

    /// <summary>
    /// Has no behaviour of its own; it exists so that the static lookup has something to run its
    /// coroutine on.
    /// </summary>
    private sealed class Probe : Behaviour { }
}
