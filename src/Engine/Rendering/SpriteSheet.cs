using System.Globalization;
using System.Text.Json;
using Microsoft.Xna.Framework;

namespace Engine.Rendering;

/// <summary>A sprite sheet file that could not be used at all (missing, not JSON, no picture).</summary>
public sealed class SpriteSheetException : Exception
{
    public SpriteSheetException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// A PNG with a JSON frame index, loaded at run time into named <see cref="Sprite"/>s. The index reads:
/// <code>{"image":"x.png","pixelsPerUnit":12,"frames":[{"name":"idle_0","x":0,"y":0,"w":12,"h":12,"pivotX":0.5,"pivotY":0}]}</code>
/// <c>image</c> is relative to the JSON file; <c>x</c>, <c>y</c> are the frame's top-left corner in picture pixels
/// (y down, as image editors show it); the pivot is a 0–1 fraction of the frame from its bottom-left (default the
/// centre); <c>pixelsPerUnit</c> defaults to 12. A frame with a bad field is left out and reported in
/// <see cref="Problems"/> and the log; a sheet that cannot be read at all throws <see cref="SpriteSheetException"/>.
/// </summary>
public sealed class SpriteSheet
{
    private readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> sprites = new();
    private readonly List<string> problems = new();
    private HashSet<string>? reportedMissing;

