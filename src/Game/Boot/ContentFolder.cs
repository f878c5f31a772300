namespace GloamKnights.Boot;

/// <summary>The game's content folder: <c>content/</c> beside the executable (it is copied there at build time),
/// else the nearest <c>content/</c> above the working folder (tools and tests run from elsewhere).</summary>
public static class ContentFolder
{
    private static string? root;

    public static string Root
    {
        get => root ??= Find();
        set => root = Path.GetFullPath(value);
    }

    /// <summary>A path inside the content folder from its parts (<c>Path("sprites", "props", "lantern.json")</c>).</summary>
    public static string PathOf(params string[] parts) => Path.Combine(Root, Path.Combine(parts));

    private static string Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return beside;
    }
}
