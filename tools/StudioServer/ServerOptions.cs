using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace StudioServer;

/// <summary>A setting or command line the server cannot run with.</summary>
public sealed class ServerOptionsException(string message) : Exception(message);

/// <summary>What the server runs with, read from the configuration (appsettings.json, environment variables, the
/// command line: see <see cref="StudioConfiguration"/>). Tests set the properties directly.</summary>
public sealed class ServerOptions
{
    public const int DefaultPort = 5077;
    public const string DefaultCountry = "ES";

    /// <summary>Port on 127.0.0.1 (0 takes any free one); when set it wins over <see cref="Urls"/>.</summary>
    public int? Port { get; set; }
    /// <summary>Addresses to listen on, ";"-separated, as ASP.NET reads them (ASPNETCORE_URLS); empty: 127.0.0.1:5077.</summary>
    public string Urls { get; set; } = "";
    /// <summary>Host names the server answers to (the Host header, port aside), ";"-separated; "*" for any.</summary>
    public string AllowedHosts { get; set; } = "localhost;127.0.0.1;[::1]";
    /// <summary>The folder of plain files the server hands out.</summary>
    public string DataDir { get; set; } = "";
    /// <summary>The SQLite database file; empty puts it in the data folder's hidden ".studio" folder.</summary>
    public string DatabasePath { get; set; } = "";
    public SqliteSync Synchronous { get; set; } = SqliteSync.Full;
    /// <summary>How often the SQLite write-ahead log is folded back into the database file.</summary>
    public double CheckpointSeconds { get; set; } = 2;
    /// <summary>A PostgreSQL connection string; when set, events go there instead of the SQLite file.</summary>
    public string PostgresConnection { get; set; } = "";
    /// <summary>Country the geolocation answer gives when the request names none.</summary>
    public string Country { get; set; } = DefaultCountry;
    /// <summary>The key the stats endpoint asks for; empty keeps the stats closed.</summary>
    public string StatsKey { get; set; } = "";
    /// <summary>How long a request body may trickle in below 240 bytes a second before the request is answered 408.</summary>
    public double BodyGraceSeconds { get; set; } = 5;
    /// <summary>How long a stop waits for requests in flight.</summary>
    public double ShutdownSeconds { get; set; } = 5;
    /// <summary>Faults by path.</summary>
    public List<(string Path, FaultMode Mode)> Faults { get; } = new();
    /// <summary>Seconds a "slow" fault waits before it answers.</summary>
    public double SlowSeconds { get; set; } = 30;
    /// <summary>Bytes a "huge" fault sends.</summary>
    public long HugeBytes { get; set; } = 256L * 1024 * 1024;

    public string ResolvedDatabasePath(string dataRoot) =>
        DatabasePath.Length > 0 ? DatabasePath : Path.Combine(dataRoot, ".studio", "analytics.db");

    /// <summary>Options from a command line alone.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args) =>
        FromConfiguration(new ConfigurationBuilder().AddInMemoryCollection(CommandLine.Parse(args).Settings).Build());

    /// <summary>Reads and checks every setting; a bad value is refused naming its option and setting.</summary>
    public static ServerOptions FromConfiguration(IConfiguration c)
    {
        var o = new ServerOptions();
        if (Value(c, Settings.Port) is { } port)
        {
            if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int p) || p > 65535)
                throw Bad(Settings.Port, "needs a port number from 0 to 65535");
            o.Port = p;
        }
        o.Urls = Value(c, Settings.Urls) ?? o.Urls;
        foreach (var url in o.UrlList)
            if (!IsListenAddress(url)) throw Bad(Settings.Urls, $"needs addresses such as http://127.0.0.1:5077, not '{url}'");
        o.AllowedHosts = Value(c, Settings.AllowedHosts) ?? o.AllowedHosts;
        o.DataDir = Value(c, Settings.Data) ?? o.DataDir;
        o.DatabasePath = Value(c, Settings.Db) ?? o.DatabasePath;
        o.PostgresConnection = Value(c, Settings.Postgres) ?? o.PostgresConnection;
        if (Value(c, Settings.Synchronous) is { } sync)
            o.Synchronous = Enum.TryParse<SqliteSync>(sync, ignoreCase: true, out var s) && Enum.IsDefined(s) ? s : throw Bad(Settings.Synchronous, "needs FULL or NORMAL");
        o.CheckpointSeconds = Seconds(c, Settings.CheckpointSeconds, o.CheckpointSeconds, minimum: 0.1);
        if (Value(c, Settings.Country) is { } country)
            o.Country = Geolocation.IsCountryCode(country) ? country.ToUpperInvariant() : throw Bad(Settings.Country, "needs a two-letter code such as ES");
        o.StatsKey = c[Settings.StatsKey.Key] ?? "";
        o.BodyGraceSeconds = Seconds(c, Settings.BodyGraceSeconds, o.BodyGraceSeconds, minimum: 1.5);
        o.ShutdownSeconds = Seconds(c, Settings.ShutdownSeconds, o.ShutdownSeconds, minimum: 0);
        o.SlowSeconds = Seconds(c, Settings.SlowSeconds, o.SlowSeconds, minimum: 0);
        foreach (var rule in c.GetSection(Settings.Faults.Key).GetChildren())
            if (!string.IsNullOrEmpty(rule.Value)) o.Faults.Add(FaultTable.ParseRule(rule.Value));
        return o;
    }

    public string[] UrlList => Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static bool IsListenAddress(string url)
    {
        try { return Microsoft.AspNetCore.Http.BindingAddress.Parse(url) is { Scheme: "http" or "https", Port: >= 0 and <= 65535 }; }
        catch (FormatException) { return false; }
    }

    private static string? Value(IConfiguration c, Setting s) => c[s.Key] is { Length: > 0 } v ? v.Trim() : null;

    private static double Seconds(IConfiguration c, Setting s, double fallback, double minimum)
    {
        if (Value(c, s) is not { } text) return fallback;
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double v) || v < minimum)
            throw Bad(s, minimum > 0 ? $"needs a number of seconds of at least {minimum.ToString(CultureInfo.InvariantCulture)}" : "needs a number of seconds");
        return v;
    }

    private static ServerOptionsException Bad(Setting s, string what) =>
        new(s.Switch is null ? $"{s.Key} {what}" : $"{s.Switch} {what} (setting {s.Key})");
}
