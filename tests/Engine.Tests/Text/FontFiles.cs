using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>The game's shipped fonts (the pixel font and the small one), found from the test's output folder.</summary>
internal static class FontFiles
{
    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "GloamKnights.slnx"))) return d.FullName;
            throw new DirectoryNotFoundException("Repository root not found above " + AppContext.BaseDirectory);
        }
    }

    public static string Dir => Path.Combine(RepoRoot, "content", "fonts");
    public static string Sheet => SheetOf("pixel");
    public static string Png => PngOf("pixel");
    public static string Json => JsonOf("pixel");

    public static string SheetOf(string name) => Path.Combine(Dir, name + ".glyphs.txt");
    public static string PngOf(string name) => Path.Combine(Dir, name + ".png");
    public static string JsonOf(string name) => Path.Combine(Dir, name + ".json");

    private static readonly Dictionary<string, BitmapFont> loaded = new();

    /// <summary>The shipped pixel font (loaded once).</summary>
    public static BitmapFont Font => Named("pixel");

    /// <summary>A shipped font by name, "pixel" or "small" (each loaded once).</summary>
    public static BitmapFont Named(string name)
    {
        lock (loaded)
        {
            if (!loaded.TryGetValue(name, out var font))
                loaded[name] = font = BitmapFont.Load(PngOf(name), JsonOf(name)) ?? throw new InvalidOperationException($"The shipped font '{name}' does not load");
            return font;
        }
    }
}
