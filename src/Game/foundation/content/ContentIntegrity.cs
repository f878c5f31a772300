using System.Text.Json;
using Engine;
using Engine.Rendering;
using Engine.Text;
using Engine.Tiled;
using Microsoft.Xna.Framework;

namespace GloamKnights.Foundation.Content;

/// <summary>
/// Checks over the whole content folder: every data file loads, everything it refers to exists, every text it
/// shows can be drawn, every map builds with known templates, every sprite sheet's frames lie inside its picture,
/// every sprite pixel is transparent or a palette colour, and tilesets cut their pictures where the sheets say.
/// Each check adds what it finds to a <see cref="ContentProblems"/>; the integrity tests require none.
/// </summary>
public static class ContentIntegrity
{
    public const string PaletteFile = "palette.json";
    public const string SpritesFolder = "sprites";
    public const string PixelFontPicture = "fonts/pixel.png";
    public const string PixelFontMetrics = "fonts/pixel.json";
    public const string SmallFontPicture = "fonts/small.png";
    public const string SmallFontMetrics = "fonts/small.json";

    /// <summary>The game's pixel font, whose glyphs every shown text must use; null (and a problem) when it cannot be
    /// loaded.</summary>
    public static BitmapFont? LoadPixelFont(ContentProblems problems) => LoadFont(PixelFontPicture, PixelFontMetrics, problems);

    /// <summary>The small pixel font of dense texts (menus, dialogue, descriptions); every shown text must be drawable
    /// in it too. Null (and a problem) when it cannot be loaded.</summary>
    public static BitmapFont? LoadSmallFont(ContentProblems problems) => LoadFont(SmallFontPicture, SmallFontMetrics, problems);

    public static BitmapFont? LoadFont(string picture, string metrics, ContentProblems problems)
    {
        var font = BitmapFont.Load(ContentRoot.Resolve(picture), ContentRoot.Resolve(metrics));
        if (font is null) problems.Add(metrics, "", $"the font {picture} cannot be loaded");
        return font;
    }

    /// <summary>Adds every string property of every map object to the texts checked against the font: world and
    /// floor names, signs and other texts a level designer writes are shown to the player.</summary>
    public static void CollectMapTexts(ContentProblems problems)
    {
        foreach (var map in MapFiles())
        {
            TiledMap tm;
            try { tm = new TiledReader().ReadMap(ContentRoot.Resolve(map)); }
            catch (TiledFormatException) { continue; } // the map check reports it
            foreach (var layer in tm.AllLayers())
            {
                if (layer is not TiledObjectLayer ol) continue;
                foreach (var o in ol.Objects)
                    foreach (var p in o.Properties.All)
                        if (p.Type == TiledPropertyType.String)
                            problems.Texts.Add(new ContentText(map, $"layer '{ol.FullName}' object {o.Id} property '{p.Name}'", (string)p.Value));
            }
        }
    }

    /// <summary>Loads every data file of the catalog (<see cref="DataFileAttribute"/>); returns how many loaded.</summary>
    public static int LoadDataFiles(ContentProblems problems)
    {
        int loaded = 0;
        foreach (var (type, pattern) in DataFile.Catalog())
        {
            var paths = DataFile.Expand(pattern);
            if (paths.Count == 0 && pattern.Contains('*')) problems.Add(pattern, "", $"no file matches the data files of {type.Name}");
            foreach (var path in paths)
                if (DataFile.Load(type, path, problems) is not null) loaded++;
        }
        return loaded;
    }

    /// <summary>Checks what the loaded data files referred to, defined and showed (see <see cref="DataCheck"/>).
    /// <paramref name="hasGlyph"/> tells whether the pixel font draws a character; null skips the text check.</summary>
    public static void CheckReferences(ContentProblems problems, TemplateRegistry templates, Func<char, bool>? hasGlyph)
    {
        var defined = new Dictionary<(string Category, string Name), ContentDefinition>();
        foreach (var d in problems.Definitions)
        {
            if (defined.TryGetValue((d.Category, d.Name), out var first))
                problems.Add(d.File, d.Field, $"{d.Category} '{d.Name}' is already defined in {first.File} at {first.Field}");
            else defined[(d.Category, d.Name)] = d;
        }
        var sheets = new Dictionary<string, SpriteSheet?>(StringComparer.Ordinal);
        foreach (var r in problems.References.ToArray())
        {
            switch (r.Kind)
            {
                case ContentReferenceKind.Frame:
                    CheckFrame(problems, r, sheets);
                    break;
                case ContentReferenceKind.Picture:
                    CheckFile(problems, r, ".png");
                    break;
                case ContentReferenceKind.Sound:
                    CheckFile(problems, r, ".wav", ".ogg");
                    break;
                case ContentReferenceKind.File:
                    CheckFile(problems, r);
                    break;
                case ContentReferenceKind.Template:
                    if (!templates.Contains(r.Value)) problems.Add(r.File, r.Field, $"names the unknown template '{r.Value}'");
                    break;
                case ContentReferenceKind.Music:
                    if (MusicLibrary.FileOf(r.Value) is null) problems.Add(r.File, r.Field, $"names the music track '{r.Value}', which is not in {MusicLibrary.Folder}/");
                    break;
                case ContentReferenceKind.Named:
                    if (!defined.ContainsKey((r.Category, r.Value))) problems.Add(r.File, r.Field, $"refers to the {r.Category} '{r.Value}', which no data file defines");
                    break;
            }
        }
        if (hasGlyph is not null) CheckTexts(problems, "pixel", hasGlyph);
    }