    private SpriteSheet(string source, Texture texture, float pixelsPerUnit)
    {
        Source = source;
        Texture = texture;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The index file this sheet came from (for messages).</summary>
    public string Source { get; }
    public Texture Texture { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Frames in index order.</summary>
    public IReadOnlyList<Sprite> Sprites => sprites;

    /// <summary>What was wrong with frames that were left out (empty for a clean sheet).</summary>
    public IReadOnlyList<string> Problems => problems;

    public int Count => sprites.Count;

    public bool Contains(string name) => byName.ContainsKey(name);

    public bool TryGet(string name, out Sprite sprite) => byName.TryGetValue(name, out sprite!);

    /// <summary>The frame with this name; a missing frame is logged once and gives null.</summary>
    public Sprite? Get(string name)
    {
        if (byName.TryGetValue(name, out var s)) return s;
        reportedMissing ??= new HashSet<string>(StringComparer.Ordinal);
        if (reportedMissing.Add(name)) Log.Warning($"Sprite sheet {Source} has no frame '{name}'");
        return null;
    }

    /// <summary>The frame with this name; throws <see cref="KeyNotFoundException"/> naming the sheet when absent.</summary>
    public Sprite this[string name] => byName.TryGetValue(name, out var s) ? s
        : throw new KeyNotFoundException($"Sprite sheet {Source} has no frame '{name}'");

    /// <summary>Frames named <c>prefix_0</c>, <c>prefix_1</c>, … in number order (gaps end nothing, they are skipped),
    /// for animation clips.</summary>
    public List<Sprite> GetSequence(string prefix)
    {
        var found = new List<(int n, Sprite s)>();
        string start = prefix + "_";
        foreach (var s in sprites)
        {
            if (!s.Name.StartsWith(start, StringComparison.Ordinal)) continue;
            if (int.TryParse(s.Name.AsSpan(start.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) found.Add((n, s));
        }
        found.Sort((a, b) => a.n.CompareTo(b.n));
        var list = new List<Sprite>(found.Count);
        foreach (var f in found) list.Add(f.s);
        return list;
    }

    // --- loading ----------------------------------------------------------------------------------------------

    /// <summary>Loads an index file and its picture. Throws <see cref="SpriteSheetException"/> naming the file (and the
    /// field) when the sheet cannot be used.</summary>
    public static SpriteSheet Load(string jsonPath)
    {
        string json;
        try { json = File.ReadAllText(jsonPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new SpriteSheetException($"Cannot read sprite sheet {jsonPath}: {e.Message}", e);
        }
        return Parse(json, jsonPath, imageName =>
        {
            string imagePath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(jsonPath)) ?? ".", imageName);
            try { return ImageCodec.Load(imagePath); }
            catch (ImageFormatException e) { throw new SpriteSheetException($"Sprite sheet {jsonPath}: field 'image': {e.Message}", e); }
        });
    }

    /// <summary>Loads a sheet, or logs the error and returns null.</summary>
    public static SpriteSheet? TryLoad(string jsonPath)
    {
        try { return Load(jsonPath); }
        catch (SpriteSheetException e) { Log.Error(e.Message); return null; }
    }

    /// <summary>Reads an index whose picture is already in memory (<paramref name="texture"/>).</summary>
    public static SpriteSheet Parse(string json, string source, Texture texture) => Parse(json, source, _ => texture);

    /// <summary>Reads an index; <paramref name="loadImage"/> turns its <c>image</c> field into a texture.</summary>
    public static SpriteSheet Parse(string json, string source, Func<string, Texture> loadImage)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new SpriteSheetException($"Sprite sheet {source} is not valid JSON: {e.Message}", e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SpriteSheetException($"Sprite sheet {source}: the top level must be an object");

            if (!root.TryGetProperty("image", out var imageEl) || imageEl.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(imageEl.GetString()))
                throw new SpriteSheetException($"Sprite sheet {source}: field 'image' is missing or not a file name");

            float ppu = Sprite.DefaultPixelsPerUnit;
            if (root.TryGetProperty("pixelsPerUnit", out var ppuEl))
            {
                if (ppuEl.ValueKind != JsonValueKind.Number || !ppuEl.TryGetSingle(out ppu) || !(ppu > 0) || float.IsInfinity(ppu))
                    throw new SpriteSheetException($"Sprite sheet {source}: field 'pixelsPerUnit' must be a positive number");
            }

            if (!root.TryGetProperty("frames", out var framesEl) || framesEl.ValueKind != JsonValueKind.Array)
                throw new SpriteSheetException($"Sprite sheet {source}: field 'frames' is missing or not a list");

            var texture = loadImage(imageEl.GetString()!);
            var sheet = new SpriteSheet(source, texture, ppu);
            int index = 0;
            foreach (var frame in framesEl.EnumerateArray())
            {
                string? error = sheet.ReadFrame(frame, index);
                if (error is not null)
                {
                    string msg = $"Sprite sheet {source}: frames[{index}]: {error}; frame left out";
                    sheet.problems.Add(msg);
                    Log.Error(msg);
                }
                index++;
            }
            return sheet;
        }
    }

    private string? ReadFrame(JsonElement frame, int index)
    {
        if (frame.ValueKind != JsonValueKind.Object) return "a frame must be an object";
        if (!frame.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameEl.GetString()))
            return "field 'name' is missing or empty";
        string name = nameEl.GetString()!;
        if (byName.ContainsKey(name)) return $"field 'name': '{name}' is used by an earlier frame";

        if (!ReadInt(frame, "x", out int x, out var e1)) return $"'{name}': {e1}";
        if (!ReadInt(frame, "y", out int y, out var e2)) return $"'{name}': {e2}";
        if (!ReadInt(frame, "w", out int w, out var e3)) return $"'{name}': {e3}";
        if (!ReadInt(frame, "h", out int h, out var e4)) return $"'{name}': {e4}";
        if (w <= 0) return $"'{name}': field 'w' must be positive, is {w}";
        if (h <= 0) return $"'{name}': field 'h' must be positive, is {h}";
        if (x < 0 || y < 0 || x + w > Texture.Width || y + h > Texture.Height)
            return $"'{name}': fields 'x', 'y', 'w', 'h' ({x}, {y}, {w}, {h}) reach outside the {Texture.Width}×{Texture.Height} picture";

        if (!ReadFloat(frame, "pivotX", 0.5f, out float px, out var e5)) return $"'{name}': {e5}";
        if (!ReadFloat(frame, "pivotY", 0.5f, out float py, out var e6)) return $"'{name}': {e6}";

        var sprite = new Sprite(Texture, new Rectangle(x, y, w, h), new Vector2(px, py), PixelsPerUnit, name);
        sprites.Add(sprite);
        byName[name] = sprite;
        return null;
    }

    private static bool ReadInt(JsonElement obj, string field, out int value, out string error)
    {
        value = 0;
        error = "";
        if (!obj.TryGetProperty(field, out var el)) { error = $"field '{field}' is missing"; return false; }
        if (el.ValueKind != JsonValueKind.Number || !el.TryGetInt32(out value)) { error = $"field '{field}' must be a whole number"; return false; }
        return true;
    }

    private static bool ReadFloat(JsonElement obj, string field, float fallback, out float value, out string error)
    {
        value = fallback;
        error = "";
        if (!obj.TryGetProperty(field, out var el)) return true;
        if (el.ValueKind != JsonValueKind.Number || !el.TryGetSingle(out value) || !float.IsFinite(value))
        {
            error = $"field '{field}' must be a number";
            return false;
        }
        return true;
    }

    public override string ToString() => $"{Source} ({sprites.Count} frames)";
}
