/*
 * Turns the argument list into configuration keys and values, with the shared settings table
 * deciding which switches exist. Parse walks the arguments once and throws ServerOptionsException
 * at the first bad one; the print-only switches just set flags for the caller to act on. Usage is
 * built from the same table, so a setting added there with a switch is both accepted and listed.
 */
using System.Reflection;
using System.Text;

namespace StudioServer;

/// <summary>The command line, read into configuration keys (the last and strongest source of settings), plus the
/// two switches that only print something.</summary>
public sealed class CommandLine
{
    public Dictionary<string, string?> Settings { get; } = new(StringComparer.OrdinalIgnoreCase);
    public bool ShowHelp { get; private set; }
    public bool ShowVersion { get; private set; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new CommandLine();
        int faults = 0;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (name is "--help" or "-h") { line.ShowHelp = true; continue; }
            if (name == "--version") { line.ShowVersion = true; continue; }
            var setting = StudioServer.Settings.All.FirstOrDefault(s => s.Switch == name)
                          ?? throw new ServerOptionsException($"Unknown option '{name}'");
            // Takes the next argument whatever it looks like, so a switch followed by --help gets
            // "--help" as its value.
            string value = i + 1 < args.Count ? args[++i] : throw new ServerOptionsException($"Option {name} needs a value");
            if (setting == StudioServer.Settings.Faults)
            {
                FaultTable.ParseRule(value); // refused here, with the option's own message
                // Repeated fault options get rising indexes, Key:0 then Key:1, so all are kept;
                // any other repeated option keeps its last value.
                line.Settings[$"{setting.Key}:{faults++}"] = value;
            }
            else line.Settings[setting.Key] = value;
        }
        return line;
    }

    /// <summary>
    /// Cuts the informational version at the first +, so 1.2.0+abc gives 1.2.0; without that
    /// attribute the assembly version is used.
    /// </summary>
    public static string Version =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(CommandLine).Assembly.GetName().Version?.ToString() ?? "unknown";

    public static string Usage
    {
        get
        {
            var text = new StringBuilder("Usage: StudioServer [options]\n");
            foreach (var s in StudioServer.Settings.All.Where(s => s.Switch is not null))
                text.Append($"  {s.Switch + " " + s.Argument,-26}{s.Help}\n");
            text.Append($"  {"--version",-26}print the server's version\n");
            text.Append($"  {"--help",-26}show this text\n");
            text.Append("Every option is also a setting of appsettings.json or an environment variable (STUDIO_ and the key with\n");
            text.Append("__ for :, e.g. STUDIO_Studio__Data); ASPNETCORE_URLS sets the addresses. Only settings:\n");
            // Settings without a switch can't be given as arguments, so they are listed by key.
            foreach (var s in StudioServer.Settings.All.Where(s => s.Switch is null))
                text.Append($"  {s.Key,-26}{s.Help}\n");
            return text.ToString().TrimEnd();
        }
    }
}
