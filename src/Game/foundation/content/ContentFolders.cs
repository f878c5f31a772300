using Engine;
using Engine.Animation;
using Engine.Text;

namespace GloamKnights.Foundation.Content;

/// <summary>Points a runtime's picture and animation caches, and the pixel font, at the game's content folder. Every
/// scene builder and template that reads sheets or graphs calls this first; folders already set (a test's own) stay.</summary>
public static class ContentFolders
{
    public const string Sprites = "sprites", Animations = "animations";

    public static void Use(Runtime runtime)
    {
        var sheets = SpriteSheetCache.Of(runtime);
        sheets.Folder ??= ContentRoot.Resolve(Sprites);
        var graphs = AnimatorControllerCache.Of(runtime);
        graphs.Folder ??= ContentRoot.Resolve(Animations);
        BitmapFont.Default ??= ReadPixelFont();
    }

    /// <summary>Reads the pixel font of names, counters and titles (null, logged by the reader, when damaged).</summary>
    public static BitmapFont? ReadPixelFont() =>
        BitmapFont.Load(ContentRoot.Resolve(ContentIntegrity.PixelFontPicture), ContentRoot.Resolve(ContentIntegrity.PixelFontMetrics));

    /// <summary>Reads the small font of running text (null, logged by the reader, when damaged).</summary>
    public static BitmapFont? ReadSmallFont() =>
        BitmapFont.Load(ContentRoot.Resolve(ContentIntegrity.SmallFontPicture), ContentRoot.Resolve(ContentIntegrity.SmallFontMetrics));

    /// <summary>Takes the fonts read ahead (on the start-up's worker while the window opens); one that could not be
    /// read is tried again, and reported, where it is first needed.</summary>
    public static void UseFontsReadAhead(BitmapFont? pixel, BitmapFont? small)
    {
        BitmapFont.Default ??= pixel;
        if (small is null || smallFontTried) return;
        smallFont = small;
        smallFontTried = true;
    }

    /// <summary>The small pixel font of running text and captions; the pixel font stands in (with a log line) when it
    /// cannot be loaded, so texts stay readable.</summary>
    public static BitmapFont? SmallFont
    {
        get
        {
            if (smallFontTried) return smallFont;
            smallFontTried = true;
            smallFont = ReadSmallFont();
            if (smallFont is null)
            {
                Log.Warning($"The small font ({ContentIntegrity.SmallFontMetrics}) cannot be loaded; texts use the pixel font");
                smallFont = BitmapFont.Default ??= ReadPixelFont();
            }
            return smallFont;
        }
    }

    private static BitmapFont? smallFont;
    private static bool smallFontTried;

    /// <summary>The current run's sprite sheet of that name (content folders set first).</summary>
    public static Engine.Rendering.SpriteSheet? Sheet(string name)
    {
        var rt = Runtime.Current;
        Use(rt);
        return SpriteSheetCache.Of(rt).Get(name);
    }
}
