namespace Engine.Animation;

/// <summary>How both caches name their files: the path under the folder without ".json", '/' between folders.</summary>
internal static class ContentNames
{
    public static List<string> JsonFilesUnder(string? folder)
    {
        var names = new List<string>();
        if (folder is null || !Directory.Exists(folder)) return names;
        foreach (var f in Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories))
            names.Add(Path.GetRelativePath(folder, f)[..^".json".Length].Replace('\\', '/'));
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
