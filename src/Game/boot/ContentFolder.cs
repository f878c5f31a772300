using GloamKnights.Foundation.Content;

namespace GloamKnights.Boot;

/// <summary>Shorthand for paths in the game's content folder (found by <see cref="ContentRoot"/>).</summary>
public static class ContentFolder
{
    /// <summary>The content folder's absolute path.</summary>
    public static string Root => ContentRoot.Path;

    /// <summary>A path inside the content folder from its parts (<c>PathOf("sprites", "props", "lantern.json")</c>).</summary>
    public static string PathOf(params string[] parts) => ContentRoot.Resolve(Path.Combine(parts));
}
