using Engine;

namespace GloamKnights.Foundation.Content;

/// <summary>
/// A feature's object templates. Every class implementing this in the game (with a parameterless constructor) is
/// found by <see cref="TemplateCatalog.RegisterAll"/>, so a feature adds its templates by adding one such class.
/// </summary>
public interface ITemplateSource
{
    void Register(TemplateRegistry templates);
}

/// <summary>Registers every template of the game: what scene builders, level maps and data files place by name.</summary>
public static class TemplateCatalog
{
    private static Type[]? sources;

    /// <summary>The template sources of the game, in a stable order (by full type name).</summary>
    public static IReadOnlyList<Type> Sources => sources ??= typeof(TemplateCatalog).Assembly.GetTypes()
        .Where(t => typeof(ITemplateSource).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
        .OrderBy(t => t.FullName, StringComparer.Ordinal).ToArray();

    /// <summary>Registers all templates into <paramref name="templates"/> (the current runtime's by default). A source
    /// that fails is logged and the others still register.</summary>
    public static void RegisterAll(TemplateRegistry? templates = null)
    {
        templates ??= Runtime.Current.Templates;
        foreach (var type in Sources)
        {
            try { ((ITemplateSource)Activator.CreateInstance(type)!).Register(templates); }
            catch (Exception e) { Log.Error($"Templates of {type.Name} failed to register: {e.GetBaseException().Message}"); }
        }
    }
}
