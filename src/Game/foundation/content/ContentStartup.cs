using Engine;

namespace GloamKnights.Foundation.Content;

/// <summary>What the game does with its content when it starts: register every template, read every data file of
/// the catalog once to find problems early, check what they refer to, and log one summary line.</summary>
public static class ContentStartup
{
    /// <summary>Prepares a fresh runtime's content; problems go to <see cref="ContentProblems.Shared"/> and the log.
    /// Texts are checked against the pixel font and the small one.</summary>
    public static void Prepare(Runtime runtime)
    {
        var problems = ContentProblems.Shared;
        problems.Clear();
        Log.Info($"Content folder: {ContentRoot.Path}");
        TemplateCatalog.RegisterAll(runtime.Templates);
        int files = ContentIntegrity.LoadDataFiles(problems);
        var font = ContentIntegrity.LoadPixelFont(problems);
        ContentIntegrity.CheckReferences(problems, runtime.Templates, font is null ? null : font.HasGlyph);
        var small = ContentIntegrity.LoadSmallFont(problems);
        if (small is not null) ContentIntegrity.CheckTexts(problems, small);
        Log.Info($"Content: {runtime.Templates.Names.Count()} templates, {files} data file(s) read");
        problems.LogSummary();
    }
}
