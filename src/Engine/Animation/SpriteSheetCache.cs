using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Sprite sheets by name, loaded once from <see cref="Folder"/> (<c>&lt;Folder&gt;/&lt;name&gt;.json</c> and its picture)
/// and kept for the run. Names may contain sub-folders ("props/lantern"). A sheet that fails to load is logged once
/// and answers null from then on. One per runtime: <see cref="Of"/>.
/// </summary>
public sealed class SpriteSheetCache
{
    private readonly Dictionary<string, SpriteSheet?> sheets = new(StringComparer.Ordinal);
    private bool warnedNoFolder;

    /// <summary>The cache of a runtime (made on first use).</summary>
    public static SpriteSheetCache Of(Runtime rt)
    {
        var c = rt.GetService<SpriteSheetCache>();
        if (c is null) { c = new SpriteSheetCache(); rt.SetService(c); }
        return c;
    }

    /// <summary>Folder holding the sheet index files; the game points it at its content.</summary>
    public string? Folder { get; set; }

    /// <summary>Adds or replaces a sheet under a name (sheets built in code, tests).</summary>
    public void Add(string name, SpriteSheet sheet) => sheets[name] = sheet;

    /// <summary>The sheet, loading it on first use; null (logged once) when it cannot be loaded.</summary>
    public SpriteSheet? Get(string name)
    {
        if (sheets.TryGetValue(name, out var s)) return s;
        if (Folder is null)
        {
            if (!warnedNoFolder) Log.Error($"Sprite sheet '{name}' asked for, but no sprite sheet folder is set");
            warnedNoFolder = true;
            return null;
        }
        s = SpriteSheet.TryLoad(Path.Combine(Folder, name + ".json"));
        sheets[name] = s;
        return s;
    }

    /// <summary>A frame of a sheet, or null (logged) when either is missing.</summary>
    public Sprite? GetSprite(string sheet, string frame) => Get(sheet)?.Get(frame);

    /// <summary>Names of every sheet index under <see cref="Folder"/>, sorted, with '/' between folders.</summary>
    public List<string> ListAvailable() => ContentNames.JsonFilesUnder(Folder);

    /// <summary>Forgets every sheet (they load again on next use).</summary>
    public void Clear() { sheets.Clear(); warnedNoFolder = false; }
}
