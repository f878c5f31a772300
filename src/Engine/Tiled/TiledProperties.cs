using Microsoft.Xna.Framework;

namespace Engine.Tiled;

/// <summary>Custom properties of a map, layer, tileset, tile or object, by name, in file order.</summary>
public sealed class TiledProperties
{
    /// <summary>A shared empty set.</summary>
    public static readonly TiledProperties Empty = new(Array.Empty<TiledProperty>());

    private readonly TiledProperty[] items;
    private readonly Dictionary<string, TiledProperty> byName;

    public TiledProperties(IEnumerable<TiledProperty> properties)
    {
        items = properties.ToArray();
        byName = new Dictionary<string, TiledProperty>(items.Length, StringComparer.Ordinal);
        foreach (var p in items) byName[p.Name] = p;
    }

    public int Count => items.Length;
    public IReadOnlyList<TiledProperty> All => items;
    public bool Contains(string name) => byName.ContainsKey(name);
    public TiledProperty? Get(string name) => byName.TryGetValue(name, out var p) ? p : null;

    public string GetString(string name, string fallback = "") => Get(name)?.Value as string ?? fallback;

    public bool GetBool(string name, bool fallback = false) => Get(name)?.Value is bool b ? b : fallback;

    public int GetInt(string name, int fallback = 0) => Get(name)?.Value switch
    {
        int i => i,
        double d => (int)Math.Round(d),
        _ => fallback,
    };

    public float GetFloat(string name, float fallback = 0f) => Get(name)?.Value switch
    {
        double d => (float)d,
        int i => i,
        _ => fallback,
    };

    public Color GetColor(string name, Color fallback) => Get(name)?.Value is Color c ? c : fallback;

    /// <summary>The object id an object-reference property points to; 0 when absent or empty.</summary>
    public int GetObjectId(string name) => Get(name) is { Type: TiledPropertyType.Object, Value: int id } ? id : 0;

    /// <summary>Members of a class property, or <see cref="Empty"/>.</summary>
    public TiledProperties GetClass(string name) => Get(name)?.Value as TiledProperties ?? Empty;
}
