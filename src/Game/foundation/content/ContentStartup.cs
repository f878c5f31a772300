using Engine;

namespace GloamKnights.Foundation.Content;

/// <summary>What the game does with its content when it starts, and the whole-folder check that the tests, the build
/// (<c>--check-content</c>) and a content editor run instead of every player's start-up.</summary>
public static class ContentStartup
{
    /// <summary>Prepares a fresh runtime's content: registers every template. Data files are read (and their problems
    /// reported, by file and field, to <see cref="ContentProblems.Shared"/> and the log) by the feature that uses
    /// them, when it loads them; the start does not read the whole folder ahead.</summary>
    public static void Prepare(Runtime runtime)
    {
        ContentProblems.Shared.Clear();
        Log.Info($"Content folder: {ContentRoot.Path}");
        TemplateCatalog.RegisterAll(runtime.Templates);
        Log.Info($"Content: {runtime.Templates.Names.Count()} templates");
    }

    /// <summary>Reads every data file of the catalog, checks what they refer to and that every text they show is in
    /// the pixel font and the small one, and logs one summary line; returns how many data files loaded. Templates
    /// must be registered (see <see cref="Prepare"/>).</summary>
    public static int CheckAll(Runtime runtime, ContentProblems problems)
    {
        int files = ContentIntegrity.LoadDataFiles(problems);
        var font = ContentIntegrity.LoadPixelFont(problems);
        ContentIntegrity.CheckReferences(problems, runtime.Templates, font is null ? null : font.HasGlyph);
        var small = ContentIntegrity.LoadSmallFont(problems);
        if (small is not null) ContentIntegrity.CheckTexts(problems, small);
        Log.Info($"Content: {files} data file(s) read");
        problems.LogSummary();
        return files;
    }
}
