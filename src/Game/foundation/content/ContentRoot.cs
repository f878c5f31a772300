using Engine;

namespace GloamKnights.Foundation.Content;

/// <summary>
/// Finds the content folder: the one set explicitly (a command-line option or the GLOAM_CONTENT environment
/// variable), else "content" beside the executable, else the repository's "content" found by walking up from the
/// executable (how tests and <c>dotnet run</c> from a source tree find it).
/// </summary>
public static class ContentRoot
{
    /// <summary>Environment variable that points the game at another content folder.</summary>
    public const string EnvironmentVariable = "GLOAM_CONTENT";
    private const string RepositoryMarker = "GloamKnights.slnx";

    private static string? overridePath;
    private static string? located;

    /// <summary>Sets (or, with null, clears) the content folder explicitly.</summary>
    public static void SetOverride(string? path)
    {
        overridePath = path is null ? null : System.IO.Path.GetFullPath(path);
        located = null;
    }

    /// <summary>The content folder's absolute path (located once, then remembered).</summary>
    public static string Path => located ??= Locate();

    /// <summary>An absolute path for a file under the content folder ("levels/dev_room.tmj").</summary>
    public static string Resolve(string relative) => System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, relative));

    /// <summary>The path of a content file relative to the content folder, with forward slashes; files outside it keep
    /// their full path. Used to name files in messages.</summary>
    public static string Describe(string fullPath)
    {
        var root = Path;
        var rel = System.IO.Path.GetRelativePath(root, fullPath);
        return rel.StartsWith("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(rel) ? fullPath : rel.Replace('\\', '/');
    }

    private static string Locate()
    {
        if (overridePath is not null) return overridePath;
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return System.IO.Path.GetFullPath(env);
        var beside = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        var repo = FindRepositoryContent();
        if (Directory.Exists(beside)) return System.IO.Path.GetFullPath(beside);
        if (repo is not null) return repo;
        Log.Error($"Content folder not found beside {AppContext.BaseDirectory} or in a source tree above it");
        return System.IO.Path.GetFullPath(beside);
    }

    /// <summary>The repository's content folder, found by walking up from the executable to the solution file;
    /// null outside a source tree.</summary>
    public static string? FindRepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, RepositoryMarker)))
            {
                var content = System.IO.Path.Combine(dir.FullName, "content");
                return Directory.Exists(content) ? content : null;
            }
        }
        return null;
    }
}