    /// <summary>Every text the loaded data files show can be drawn with <paramref name="font"/>.</summary>
    public static void CheckTexts(ContentProblems problems, BitmapFont font) => CheckTexts(problems, font.Name, font.HasGlyph);

    private static void CheckTexts(ContentProblems problems, string fontName, Func<char, bool> hasGlyph)
    {
        foreach (var t in problems.Texts.ToArray())
        {
            var missing = new SortedSet<char>();
            foreach (char c in t.Text)
                if (c is not ('\n' or '\r') && !hasGlyph(c)) missing.Add(c);
            if (missing.Count > 0)
                problems.Add(t.File, t.Field, $"uses characters the {fontName} font lacks: " + string.Join(" ", missing.Select(c => $"'{c}' (U+{(int)c:X4})")));
        }
    }

    private static void CheckFrame(ContentProblems problems, ContentReference r, Dictionary<string, SpriteSheet?> sheets)
    {
        int hash = r.Value.LastIndexOf('#');
        string sheetPath = r.Value[..hash], frame = r.Value[(hash + 1)..];
        if (!sheets.TryGetValue(sheetPath, out var sheet))
        {
            string full = ContentRoot.Resolve(sheetPath);
            try { sheet = sheetPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && File.Exists(full) ? SpriteSheet.Load(full) : null; }
            catch (SpriteSheetException) { sheet = null; } // the sprite sheet check names what is wrong with it
            sheets[sheetPath] = sheet;
        }
        if (sheet is null) problems.Add(r.File, r.Field, $"'{sheetPath}' is not a sprite sheet (a frame index .json under the content folder)");
        else if (!sheet.Contains(frame)) problems.Add(r.File, r.Field, $"the sheet '{sheetPath}' has no frame '{frame}'");
    }

    private static void CheckFile(ContentProblems problems, ContentReference r, params string[] extensions)
    {
        if (Path.IsPathRooted(r.Value) || r.Value.Contains('\\'))
        {
            problems.Add(r.File, r.Field, $"'{r.Value}' must be a path under the content folder with forward slashes");
            return;
        }
        if (extensions.Length > 0 && !extensions.Any(e => r.Value.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
        {
            problems.Add(r.File, r.Field, $"'{r.Value}' is not a {string.Join(" or ", extensions)} file");
            return;
        }
        if (!File.Exists(ContentRoot.Resolve(r.Value))) problems.Add(r.File, r.Field, $"'{r.Value}' does not exist");
    }

    /// <summary>Every map file (.tmj) under the content folder, relative to it, in order.</summary>
    public static IReadOnlyList<string> MapFiles() => Files("*.tmj");

    /// <summary>Every frame index of a sprite sheet (.json under sprites/), relative to the content folder.</summary>
    public static IReadOnlyList<string> SpriteSheetFiles() => Files("*.json", SpritesFolder);

    /// <summary>Every picture under sprites/, relative to the content folder.</summary>
    public static IReadOnlyList<string> SpritePictures() => Files("*.png", SpritesFolder);

    private static IReadOnlyList<string> Files(string pattern, string under = "")
    {
        var dir = under.Length == 0 ? ContentRoot.Path : ContentRoot.Resolve(under);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, pattern, SearchOption.AllDirectories)
            .Select(ContentRoot.Describe).OrderBy(f => f, StringComparer.Ordinal).ToArray();
    }

    /// <summary>Builds every map into the current scene and takes it down again; problems (unreadable maps, unknown
    /// templates, missing tileset pictures) are reported by the level loader.</summary>
    public static void CheckMaps(ContentProblems problems, TemplateRegistry templates)
    {
        foreach (var map in MapFiles())
        {
            var level = LevelLoader.Load(map, problems, templates);
            if (level is not null) EngineObject.Destroy(level.GameObject);
        }
    }

    /// <summary>Every sprite sheet's picture exists and every frame lies inside it.</summary>
    public static void CheckSpriteSheets(ContentProblems problems)
    {
        foreach (var sheetFile in SpriteSheetFiles())
        {
            try
            {
                var sheet = SpriteSheet.Load(ContentRoot.Resolve(sheetFile));
                foreach (var p in sheet.Problems) problems.Add(sheetFile, "frames", p);
                if (sheet.Count == 0) problems.Add(sheetFile, "frames", "the sheet has no frames");
            }
            catch (SpriteSheetException e) { problems.Add(sheetFile, "", e.Message); }
        }
    }

    /// <summary>The game palette's colours (and, separately, the skin editor atlas's extras and picture).</summary>
    public sealed record PaletteColors(HashSet<Color> Colors, HashSet<Color> AtlasColors, string AtlasPicture);

    public static PaletteColors? LoadPalette(ContentProblems problems)
    {
        var file = ContentRoot.Resolve(PaletteFile);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var colors = ReadColors(doc.RootElement, "colors", problems);
            var atlas = new HashSet<Color>(colors);
            if (doc.RootElement.TryGetProperty("atlasExtras", out _)) atlas.UnionWith(ReadColors(doc.RootElement, "atlasExtras", problems));
            string atlasPicture = doc.RootElement.TryGetProperty("atlas", out var a) && a.TryGetProperty("image", out var img) ? img.GetString() ?? "" : "";
            if (colors.Count == 0) problems.Add(PaletteFile, "colors", "the palette has no colours");
            return new PaletteColors(colors, atlas, atlasPicture);
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or UnauthorizedAccessException)
        {
            problems.Add(PaletteFile, "", $"cannot be read ({e.Message})");
            return null;
        }
    }

