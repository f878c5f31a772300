/*
 * Runs the server as a child process and judges it by its exit code, output and files. The tests
 * cover stopping on a signal, failing at start-up, printing the version, taking settings from the
 * environment and logging requests. Most start from the Basic arguments, then wait for the
 * listening address or for the exit. Each test gets its own folder and client, which Dispose
 * removes.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;

namespace StudioServer.Tests;

/// <summary>The server as a service manager sees it: signals, start-up errors, settings from the environment.</summary>
public sealed class ProcessTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("gk-studio-process-").FullName;
    private readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(20) };

    private string Db => Path.Combine(root, "analytics.db");
    /// <summary>
    /// Extra arguments come last, so a repeated option can replace a basic one: the missing-folder
    /// case passes --data a second time and relies on the later value winning.
    /// </summary>
    private string[] Basic(params string[] more) => ["--port", "0", "--data", StudioApp.DefaultDataDir(), "--db", Db, .. more];

    [Theory]
    [InlineData(ServerProcess.SigTerm, false)]
    [InlineData(ServerProcess.SigInt, false)]
    [InlineData(ServerProcess.SigInt, true)]
    public async Task A_stop_signal_finishes_the_request_in_flight_closes_the_database_and_exits_0(int signal, bool asShellJob)
    {
        // Makes /probe take 1.5 seconds, long enough for the signal to arrive while a request is
        // running.
        using var server = ServerProcess.Start(Basic("--fault", "/probe=slow", "--slow-seconds", "1.5"), asShellJob: asShellJob);
        var url = server.WaitUntilListening();
        var player = TestData.NewPlayer();
        using (var posted = await Post(url, player)) Assert.Equal(HttpStatusCode.OK, posted.StatusCode);

        // Deliberately not awaited yet: the request has to be in flight when the signal is sent.
        var inFlight = client.GetStringAsync(url + "/probe");
        // Gives the request time to reach the server. About 1.1 of its 1.5 seconds are then left,
        // so a server that stopped at once would break it.
        await Task.Delay(400);
        var clock = Stopwatch.StartNew();
        server.Signal(signal);
        Assert.Equal("ok", await inFlight);
        Assert.Equal(0, server.WaitForExit(10));
        // The rest of the slow request fits well within five seconds; a stop that sat out a long
        // grace period would not.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"the stop took {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.Contains("Studio server stopped", server.Output);

        // Checkpointed and closed: the log is gone and the file alone holds the event.
        Assert.False(File.Exists(Db + "-wal") && new FileInfo(Db + "-wal").Length > 0, "the write-ahead log was left behind");
        using var c = new SqliteConnection($"Data Source={Db};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM events WHERE player = $p";
        cmd.Parameters.AddWithValue("$p", player);
        Assert.Equal(1L, (long)cmd.ExecuteScalar()!);
    }

    /// <summary>
    /// Each value selects both the arguments and the files prepared before the server starts.
    /// </summary>
    public enum StartFault { CorruptDatabase, DatabaseIsAFolder, PortInUse, MissingDataFolder, BadSetting, BadAddress }

    [Theory]
    [InlineData(StartFault.CorruptDatabase, "cannot be opened: file is not a database")]
    [InlineData(StartFault.DatabaseIsAFolder, "is a folder, not a file")]
    [InlineData(StartFault.PortInUse, "address already in use")]
    [InlineData(StartFault.MissingDataFolder, "does not exist")]
    [InlineData(StartFault.BadSetting, "--synchronous needs FULL or NORMAL")]
    [InlineData(StartFault.BadAddress, "--urls needs addresses such as http://127.0.0.1:5077, not 'http://127.0.0.1:99999'")]
    public void A_start_up_error_is_one_clear_line_and_a_failing_exit(StartFault fault, string expected)
    {
        // Holds a port for the whole test. It listens in each case, but only PortInUse passes its
        // number to the server.
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        string[] args = fault switch
        {
            StartFault.CorruptDatabase => Basic(),
            StartFault.DatabaseIsAFolder => Basic(),
            StartFault.PortInUse => ["--port", ((IPEndPoint)busy.LocalEndpoint).Port.ToString(), "--data", StudioApp.DefaultDataDir(), "--db", Db],
            StartFault.MissingDataFolder => Basic("--data", Path.Combine(root, "nowhere")),
            StartFault.BadSetting => Basic("--synchronous", "sometimes"),
            _ => ["--urls", "http://127.0.0.1:99999", "--data", StudioApp.DefaultDataDir(), "--db", Db],
        };
        // The bad file or folder must be in place before the process starts. 4096 letters x lack
        // the header that begins a SQLite database.
        if (fault == StartFault.CorruptDatabase) File.WriteAllText(Db, new string('x', 4096));
        if (fault == StartFault.DatabaseIsAFolder) Directory.CreateDirectory(Db);
        using var server = ServerProcess.Start(args);
        var exit = server.WaitForExit(30);
        // A null exit code means the server was still running after 30 seconds, so it is ruled out
        // before the code is compared with 0.
        Assert.NotNull(exit);
        Assert.NotEqual(0, exit);
        // The hint about --help may follow, but apart from it there must be exactly one error
        // line.
        var line = Assert.Single(server.ErrorLines, l => !l.StartsWith("Run with --help"));
        Assert.StartsWith("StudioServer: ", line);
        Assert.Contains(expected, line);
        // .NET stack trace lines begin this way, so this shows that no raw exception was printed.
        Assert.DoesNotContain("   at ", server.Output + server.Errors);
        if (fault == StartFault.CorruptDatabase) Assert.Equal(new string('x', 4096), File.ReadAllText(Db)); // left as it was
    }

    [Fact]
    public void The_version_is_printed()
    {
        using var server = ServerProcess.Start(["--version"]);
        Assert.Equal(0, server.WaitForExit(30));
        Assert.Matches(@"^StudioServer \d+\.\d+", server.Output);
    }

    [Fact]
    public async Task Settings_come_from_the_environment_with_the_command_line_winning()
    {
        // The address comes from an environment variable and is compared exactly below, so the
        // port must be known beforehand; Basic would pass --port 0.
        int port = FreePort();
        // A random key cannot turn up in the output by chance, which makes its absence from the
        // log meaningful.
        var key = Guid.NewGuid().ToString("N");
        // The country is set twice, AR in the environment and BR on the command line, and BR must
        // win. The double underscore in a variable name stands for the section separator in .NET
        // configuration.
        using var server = ServerProcess.Start(["--data", StudioApp.DefaultDataDir(), "--db", Db, "--country", "BR"], new Dictionary<string, string>
        {
            ["ASPNETCORE_URLS"] = $"http://127.0.0.1:{port}",
            ["STUDIO_Studio__StatsKey"] = key,
            ["STUDIO_Studio__Country"] = "AR",
        });
        var url = server.WaitUntilListening();
        Assert.Equal($"http://127.0.0.1:{port}", url);
        Assert.Equal("{\"countryCode\":\"BR\"}", await client.GetStringAsync(url + "/api/json"));
        // The key travels on this one request, not in the client's default headers.
        using var stats = new HttpRequestMessage(HttpMethod.Get, url + StudioApp.StatsPath);
        stats.Headers.Authorization = new("Bearer", key);
        using var answer = await client.SendAsync(stats);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // The start-up line names the address, the data folder and the store; the key is nowhere in the log.
        Assert.Matches($@"listening on http://127\.0\.0\.1:{port} serving .*sample-data with events in SQLite .*analytics\.db \(synchronous=FULL\)", server.Output);
        Assert.DoesNotContain(key, server.Output);
    }

    [Fact]
    public async Task Requests_are_logged_one_line_each()
    {
        using var server = ServerProcess.Start(Basic());
        var url = server.WaitUntilListening();
        await client.GetStringAsync(url + "/probe");
        // GetAsync returns a 404 as an ordinary answer, where GetStringAsync would throw.
        using (await client.GetAsync(url + "/nothing/here.png")) { }
        server.Signal(ServerProcess.SigTerm);
        // The output is read only after the process has exited, so both request lines have had
        // their chance to be written.
        Assert.Equal(0, server.WaitForExit(10));
        Assert.Matches(@"info: StudioServer\.Requests\[0\] GET /probe 200 \d+\.\d ms", server.Output);
        Assert.Matches(@"info: StudioServer\.Requests\[0\] GET /nothing/here\.png 404 ", server.Output);
    }

    private Task<HttpResponseMessage> Post(string url, string player)
    {
        var content = new StringContent(TestData.Body("Welcome", player), System.Text.Encoding.UTF8);
        // Replaces the text/plain type that StringContent sets by default; the body is sent as
        // plain application/json without a charset.
        content.Headers.ContentType = new("application/json");
        return client.PostAsync(url + "/Interact/Welcome", content);
    }

    /// <summary>
    /// Asks the system for a free port by listening on port 0, then releases it on return. The
    /// number is not reserved, so callers should use it promptly.
    /// </summary>
    public static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        client.Dispose();
        // A file still held open must not turn a passed test into a failed one, so the folder is
        // then left behind.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
