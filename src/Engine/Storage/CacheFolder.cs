namespace Engine.Storage;

/// <summary>
/// Where a game keeps what it can always make again (rendered music, downloaded pictures): the platform's cache
/// folder ($XDG_CACHE_HOME/&lt;app&gt; on Linux, falling back to ~/.cache/&lt;app&gt;; the local application data on
/// Windows; Library/Caches on macOS), or a folder an environment variable names. Losing it costs time, never data.
/// </summary>
public static class CacheFolder
{
    /// <summary>The cache folder for <paramref name="appFolderName"/>; <paramref name="environmentVariableName"/>, when
    /// set, names another one.</summary>
    public static string Resolve(string appFolderName, string? environmentVariableName = null) =>
        Resolve(appFolderName, environmentVariableName, Environment.GetEnvironmentVariable);

    internal static string Resolve(string appFolderName, string? environmentVariableName, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(environmentVariableName) && environment(environmentVariableName) is { Length: > 0 } fromVariable)
            return Path.GetFullPath(fromVariable);
        string app = DataFolder.IsSafeFileName(appFolderName) ? appFolderName : "app";
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), app, "Cache");
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches", app);
        // XDG: a relative $XDG_CACHE_HOME is invalid and must be ignored.
        if (environment("XDG_CACHE_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return Path.Combine(xdg, app);
        return Path.Combine(home, ".cache", app);
    }
}
