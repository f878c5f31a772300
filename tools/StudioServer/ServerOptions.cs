using System.Globalization;

namespace StudioServer;

/// <summary>A command line the server cannot run with.</summary>
public sealed class ServerOptionsException : Exception
{
    public ServerOptionsException(string message) : base(message) { }
}

/// <summary>What the server is started with.</summary>
public sealed class ServerOptions
{
    public const int DefaultPort = 5077;
    public const string DefaultCountry = "ES";

    /// <summary>Port on 127.0.0.1; 0 takes any free one (the chosen address is printed).</summary>
    public int Port { get; set; } = DefaultPort;
    /// <summary>The folder of plain files the server hands out.</summary>
    public string DataDir { get; set; } = "";
    /// <summary>The analytics database file; empty puts it in the data folder's hidden ".studio" folder.</summary>
    public string DatabasePath { get; set; } = "";
    /// <summary>Country the geolocation answer gives when the request names none.</summary>
    public string Country { get; set; } = DefaultCountry;
    /// <summary>Faults from the command line, by path.</summary>
    public List<(string Path, FaultMode Mode)> Faults { get; } = new();
    /// <summary>Seconds a "slow" fault waits before it answers.</summary>
    public double SlowSeconds { get; set; } = 30;
    /// <summary>Bytes a "huge" fault sends.</summary>
    public long HugeBytes { get; set; } = 256L * 1024 * 1024;
    public bool ShowHelp { get; private set; }

    public string ResolvedDatabasePath =>
        DatabasePath.Length > 0 ? DatabasePath : Path.Combine(DataDir, ".studio", "analytics.db");

    public const string Usage =
        "Usage: StudioServer [options]\n" +
        "  --port N            listen on 127.0.0.1:N (default 5077; 0 takes a free port)\n" +
        "  --data DIR          the folder of files to serve (default: the sample data beside the server)\n" +
        "  --db FILE           the analytics database (default: DIR/.studio/analytics.db)\n" +
        "  --country CC        country code the geolocation answer gives (default ES; a request's\n" +
        "                      X-Country-Code header wins)\n" +
        "  --fault PATH=MODE   answer PATH with a fault (repeatable; PATH may end in * for a prefix).\n" +
        "                      MODE: refuse, status500, garbage, slow, huge, cut, wrongtype\n" +
        "  --slow-seconds S    how long a slow answer waits (default 30)\n" +
        "  --help              show this text";

    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ServerOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ServerOptionsException($"Option {name} needs a value");
            switch (name)
            {
                case "--port":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
                        throw new ServerOptionsException("--port needs a port number from 0 to 65535");
                    o.Port = port;
                    break;
                case "--data": o.DataDir = Value(); break;
                case "--db": o.DatabasePath = Value(); break;
                case "--country":
                    o.Country = Value();
                    if (!Geolocation.IsCountryCode(o.Country)) throw new ServerOptionsException("--country needs a two-letter code such as ES");
                    break;
                case "--fault": o.Faults.Add(FaultTable.ParseRule(Value())); break;
                case "--slow-seconds":
                    if (!double.TryParse(Value(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) || s < 0)
                        throw new ServerOptionsException("--slow-seconds needs a number of seconds");
                    o.SlowSeconds = s;
                    break;
                case "--help" or "-h": o.ShowHelp = true; break;
                default: throw new ServerOptionsException($"Unknown option '{name}'");
            }
        }
        return o;
    }
}
