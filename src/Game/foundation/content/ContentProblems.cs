using Engine;

namespace GloamKnights.Foundation.Content;

/// <summary>One thing wrong with the game's content: the file, the field inside it, and what is wrong.</summary>
public sealed record ContentProblem(string File, string Field, string Message)
{
    public override string ToString() => Field.Length > 0 ? $"{File}: {Field}: {Message}" : $"{File}: {Message}";
}

/// <summary>What a data file points at: a picture, sound or other file under the content folder, a frame of a
/// sprite sheet ("sprites/props/lantern.json#lantern_0"), a template, or a named thing of some kind ("dialogue",
/// "cutscene", …) that another data file defines.</summary>
public enum ContentReferenceKind { Picture, Sound, File, Frame, Template, Named, Music }

/// <summary>A reference found while checking a data file; <see cref="Category"/> names the kind of a named one.</summary>
public sealed record ContentReference(string File, string Field, ContentReferenceKind Kind, string Value, string Category = "");

/// <summary>A named thing a data file defines (a dialogue id, a cutscene name, …).</summary>
public sealed record ContentDefinition(string File, string Field, string Category, string Name);

/// <summary>A player-facing text found in a data file, checked against the pixel font.</summary>
public sealed record ContentText(string File, string Field, string Text);

/// <summary>
/// The problems found while loading content, plus what the loaded data files refer to, define and show. Every
/// problem is logged as it is found; the game logs a summary at start and the integrity tests require the list to
/// be empty. Loading goes on after a problem: the bad file or record is left out.
/// </summary>
public sealed class ContentProblems
{
    private readonly List<ContentProblem> problems = new();

    /// <summary>The game's own list, filled while it loads content.</summary>
    public static ContentProblems Shared { get; } = new();

    public IReadOnlyList<ContentProblem> Items => problems;
    public int Count => problems.Count;
    public List<ContentReference> References { get; } = new();
    public List<ContentDefinition> Definitions { get; } = new();
    public List<ContentText> Texts { get; } = new();

    /// <summary>Records and logs a problem.</summary>
    public void Add(string file, string field, string message)
    {
        var p = new ContentProblem(file, field, message);
        problems.Add(p);
        Log.Error($"Content: {p}");
    }

    public void Clear()
    {
        problems.Clear();
        References.Clear();
        Definitions.Clear();
        Texts.Clear();
    }

    /// <summary>One line for the start-up log: how many problems, or that the content is clean.</summary>
    public void LogSummary()
    {
        if (problems.Count == 0) Log.Info("Content: no problems found");
        else Log.Warning($"Content: {problems.Count} problem(s) found; see the errors above");
    }

    public override string ToString() => string.Join(Environment.NewLine, problems);
}
