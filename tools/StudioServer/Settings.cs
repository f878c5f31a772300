/*
 * Describes the server's settings in one table, so that keys, switches and help text stay
 * together. ServerOptions.FromConfiguration looks values up by Key, and its error messages name
 * the Switch when there is one. The defaults quoted in the help are plain text, so a changed
 * default in ServerOptions must be changed here too.
 */
namespace StudioServer;

/// <summary>One setting: its configuration key, its command-line switch (if it has one) and its help line.</summary>
public sealed record Setting(string Key, string? Switch, string? Argument, string Help);

/// <summary>Every setting the server reads. The stats key has no switch on purpose: a command line is visible to
/// every user of the machine.</summary>
public static class Settings
{
    public static readonly Setting Port = new("Studio:Port", "--port", "N", "listen on 127.0.0.1:N (0 takes a free port); wins over --urls");
    /// <summary>
    /// This key and AllowedHosts have no "Studio:" prefix because they are the names ASP.NET Core
    /// itself uses.
    /// </summary>
    public static readonly Setting Urls = new("urls", "--urls", "URLS", "addresses to listen on, ';'-separated (default http://127.0.0.1:5077)");
    public static readonly Setting AllowedHosts = new("AllowedHosts", "--allowed-hosts", "HOSTS", "host names answered, ';'-separated (default localhost;127.0.0.1;[::1])");
    public static readonly Setting Data = new("Studio:Data", "--data", "DIR", "the folder of files to serve (default: the sample data beside the server)");
    public static readonly Setting Db = new("Studio:Db", "--db", "FILE", "the SQLite analytics database (default: DIR/.studio/analytics.db)");
    public static readonly Setting Synchronous = new("Studio:Synchronous", "--synchronous", "MODE", "SQLite sync: FULL (default; an answered event survives a power cut) or NORMAL");
    public static readonly Setting CheckpointSeconds = new("Studio:CheckpointSeconds", null, null, "how often SQLite's write-ahead log is folded into the file (default 2)");
    public static readonly Setting Postgres = new("ConnectionStrings:Events", "--postgres", "CONNECTION", "keep events in PostgreSQL instead of SQLite (a connection string)");
    public static readonly Setting Country = new("Studio:Country", "--country", "CC", "country code the geolocation answer gives (default ES; a request's X-Country-Code header wins)");
    /// <summary>
    /// ServerOptions reads this value without trimming it, unlike the other single values, so
    /// surrounding spaces are part of the key.
    /// </summary>
    public static readonly Setting StatsKey = new("Studio:StatsKey", null, null, "the key the stats endpoint asks for (environment or appsettings only)");
    public static readonly Setting BodyGraceSeconds = new("Studio:BodyGraceSeconds", null, null, "seconds a body may arrive slower than 240 bytes/s before a 408 (default 5)");
    public static readonly Setting ShutdownSeconds = new("Studio:ShutdownSeconds", null, null, "seconds a stop waits for requests in flight (default 5)");
    /// <summary>
    /// The key names a section, not a single value: each child, such as Studio:Faults:0, holds one
    /// PATH=MODE rule.
    /// </summary>
    public static readonly Setting Faults = new("Studio:Faults", "--fault", "PATH=MODE", "answer PATH with a fault (repeatable; PATH may end in * for a prefix). MODE: refuse, status500, garbage, slow, huge, cut, wrongtype");
    public static readonly Setting SlowSeconds = new("Studio:SlowSeconds", "--slow-seconds", "S", "how long a slow answer waits (default 30)");

    /// <summary>
    /// Must stay below the fields it lists: static initializers run in text order, so placed higher
    /// it would collect nulls.
    /// </summary>
    public static readonly IReadOnlyList<Setting> All =
        [Port, Urls, AllowedHosts, Data, Db, Synchronous, CheckpointSeconds, Postgres, Country, StatsKey, BodyGraceSeconds, ShutdownSeconds, Faults, SlowSeconds];
}
