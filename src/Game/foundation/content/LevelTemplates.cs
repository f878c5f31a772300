using Engine;

namespace GloamKnights.Foundation.Content;

/// <summary>The templates of level structure that maps place.</summary>
public sealed class LevelTemplates : ITemplateSource
{
    public const string PlayerStartTemplate = "PlayerStart";

    public void Register(TemplateRegistry templates)
    {
        templates.Register(PlayerStartTemplate, root => root.AddComponent<PlayerStart>());
    }
}
