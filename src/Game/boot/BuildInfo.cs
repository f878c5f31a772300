using System.Reflection;

namespace GloamKnights.Boot;

/// <summary>The game's version and the commit it was built from (the build stamps both into the assembly as
/// "VERSION+COMMIT"; a build outside a git checkout has no commit).</summary>
public static class BuildInfo
{
    private static readonly string Stamp =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>"1.0.0".</summary>
    public static string Version => Stamp.Split('+')[0];

    /// <summary>The commit's first 12 hex digits, or "unknown".</summary>
    public static string Commit
    {
        get
        {
            int plus = Stamp.IndexOf('+');
            if (plus < 0 || plus == Stamp.Length - 1) return "unknown";
            string commit = Stamp[(plus + 1)..];
            return commit.Length > 12 ? commit[..12] : commit;
        }
    }

    /// <summary>"Gloam Knights 1.0.0 (commit 0123456789ab)".</summary>
    public static string Describe() => $"Gloam Knights {Version} (commit {Commit})";
}
