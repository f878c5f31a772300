using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>The game's shipped pixel font, found from the test's output folder.</summary>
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
    public static string Sheet => Path.Combine(Dir, "pixel.glyphs.txt");
    public static string Png => Path.Combine(Dir, "pixel.png");
    public static string Json => Path.Combine(Dir, "pixel.json");

    private static BitmapFont? font;

    /// <summary>The shipped font (loaded once).</summary>
    public static BitmapFont Font => font ??= BitmapFont.Load(Png, Json) ?? throw new InvalidOperationException("The shipped font does not load");
}