    private static HashSet<Color> ReadColors(JsonElement root, string field, ContentProblems problems)
    {
        var set = new HashSet<Color>();
        if (!root.TryGetProperty(field, out var arr) || arr.ValueKind != JsonValueKind.Array)
        {
            problems.Add(PaletteFile, field, "is missing or not a list");
            return set;
        }
        int i = 0;
        foreach (var c in arr.EnumerateArray())
        {
            string hex = c.ValueKind == JsonValueKind.Object && c.TryGetProperty("hex", out var h) && h.ValueKind == JsonValueKind.String ? h.GetString()! : "";
            if (hex.Length == 7 && TemplateRegistry.TryParseColor(hex, out var col)) set.Add(col);
            else problems.Add(PaletteFile, $"{field}[{i}].hex", $"'{hex}' is not a #rrggbb colour");
            i++;
        }
        return set;
    }

    /// <summary>Every pixel of every sprite picture is fully transparent or exactly a palette colour (the skin
    /// editor's atlas may also use the atlas extras).</summary>
    public static void CheckPalette(ContentProblems problems)
    {
        var palette = LoadPalette(problems);
        if (palette is null) return;
        foreach (var picture in SpritePictures())
        {
            Texture tex;
            try { tex = ImageCodec.Load(ContentRoot.Resolve(picture)); }
            catch (ImageFormatException e) { problems.Add(picture, "", e.Message); continue; }
            var allowed = picture == palette.AtlasPicture ? palette.AtlasColors : palette.Colors;
            int bad = 0;
            string first = "";
            for (int y = 0; y < tex.Height; y++)
                for (int x = 0; x < tex.Width; x++)
                {
                    var c = tex.GetPixel(x, y);
                    if (c.A == 0 || (c.A == 255 && allowed.Contains(c))) continue;
                    if (bad++ == 0) first = $"({x}, {y}) is #{c.R:x2}{c.G:x2}{c.B:x2} alpha {c.A}";
                }
            if (bad > 0) problems.Add(picture, "", $"{bad} pixel(s) are neither transparent nor a palette colour; the first at {first}");
        }
    }

    /// <summary>A tileset whose picture is a built sprite sheet cuts tile i exactly where the sheet's frame i is, so
    /// the art file's frame order is the tile order.</summary>
    public static void CheckTilesetsMatchSheets(ContentProblems problems)
    {
        foreach (var file in Files("*.tsj"))
        {
            TiledTileset ts;
            try { ts = new TiledReader().ReadTileset(ContentRoot.Resolve(file)); }
            catch (TiledFormatException e) { problems.Add(ContentRoot.Describe(e.File), e.Field, e.Problem); continue; }
            if (ts.IsImageCollection) continue;
            if (!File.Exists(ts.Image)) { problems.Add(file, "image", $"'{ContentRoot.Describe(ts.Image)}' does not exist"); continue; }
            var index = Path.ChangeExtension(ts.Image, ".json");
            if (!File.Exists(index)) continue;
            SpriteSheet sheet;
            try { sheet = SpriteSheet.Load(index); }
            catch (SpriteSheetException e) { problems.Add(file, "image", e.Message); continue; }
            if (sheet.Texture.Width != ts.ImageWidth || sheet.Texture.Height != ts.ImageHeight)
                problems.Add(file, "imagewidth", $"says {ts.ImageWidth}×{ts.ImageHeight}, the picture is {sheet.Texture.Width}×{sheet.Texture.Height}");
            if (sheet.Count != ts.TileCount)
                problems.Add(file, "tilecount", $"is {ts.TileCount}, the sheet {ContentRoot.Describe(index)} has {sheet.Count} frames");
            for (int i = 0; i < Math.Min(sheet.Count, ts.TileCount); i++)
            {
                var rect = ts.SourceRect(i);
                if (rect != sheet.Sprites[i].Rect)
                {
                    problems.Add(file, $"tile {i}", $"cuts {rect}, but frame {i} '{sheet.Sprites[i].Name}' of the sheet is at {sheet.Sprites[i].Rect}");
                    break;
                }
            }
        }
    }
}
