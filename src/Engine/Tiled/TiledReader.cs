/*
 * Parses Tiled JSON into the model classes and checks sizes, ids and value kinds on the way, so
 * that a bad field ends in an exception naming file and field. ReadMap and ReadTileset parse a
 * document and hand its root to a Context, which exists for that one file and walks the tree while
 * passing a JSON path down for messages. A map reads its tilesets first and its layers second,
 * because objects placed from templates look up the map's tilesets. The reader itself holds the
 * text source and the tileset cache, which the contexts share.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Xna.Framework;

namespace Engine.Tiled;

/// <summary>A map or tileset that cannot be read; names the file and the field that is wrong.</summary>
public sealed class TiledFormatException : Exception
{
    /// <summary>
    /// Message is put together here as "file: field: problem", for instance "C:\maps\a.tmj:
    /// layers[2].data: is missing". An empty field, used when the whole file is at fault, drops the
    /// middle part together with its colon.
    /// </summary>
    public TiledFormatException(string file, string field, string problem, Exception? inner = null)
        : base($"{file}: {(field.Length > 0 ? field + ": " : "")}{problem}", inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>
    /// When an external tileset of a map is at fault, this is the map's path: TilesetRef wraps the
    /// tileset's exception in one for the map and keeps the first as InnerException.
    /// </summary>
    public string File { get; }
    /// <summary>JSON path of the bad field, e.g. "layers[2].data".</summary>
    public string Field { get; }
    /// <summary>
    /// The bare reason, without the file and field that Message puts in front of it.
    /// </summary>
    public string Problem { get; }
}

/// <summary>
/// Reads Tiled JSON maps (.tmj) and tilesets (.tsj) as written by the editor from version 1.10 on (and 1.9, whose
/// "class" fields are accepted too): orthogonal maps, finite or infinite, tile data as arrays or base64
/// (uncompressed, zlib or gzip), group, tile, object and image layers, embedded and external tilesets, object
/// templates saved as JSON (.tj) and typed custom properties. Failures throw <see cref="TiledFormatException"/> from the Read methods; the Try methods
/// never throw.
/// </summary>
public sealed class TiledReader
{
    /// <summary>The most cells a map or one tile layer may have (a guard against damaged sizes).</summary>
    public const int MaxCells = 16_000_000;

    /// <summary>
    /// Source of the text for maps, external tilesets and templates alike. A custom delegate should
    /// report an unreadable file with IOException or UnauthorizedAccessException, the types that
    /// its two callers turn into TiledFormatException.
    /// </summary>
    private readonly Func<string, string> readText;
    /// <summary>
    /// Keyed by full path and compared ordinally. Maps read through the same reader share one
    /// TiledTileset instance per file, and a file changed on disk is not read again by that reader.
    /// It is a plain Dictionary without locking, so keep one reader to one thread at a time.
    /// </summary>
    private readonly Dictionary<string, TiledTileset> tilesetCache = new(StringComparer.Ordinal);

    /// <summary>A reader over the file system.</summary>
    public TiledReader() : this(File.ReadAllText) { }

    /// <summary>A reader taking file text from <paramref name="readText"/> (absolute path in, text out).</summary>
    public TiledReader(Func<string, string> readText) => this.readText = readText;

    /// <summary>Reads a map; its external tilesets are read relative to it (and cached by this reader).</summary>
    public static TiledMap ReadMapFile(string path) => new TiledReader().ReadMap(path);

    /// <summary>Reads a map without throwing: false with a message naming the file and field on failure.</summary>
    public static bool TryReadMapFile(string path, out TiledMap? map, out string error)
    {
        // On success error is empty; on a TiledFormatException map is null and error is the
        // exception's message, which already holds file and field.
        try { map = ReadMapFile(path); error = ""; return true; }
        catch (TiledFormatException e) { map = null; error = e.Message; return false; }
    }

    /// <summary>Reads a map.</summary>
    public TiledMap ReadMap(string path)
    {
        // Made absolute first, because the path goes into messages and its directory is the base
        // for the map's relative references.
        path = System.IO.Path.GetFullPath(path);
        // The document can be disposed on return because the model holds strings, numbers and
        // arrays copied out of it, no JsonElement. Anything added to the model must keep to that,
        // or it would read from a disposed document.
        using var doc = Parse(path);
        // A fresh Context per call keeps the warnings and base directory of one map apart from
        // those of the next.
        var ctx = new Context(this, path);
        return ctx.Map(doc.RootElement);
    }

    /// <summary>Reads an external tileset file.</summary>
    public TiledTileset ReadTileset(string path)
    {
        // Normalising before the lookup lets different spellings of a path share an entry:
        // "sets/../a.tsj" and "a.tsj" in the same folder give the same key.
        path = System.IO.Path.GetFullPath(path);
        if (tilesetCache.TryGetValue(path, out var cached)) return cached;
        using var doc = Parse(path);
        var ctx = new Context(this, path);
        // The field path is empty because the tileset is the root of its file, so messages say
        // "columns" where an embedded tileset gives "tilesets[0].columns".
        var ts = ctx.Tileset(doc.RootElement, "", path);
        // Stored after the tileset has been read in full, so a failed read leaves no entry and the
        // next call tries the file again.
        tilesetCache[path] = ts;
        return ts;
    }

    /// <summary>
    /// Reading and parsing are guarded separately so that the message tells a file that can't be
    /// opened from one that holds malformed JSON. The caller owns the returned document and must
    /// dispose it.
    /// </summary>
    private JsonDocument Parse(string path)
    {
        string text;
        try { text = readText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TiledFormatException(path, "", $"cannot be read ({e.Message})", e);
        }
        try
        {
            // Trailing commas and comments are tolerated, as in hand-edited files; WithTemplate
            // uses the same options, so keep the two in step.
            return JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the + 1. Path can be null, in which case the
            // message names the file alone.
            throw new TiledFormatException(path, e.Path ?? "", $"is not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    /// <summary>Decodes one block of tile data (a JSON array, or base64 with optional compression) into
    /// <paramref name="count"/> raw global ids.</summary>
    public static uint[] DecodeTileData(JsonElement data, string encoding, string compression, int count, string file, string field)
    {
        // count must match the data exactly: too few or too many ids is an error, not something to
        // pad or cut. TileLayer caps it at MaxCells, so count * 4 further down is at most
        // 64,000,000 and fits an int.
        var result = new uint[count];
        // The kind of the JSON value decides the route. An array is taken as plain ids, and
        // encoding and compression are not looked at.
        if (data.ValueKind == JsonValueKind.Array)
        {
            if (data.GetArrayLength() != count)
                throw new TiledFormatException(file, field, $"holds {data.GetArrayLength()} tiles, expected {count}");
            int i = 0;
            foreach (var v in data.EnumerateArray())
            {
                // Read as a long because the flip flags sit in the top bits: tile 1 mirrored
                // left-right is 2147483649, which is above int.MaxValue but still fits a uint.
                // Fractions, negatives and larger numbers are refused with their index.
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n) || n < 0 || n > uint.MaxValue)
                    throw new TiledFormatException(file, $"{field}[{i}]", $"is not a tile id ({v.GetRawText()})");
                result[i++] = (uint)n;
            }
            return result;
        }
        if (data.ValueKind != JsonValueKind.String)
            throw new TiledFormatException(file, field, "must be an array of tile ids or a base64 string");
        // TileLayer passes "csv" when the layer names no encoding, so a string without an encoding
        // field ends here as well.
        if (encoding != "base64")
            throw new TiledFormatException(file, field, $"is a string but the encoding is '{encoding}' (expected base64)");
        byte[] bytes;
        try { bytes = Convert.FromBase64String(data.GetString()!.Trim()); }
        catch (FormatException e) { throw new TiledFormatException(file, field, "is not valid base64", e); }
        // An empty name means the base64 bytes are the ids themselves. The names are matched
        // case-sensitively, and other methods are refused by name instead of failing later on a
        // puzzling length.
        bytes = compression switch
        {
            "" => bytes,
            "zlib" => Inflate(bytes, b => new ZLibStream(b, CompressionMode.Decompress), file, field),
            "gzip" => Inflate(bytes, b => new GZipStream(b, CompressionMode.Decompress), file, field),
            _ => throw new TiledFormatException(file, field, $"uses compression '{compression}', which is not supported (use zlib, gzip or none)"),
        };
        // Each id takes four bytes, so a 16×16 chunk must decode to 1024. Checking here guarantees
        // that the slices in the loop below stay inside the buffer.
        if (bytes.Length != count * 4)
            throw new TiledFormatException(file, field, $"decodes to {bytes.Length} bytes, expected {count * 4} ({count} tiles)");
        // The byte order is fixed as little-endian whatever the machine uses. The bytes 05 00 00
        // 80 become 0x80000005, which is tile 5 with the horizontal flip flag; the flags stay in
        // the raw id for TiledGid to split off.
        for (int i = 0; i < count; i++) result[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i * 4, 4));
        return result;
    }

    /// <summary>
    /// Unpacks zlib or gzip data, with open choosing the stream type. Damaged input surfaces as
    /// InvalidDataException or IOException and is reported against the field; whether the length
    /// fits the layer is left to DecodeTileData.
    /// </summary>
    private static byte[] Inflate(byte[] input, Func<Stream, Stream> open, string file, string field)
    {
        try
        {
            using var src = new MemoryStream(input);
            using var z = open(src);
            using var dst = new MemoryStream();
            z.CopyTo(dst);
            return dst.ToArray();
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            throw new TiledFormatException(file, field, $"cannot be decompressed ({e.Message})", e);
        }
    }

    /// <summary>Reading state for one file: its path (for messages and relative paths) and the warnings found.</summary>
    private sealed class Context
    {
        /// <summary>
        /// Gives access to the shared tileset cache through ReadTileset and to readText for
        /// templates.
        /// </summary>
        private readonly TiledReader reader;
        private readonly string file;
        /// <summary>
        /// Folder of the file being read, against which its images, external tilesets and templates
        /// are resolved.
        /// </summary>
        private readonly string dir;
        /// <summary>
        /// This same list becomes TiledMap.Warnings, so it fills up while the map is read and is
        /// handed over at the end.
        /// </summary>
        private readonly List<string> warnings = new();
        /// <summary>
        /// Tilesets of the map being read, in ascending FirstGid order. It stays empty until Map
        /// has read and sorted them, and throughout when the Context reads a lone tileset.
        /// WithTemplate depends on it.
        /// </summary>
        private IReadOnlyList<TiledTilesetRef> mapTilesets = Array.Empty<TiledTilesetRef>();

        public Context(TiledReader reader, string file)
        {
            this.reader = reader;
            this.file = file;
            // GetDirectoryName gives null for a root path; the empty string keeps Path.Combine
            // from throwing.
            dir = System.IO.Path.GetDirectoryName(file) ?? "";
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
        /// compiler knows that the path ends there, also inside expressions.
        /// </summary>
        private TiledFormatException Fail(string field, string problem) => new(file, field, problem);
        /// <summary>
        /// For content that can be left out without spoiling the rest of the map; whatever makes
        /// the data unreliable goes through Fail.
        /// </summary>
        private void Warn(string field, string problem) => warnings.Add($"{file}: {field}: {problem}");

        public TiledMap Map(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Fail("", "is not a JSON object");
            // A missing or empty type passes as a map. Another value, such as "tileset", is
            // refused here, before it can cause a less clear message about a missing field.
            string type = OptString(root, "type", "", "map");
            if (type.Length > 0 && type != "map") throw Fail("type", $"is '{type}', expected 'map'");
            string orientation = OptString(root, "orientation", "", "orthogonal");
            if (orientation != "orthogonal") throw Fail("orientation", $"is '{orientation}'; only orthogonal maps are supported");
            // Needed before the size checks: for an infinite map width and height don't bound the
            // content, so they may hold odd values and the chunks are checked instead.
            bool infinite = OptBool(root, "infinite", "", false);
            int tw = ReqInt(root, "tilewidth", "");
            int th = ReqInt(root, "tileheight", "");
            if (tw <= 0) throw Fail("tilewidth", $"must be positive (is {tw})");
            if (th <= 0) throw Fail("tileheight", $"must be positive (is {th})");
            int width = ReqInt(root, "width", ""), height = ReqInt(root, "height", "");
            if (!infinite && (width < 0 || height < 0)) throw Fail("width", $"size {width}×{height} is negative");
            // Multiplied as long because an int would wrap: 50,000×50,000 is 2,500,000,000, which
            // as an int turns negative and would slip under the limit.
            if (!infinite && (long)width * height > MaxCells) throw Fail("width", $"size {width}×{height} is too large");

            var tilesets = new List<TiledTilesetRef>();
            if (root.TryGetProperty("tilesets", out var tsArr))
            {
                if (tsArr.ValueKind != JsonValueKind.Array) throw Fail("tilesets", "must be an array");
                int i = 0;
                foreach (var t in tsArr.EnumerateArray()) tilesets.Add(TilesetRef(t, $"tilesets[{i++}]"));
            }
            // TiledMap.TryResolve walks this list from the end and stops at the first FirstGid not
            // above the id, so ascending order is required. With sets starting at 1 and 101, id
            // 105 must meet 101 first.
            tilesets.Sort((a, b) => a.FirstGid.CompareTo(b.FirstGid));
            // Has to be set before Layers runs, since tile objects made from templates look their
            // tileset up here.
            mapTilesets = tilesets;
            // After sorting, equal ids are neighbours, so one comparison per pair finds them. Two
            // sets with the same first id would make every tile of one of them unreachable.
            for (int i = 1; i < tilesets.Count; i++)
                if (tilesets[i].FirstGid == tilesets[i - 1].FirstGid)
                    throw Fail($"tilesets", $"two tilesets share firstgid {tilesets[i].FirstGid}");

            // The map size goes along as the default for tile layers that give none of their own.
            // A map must have a layers field, though the array may be empty.
            var layers = Layers(root, "", width, height, infinite, required: true);
            Color? bg = null;
            // Absent, empty or not a string leaves the background null; a string that isn't a
            // valid colour is an error.
            if (root.TryGetProperty("backgroundcolor", out var bgEl) && bgEl.ValueKind == JsonValueKind.String && bgEl.GetString()!.Length > 0)
                bg = ParseColor(bgEl.GetString()!, "backgroundcolor");

            return new TiledMap
            {
                Path = file,
                Class = OptString(root, "class", "", ""),
                Width = width,
                Height = height,
                TileWidth = tw,
                TileHeight = th,
                Infinite = infinite,
                Orientation = orientation,
                RenderOrder = OptString(root, "renderorder", "", "right-down"),
                BackgroundColor = bg,
                Properties = Properties(root, ""),
                Layers = layers,
                Tilesets = tilesets,
                Warnings = warnings,
            };
        }

        /// <summary>
        /// Handles both forms of entry: a reference to an external file, or the whole tileset
        /// written inside the map. firstgid is read from the map's entry in either case, because
        /// the same tileset can start at different ids in different maps.
        /// </summary>
        private TiledTilesetRef TilesetRef(JsonElement el, string path)
        {
            if (el.ValueKind != JsonValueKind.Object) throw Fail(path, "must be an object");
            int firstGid = ReqInt(el, "firstgid", path);
            // Global id 0 stands for "no tile", so a tileset can't start there.
            if (firstGid < 1) throw Fail(path + ".firstgid", $"must be at least 1 (is {firstGid})");
            if (el.TryGetProperty("source", out var src))
            {
                if (src.ValueKind != JsonValueKind.String || src.GetString()!.Length == 0) throw Fail(path + ".source", "must be a file path");
                string source = src.GetString()!;
                // Relative to the map's folder; if source is already absolute, Path.Combine drops
                // dir.
                string full = System.IO.Path.GetFullPath(System.IO.Path.Combine(dir, source));
                // Checked by extension before opening, so that an XML tileset produces advice to
                // export it and not a JSON syntax error.
                if (!full.EndsWith(".tsj", StringComparison.OrdinalIgnoreCase) && !full.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                    throw Fail(path + ".source", $"'{source}' is not a JSON tileset (.tsj); export the tileset as JSON");
                TiledTileset ts;
                // The outer exception points at the map's reference while its message carries the
                // tileset's own file and field, so the reader of the message can follow both.
                try { ts = reader.ReadTileset(full); }
                catch (TiledFormatException e) { throw new TiledFormatException(file, path + ".source", $"tileset '{source}' failed: {e.Message}", e); }
                return new TiledTilesetRef(firstGid, ts, source);
            }
            // The empty Source marks an embedded tileset, whose Path is the map's file.
            // WithTemplate relies on it to skip sets that no template file could refer to.
            return new TiledTilesetRef(firstGid, Tileset(el, path, file), "");
        }

        /// <summary>
        /// Serves external files, with an empty path, and tilesets embedded in a map, with a path
        /// like "tilesets[0]". Image paths are resolved against this Context's folder, so an
        /// external set needs its own Context.
        /// </summary>
        public TiledTileset Tileset(JsonElement el, string path, string ownerFile)
        {
            if (el.ValueKind != JsonValueKind.Object) throw Fail(path, "must be an object");
            string P(string f) => path.Length == 0 ? f : path + "." + f;
            // A missing type is accepted, but unlike in Map an empty one is not.
            string type = OptString(el, "type", path, "tileset");
            if (type != "tileset") throw Fail(P("type"), $"is '{type}', expected 'tileset'");
            int tw = ReqInt(el, "tilewidth", path), th = ReqInt(el, "tileheight", path);
            if (tw <= 0 || th <= 0) throw Fail(P("tilewidth"), $"tile size {tw}×{th} must be positive");
            string image = OptString(el, "image", path, "");
            int columns = OptInt(el, "columns", path, 0);
            int tileCount = OptInt(el, "tilecount", path, 0);
            // TiledTileset.SourceRect finds a tile through Columns: with 8 columns, local id 10 is
            // column 2, row 1. An image collection has no grid, so there 0 is fine.
            if (image.Length > 0 && columns <= 0) throw Fail(P("columns"), $"must be positive for a tileset with an image (is {columns})");
            if (tileCount < 0) throw Fail(P("tilecount"), $"is negative ({tileCount})");

            var tiles = new Dictionary<int, TiledTile>();
            if (el.TryGetProperty("tiles", out var tArr))
            {
                if (tArr.ValueKind != JsonValueKind.Array) throw Fail(P("tiles"), "must be an array");
                int i = 0;
                foreach (var t in tArr.EnumerateArray())
                {
                    string tp = $"{P("tiles")}[{i++}]";
                    // Read first on purpose: ReqInt reports an entry that isn't an object, while
                    // the Opt helpers below expect one.
                    int id = ReqInt(t, "id", tp);
                    // The upper bound holds for a grid image with a known count. Collections may
                    // have gaps, so three images with ids 0, 4 and 9 are valid although the count
                    // is 3.
                    if (id < 0 || (image.Length > 0 && tileCount > 0 && id >= tileCount))
                        throw Fail(tp + ".id", $"{id} is outside the tileset's {tileCount} tiles");
                    string tileImage = OptString(t, "image", tp, "");
                    var frames = new List<TiledFrame>();
                    // A tile without an animation array gets an empty frame list. Frame ids are
                    // local to this tileset and keep their file order.
                    if (t.TryGetProperty("animation", out var anim) && anim.ValueKind == JsonValueKind.Array)
                    {
                        int k = 0;
                        foreach (var f in anim.EnumerateArray())
                        {
                            string fp = $"{tp}.animation[{k++}]";
                            frames.Add(new TiledFrame(ReqInt(f, "tileid", fp), ReqInt(f, "duration", fp)));
                        }
                    }
                    // Assigned by index, so if an id occurs twice the later entry replaces the
                    // earlier one.
                    tiles[id] = new TiledTile
                    {
                        Id = id,
                        Class = FirstString(t, tp, "type", "class"),
                        Properties = Properties(t, tp),
                        Image = tileImage.Length > 0 ? Resolve(tileImage) : "",
                        ImageWidth = OptInt(t, "imagewidth", tp, 0),
                        ImageHeight = OptInt(t, "imageheight", tp, 0),
                        Animation = frames,
                    };
                }
            }
            // A set that claims tiles but has neither an image nor tile entries has nothing to
            // draw from. With a count of 0 it is merely empty and passes.
            if (image.Length == 0 && tiles.Count == 0 && tileCount > 0)
                throw Fail(P("image"), "is missing and the tileset has no tile images");

            var offset = Point.Zero;
            if (el.TryGetProperty("tileoffset", out var off) && off.ValueKind == JsonValueKind.Object)
                offset = new Point(OptInt(off, "x", P("tileoffset"), 0), OptInt(off, "y", P("tileoffset"), 0));

            return new TiledTileset
            {
                Path = ownerFile,
                Name = OptString(el, "name", path, ""),
                Class = OptString(el, "class", path, ""),
                TileWidth = tw,
                TileHeight = th,
                TileCount = tileCount,
                Columns = columns,
                Margin = OptInt(el, "margin", path, 0),
                Spacing = OptInt(el, "spacing", path, 0),
                Image = image.Length > 0 ? Resolve(image) : "",
                ImageWidth = OptInt(el, "imagewidth", path, 0),
                ImageHeight = OptInt(el, "imageheight", path, 0),
                TileOffset = offset,
                Properties = Properties(el, path),
                Tiles = tiles,
            };
        }

        /// <summary>
        /// Callers test for an empty path first: combining it with dir would give the folder
        /// itself, and a tileset without an image would then no longer count as an image
        /// collection, which is recognised by an empty Image.
        /// </summary>
        private string Resolve(string relative) => System.IO.Path.GetFullPath(System.IO.Path.Combine(dir, relative));

        /// <summary>
        /// Reads the layers array of the map or of a group. It calls Layer, which calls back here
        /// for groups, so nesting of layers is followed recursively and paths grow like
        /// "layers[1].layers[0]".
        /// </summary>
        private List<TiledLayer> Layers(JsonElement owner, string path, int mapW, int mapH, bool infinite, bool required)
        {
            var list = new List<TiledLayer>();
            string lp = path.Length == 0 ? "layers" : path + ".layers";
            if (!owner.TryGetProperty("layers", out var arr))
            {
                // The map passes required as true; a group may lack the field and is then just
                // empty.
                if (required) throw Fail(lp, "is missing");
                return list;
            }
            if (arr.ValueKind != JsonValueKind.Array) throw Fail(lp, "must be an array");
            int i = 0;
            foreach (var l in arr.EnumerateArray())
            {
                // The index advances for skipped layers too, so paths in messages match positions
                // in the file. Layer returns null for a kind it doesn't know, and the list leaves
                // it out.
                var layer = Layer(l, $"{lp}[{i++}]", mapW, mapH, infinite);
                if (layer is not null) list.Add(layer);
            }
            return list;
        }

        private TiledLayer? Layer(JsonElement el, string path, int mapW, int mapH, bool infinite)
        {
            if (el.ValueKind != JsonValueKind.Object) throw Fail(path, "must be an object");
            string type = ReqString(el, "type", path);
            // The shared fields are read before the kind is examined, so a malformed one is an
            // error even in a layer that would be skipped. Opacity and parallax default to 1 and
            // visible to true, which leaves the layer unchanged when drawn.
            var common = new LayerCommon
            {
                Id = OptInt(el, "id", path, 0),
                Name = OptString(el, "name", path, ""),
                Class = OptString(el, "class", path, ""),
                Visible = OptBool(el, "visible", path, true),
                Opacity = OptFloat(el, "opacity", path, 1f),
                Offset = new Vector2(OptFloat(el, "offsetx", path, 0f), OptFloat(el, "offsety", path, 0f)),
                Parallax = new Vector2(OptFloat(el, "parallaxx", path, 1f), OptFloat(el, "parallaxy", path, 1f)),
                Tint = el.TryGetProperty("tintcolor", out var tint) && tint.ValueKind == JsonValueKind.String && tint.GetString()!.Length > 0
                    ? ParseColor(tint.GetString()!, path + ".tintcolor") : Color.White,
                Properties = Properties(el, path),
            };
            switch (type)
            {
                case "tilelayer": return TileLayer(el, path, common, mapW, mapH, infinite);
                case "objectgroup": return ObjectLayer(el, path, common);
                case "imagelayer":
                    string img = OptString(el, "image", path, "");
                    return new TiledImageLayer
                    {
                        Image = img.Length > 0 ? Resolve(img) : "",
                        RepeatX = OptBool(el, "repeatx", path, false),
                        RepeatY = OptBool(el, "repeaty", path, false),
                        Id = common.Id, Name = common.Name, Class = common.Class, Visible = common.Visible, Opacity = common.Opacity,
                        Offset = common.Offset, Parallax = common.Parallax, Tint = common.Tint, Properties = common.Properties,
                    };
                case "group":
                    // Children must exist before their group because Layers is set in the
                    // initializer, and Parent can be set only once the group exists. Without the
                    // loop that fills Parent, TotalOffset, TotalOpacity and FullName would ignore
                    // the group.
                    var children = Layers(el, path, mapW, mapH, infinite, required: false);
                    var g = new TiledGroupLayer
                    {
                        Layers = children,
                        Id = common.Id, Name = common.Name, Class = common.Class, Visible = common.Visible, Opacity = common.Opacity,
                        Offset = common.Offset, Parallax = common.Parallax, Tint = common.Tint, Properties = common.Properties,
                    };
                    foreach (var c in children) c.Parent = g;
                    return g;
                default:
                    // An unknown kind costs this one layer, not the map; the warning gives its
                    // path and name.
                    Warn(path + ".type", $"layer type '{type}' is not known; layer '{common.Name}' skipped");
                    return null;
            }
        }

        /// <summary>
        /// Carries the shared values from Layer to the object initializers. The model's properties
        /// are init-only, so they can't be filled in by a common step afterwards; a new shared
        /// field must be added here and copied in each of the four initializers.
        /// </summary>
        private sealed class LayerCommon
        {
            public int Id; public string Name = ""; public string Class = ""; public bool Visible; public float Opacity;
            public Vector2 Offset; public Vector2 Parallax; public Color Tint; public TiledProperties Properties = TiledProperties.Empty;
        }

        /// <summary>
        /// Turns either storage form into one row-by-row array with an origin. The presence of
        /// chunks picks the form, and with chunks the layer's own width and height are not used.
        /// </summary>
        private TiledTileLayer TileLayer(JsonElement el, string path, LayerCommon c, int mapW, int mapH, bool infinite)
        {
            // "csv" is the default that goes with plain id arrays; encoding and compression belong
            // to the layer and apply to its chunks as well.
            string encoding = OptString(el, "encoding", path, "csv");
            string compression = OptString(el, "compression", path, "");
            int ox = 0, oy = 0, w, h;
            uint[] data;
            if (el.TryGetProperty("chunks", out var chunks))
            {
                if (chunks.ValueKind != JsonValueKind.Array) throw Fail(path + ".chunks", "must be an array");
                var parts = new List<(int x, int y, int w, int h, uint[] d)>();
                // Starts with the extremes reversed so that the first chunk sets all four bounds.
                // Max is exclusive, one past the last cell.
                int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
                int i = 0;
                foreach (var ch in chunks.EnumerateArray())
                {
                    string cp = $"{path}.chunks[{i++}]";
                    int cx = ReqInt(ch, "x", cp), cy = ReqInt(ch, "y", cp), cw = ReqInt(ch, "width", cp), chh = ReqInt(ch, "height", cp);
                    if (cw <= 0 || chh <= 0) throw Fail(cp, $"chunk size {cw}×{chh} must be positive");
                    // Must come before decoding, where cw * chh is computed as an int and decides
                    // the size of an allocation.
                    if ((long)cw * chh > MaxCells) throw Fail(cp, $"chunk size {cw}×{chh} is too large");
                    if (!ch.TryGetProperty("data", out var cd)) throw Fail(cp + ".data", "is missing");
                    var d = DecodeTileData(cd, encoding, compression, cw * chh, file, cp + ".data");
                    parts.Add((cx, cy, cw, chh, d));
                    minX = Math.Min(minX, cx); minY = Math.Min(minY, cy);
                    // Example: 16×16 chunks at (-16, 0) and (0, 0) give minX -16 and maxX 16, so
                    // the layer is 32 wide and 16 high with its origin at (-16, 0).
                    maxX = Math.Max(maxX, cx + cw); maxY = Math.Max(maxY, cy + chh);
                }
                // With no chunks the bounds still hold their starting values, so they must not be
                // subtracted; the layer becomes 0×0 and GetGid reports it empty everywhere.
                if (parts.Count == 0) { w = 0; h = 0; data = Array.Empty<uint>(); }
                else
                {
                    ox = minX; oy = minY; w = maxX - minX; h = maxY - minY;
                    // Checked again for the whole span, since two small chunks that lie far apart
                    // can enclose a huge box.
                    if ((long)w * h > MaxCells) throw Fail(path + ".chunks", $"span {w}×{h} tiles, too large");
                    // New arrays are zeroed and 0 means no tile, so gaps between chunks need no
                    // further work.
                    data = new uint[w * h];
                    // Copies row by row because a chunk is narrower than the layer. In the example
                    // of a 32-wide layer with origin (-16, 0), row 1 of the chunk at (0, 0) starts
                    // at 1 * 32 + 16 = 48. Where chunks overlap, the later one wins.
                    foreach (var p in parts)
                        for (int y = 0; y < p.h; y++)
                            Array.Copy(p.d, y * p.w, data, (p.y - oy + y) * w + (p.x - ox), p.w);
                }
            }
            else
            {
                if (infinite) throw Fail(path + ".chunks", "is missing (the map is infinite)");
                // A layer's own size takes precedence over the map's, so it needs its own checks
                // below even though the map's size has been checked already.
                w = OptInt(el, "width", path, mapW);
                h = OptInt(el, "height", path, mapH);
                ox = OptInt(el, "x", path, 0);
                oy = OptInt(el, "y", path, 0);
                if (w < 0 || h < 0) throw Fail(path + ".width", $"size {w}×{h} is negative");
                // Once this passes, w * h is safely within int for the decoder.
                if ((long)w * h > MaxCells) throw Fail(path + ".width", $"size {w}×{h} is too large");
                if (!el.TryGetProperty("data", out var d)) throw Fail(path + ".data", "is missing");
                data = DecodeTileData(d, encoding, compression, w * h, file, path + ".data");
            }
            return new TiledTileLayer
            {
                OriginX = ox, OriginY = oy, Width = w, Height = h, Data = data,
                Id = c.Id, Name = c.Name, Class = c.Class, Visible = c.Visible, Opacity = c.Opacity,
                Offset = c.Offset, Parallax = c.Parallax, Tint = c.Tint, Properties = c.Properties,
            };
        }

        /// <summary>
        /// The objects are read before their layer is built, so their Layer property is filled in
        /// at the end. Until then it is null, and code run inside Object can't use it.
        /// </summary>
        private TiledObjectLayer ObjectLayer(JsonElement el, string path, LayerCommon c)
        {
            var objects = new List<TiledObject>();
            if (el.TryGetProperty("objects", out var arr))
            {
                if (arr.ValueKind != JsonValueKind.Array) throw Fail(path + ".objects", "must be an array");
                int i = 0;
                foreach (var o in arr.EnumerateArray()) objects.Add(Object(o, $"{path}.objects[{i++}]"));
            }
            var layer = new TiledObjectLayer
            {
                Objects = objects,
                DrawOrder = OptString(el, "draworder", path, "topdown"),
                Id = c.Id, Name = c.Name, Class = c.Class, Visible = c.Visible, Opacity = c.Opacity,
                Offset = c.Offset, Parallax = c.Parallax, Tint = c.Tint, Properties = c.Properties,
            };
            foreach (var o in objects) o.Layer = layer;
            return layer;
        }

        private TiledObject Object(JsonElement el, string path)
        {
            if (el.ValueKind != JsonValueKind.Object) throw Fail(path, "must be an object");
            // An instance of a template is first merged into a plain object and then read by this
            // same method. WithTemplate doesn't copy the instance's template key; if it did, this
            // branch would be taken again for the same file.
            if (el.TryGetProperty("template", out var tpl))
            {
                // Can be disposed after the inner call, as the resulting object holds copies. The
                // path stays that of the instance, so errors in template fields are reported at
                // the place in the map.
                using var merged = WithTemplate(el, tpl, path);
                return Object(merged.RootElement, path);
            }
            uint gid = 0;
            if (el.TryGetProperty("gid", out var g))
            {
                // As with layer data, the flags make valid ids exceed int.MaxValue, hence the long
                // and the uint bound.
                if (g.ValueKind != JsonValueKind.Number || !g.TryGetInt64(out long gv) || gv < 0 || gv > uint.MaxValue)
                    throw Fail(path + ".gid", $"is not a tile id ({g.GetRawText()})");
                gid = (uint)gv;
            }
            var points = new List<Vector2>();
            // Rectangle is what remains when no marker is found. The chain fixes the precedence:
            // gid, point, ellipse, polygon, polyline. Points are filled for the last two and stay
            // empty otherwise.
            var shape = TiledObjectShape.Rectangle;
            if (gid != 0) shape = TiledObjectShape.Tile;
            else if (OptBool(el, "point", path, false)) shape = TiledObjectShape.Point;
            else if (OptBool(el, "ellipse", path, false)) shape = TiledObjectShape.Ellipse;
            else if (el.TryGetProperty("polygon", out var poly)) { shape = TiledObjectShape.Polygon; Points(poly, path + ".polygon", points); }
            else if (el.TryGetProperty("polyline", out var line)) { shape = TiledObjectShape.Polyline; Points(line, path + ".polyline", points); }
            string text = "";
            // Comes after the chain and overrides it, so an object with a text block becomes Text
            // whatever else it carries.
            if (el.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.Object)
            {
                shape = TiledObjectShape.Text;
                text = OptString(t, "text", path + ".text", "");
            }
            // Size may be missing and is then 0, as suits points; x and y below are required.
            float w = OptFloat(el, "width", path, 0f), h = OptFloat(el, "height", path, 0f);
            if (w < 0 || h < 0) throw Fail(path + ".width", $"size {w}×{h} is negative");
            return new TiledObject
            {
                Id = OptInt(el, "id", path, 0),
                Name = OptString(el, "name", path, ""),
                Type = FirstString(el, path, "type", "class"),
                X = ReqFloat(el, "x", path),
                Y = ReqFloat(el, "y", path),
                Width = w,
                Height = h,
                Rotation = OptFloat(el, "rotation", path, 0f),
                Visible = OptBool(el, "visible", path, true),
                Shape = shape,
                Gid = new TiledGid(gid),
                Points = points,
                Text = text,
                Properties = Properties(el, path),
            };
        }

        /// <summary>An object placed from a template file (.tj): the template's fields, then the instance's own on
        /// top (properties merge by name). A tile template's id is moved into the map's range for its tileset.</summary>
        private JsonDocument WithTemplate(JsonElement instance, JsonElement templateRef, string path)
        {
            string field = path + ".template";
            if (templateRef.ValueKind != JsonValueKind.String || templateRef.GetString()!.Length == 0) throw Fail(field, "must be a file path");
            string source = templateRef.GetString()!;
            // A template path is relative to the map, whereas paths inside the template are
            // relative to the template.
            string full = Resolve(source);
            if (!full.EndsWith(".tj", StringComparison.OrdinalIgnoreCase) && !full.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                throw Fail(field, $"'{source}' is not a JSON template (.tj); save the template as JSON");
            JsonNode? root;
            // Parsed as JsonNode because the tree has to be changed, which JsonDocument doesn't
            // allow. Templates aren't cached, so each placed instance reads its file.
            try { root = JsonNode.Parse(reader.readText(full), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                throw new TiledFormatException(file, field, $"template '{source}' cannot be read ({e.Message})", e);
            }
            // The type tests also cover a file holding just null, for which Parse returns null.
            if (root is not JsonObject tplRoot || tplRoot["object"] is not JsonObject baseObject)
                throw Fail(field, $"template '{source}' has no 'object'");
            // Cloned because a JsonNode has one parent: the copy is free to be altered and
            // serialised apart from the template's tree.
            var merged = (JsonObject)baseObject.DeepClone();

            // A template without a gid, or with 0, isn't a tile object and skips the renumbering.
            if (merged["gid"] is JsonValue gv && gv.TryGetValue(out long tplGid) && tplGid > 0)
            {
                // The template numbers its tile from its own tileset reference; find that tileset in this map.
                if (tplRoot["tileset"] is not JsonObject ts || ts["source"]?.GetValue<string>() is not string tsSource || ts["firstgid"] is null)
                    throw Fail(field, $"template '{source}' is a tile object without its tileset");
                // Both sides are made absolute, one from the template's folder and the other from
                // the map's, since the two files may reach the same tileset by different relative
                // paths. The comparison is ordinal and so case-sensitive.
                string tsFull = System.IO.Path.GetFullPath(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(full) ?? "", tsSource));
                var mapRef = mapTilesets.FirstOrDefault(r => r.Source.Length > 0 && System.IO.Path.GetFullPath(System.IO.Path.Combine(dir, r.Source)) == tsFull)
                    ?? throw Fail(field, $"template '{source}' uses tileset '{tsSource}', which the map does not include");
                uint raw = (uint)tplGid;
                // Example: firstgid 1 in the template and raw id 0x80000005 give local id 4. If
                // the map starts that tileset at 101, the new id is 105 and, with the flip flag
                // put back, 0x80000069. The flags have to come off before the arithmetic and go
                // back on after it.
                uint local = (raw & ~TiledGid.FlagMask) - (uint)ts["firstgid"]!.GetValue<int>();
                merged["gid"] = (long)(((uint)mapRef.FirstGid + local) | (raw & TiledGid.FlagMask));
            }

            // The instance's fields replace the template's of the same name. A gid given by the
            // instance overwrites the renumbered one unchanged, so it is taken as already being in
            // the map's numbering.
            foreach (var (key, value) in JsonObject.Create(instance)!)
            {
                if (key == "template") continue;
                // Properties are combined when both sides have an array; otherwise the instance's
                // value replaces the template's as a whole. With hp and speed in the template and
                // hp in the instance, the result is the template's speed followed by the
                // instance's hp.
                if (key == "properties" && value is JsonArray own && merged["properties"] is JsonArray inherited)
                {
                    var byName = new List<JsonNode?>();
                    var ownNames = new HashSet<string>(own.Select(p => p?["name"]?.GetValue<string>() ?? ""));
                    // Each entry is cloned because a node that already has a parent can't be added
                    // to another array.
                    foreach (var p in inherited) if (!ownNames.Contains(p?["name"]?.GetValue<string>() ?? "")) byName.Add(p?.DeepClone());
                    foreach (var p in own) byName.Add(p?.DeepClone());
                    merged["properties"] = new JsonArray(byName.ToArray());
                    continue;
                }
                merged[key] = value?.DeepClone();
            }
            // Goes back through text so that the merged object can be read by the same JsonElement
            // helpers as the rest of the map. The caller disposes the document.
            return JsonDocument.Parse(merged.ToJsonString());
        }

        /// <summary>
        /// Appends to the caller's list in file order, without converting to map coordinates: the
        /// points stay relative to the object.
        /// </summary>
        private void Points(JsonElement arr, string path, List<Vector2> into)
        {
            if (arr.ValueKind != JsonValueKind.Array) throw Fail(path, "must be an array of points");
            int i = 0;
            foreach (var p in arr.EnumerateArray())
            {
                string pp = $"{path}[{i++}]";
                into.Add(new Vector2(ReqFloat(p, "x", pp), ReqFloat(p, "y", pp)));
            }
        }

        // --- properties -----------------------------------------------------------------------------------

        private TiledProperties Properties(JsonElement owner, string path)
        {
            // Used for maps, layers, tilesets, tiles and objects, with path naming the owner.
            string pp = path.Length == 0 ? "properties" : path + ".properties";
            if (!owner.TryGetProperty("properties", out var arr)) return TiledProperties.Empty;
            // Maps from before Tiled 1.2 stored properties as a plain name → value object.
            if (arr.ValueKind == JsonValueKind.Object) return ClassMembers(arr, pp);
            if (arr.ValueKind != JsonValueKind.Array) throw Fail(pp, "must be an array");
            var list = new List<TiledProperty>();
            int i = 0;
            foreach (var p in arr.EnumerateArray())
            {
                string ip = $"{pp}[{i++}]";
                string name = ReqString(p, "name", ip);
                string type = OptString(p, "type", ip, "string");
                string propertyType = OptString(p, "propertytype", ip, "");
                // The value may be left out for class properties alone; elsewhere its absence is
                // an error that names the property.
                if (!p.TryGetProperty("value", out var v))
                {
                    // A class property left at its defaults carries no value.
                    if (type == "class") { list.Add(new TiledProperty(name, TiledPropertyType.Class, TiledProperties.Empty, propertyType)); continue; }
                    throw Fail(ip + ".value", $"property '{name}' has no value");
                }
                // The name is added to the field, as in "properties[0].value ('hp')", because an
                // index alone is hard to find in the editor.
                list.Add(Property(name, type, propertyType, v, $"{ip}.value ('{name}')"));
            }
            return new TiledProperties(list);
        }

        /// <summary>
        /// The runtime type stored in Value is a contract with the getters of TiledProperties,
        /// which match on it. Floats, for instance, must be stored as double: GetFloat looks for
        /// double and int, so a boxed float would yield the fallback.
        /// </summary>
        private TiledProperty Property(string name, string type, string propertyType, JsonElement v, string field)
        {
            switch (type)
            {
                case "string":
                    return new TiledProperty(name, TiledPropertyType.String, AsString(v, field), propertyType);
                case "file":
                    return new TiledProperty(name, TiledPropertyType.File, AsString(v, field), propertyType);
                case "int":
                    // Enum properties stored as numbers come through as int too.
                    if (v.ValueKind == JsonValueKind.String && propertyType.Length > 0)
                        return new TiledProperty(name, TiledPropertyType.String, v.GetString()!, propertyType);
                    // Goes through double so that 3.0 is accepted as 3 while 3.5 is refused. The
                    // range test protects the cast, whose result would be meaningless outside int.
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double iv) || iv != Math.Floor(iv) || iv < int.MinValue || iv > int.MaxValue)
                        throw Fail(field, $"is not an int ({v.GetRawText()})");
                    return new TiledProperty(name, TiledPropertyType.Int, (int)iv, propertyType);
                case "float":
                    if (v.ValueKind != JsonValueKind.Number) throw Fail(field, $"is not a number ({v.GetRawText()})");
                    return new TiledProperty(name, TiledPropertyType.Float, v.GetDouble(), propertyType);
                case "bool":
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(field, $"is not true or false ({v.GetRawText()})");
                    return new TiledProperty(name, TiledPropertyType.Bool, v.GetBoolean(), propertyType);
                case "color":
                    // Stored as Transparent, so GetColor returns that and not the caller's
                    // fallback.
                    string cs = AsString(v, field);
                    // An unset colour is written as an empty string.
                    return new TiledProperty(name, TiledPropertyType.Color, cs.Length == 0 ? Color.Transparent : ParseColor(cs, field), propertyType);
                case "object":
                    // Zero is allowed and means that no object is referenced, matching
                    // GetObjectId.
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int id) || id < 0)
                        throw Fail(field, $"is not an object id ({v.GetRawText()})");
                    return new TiledProperty(name, TiledPropertyType.Object, id, propertyType);
                case "class":
                    if (v.ValueKind != JsonValueKind.Object) throw Fail(field, $"is not a class value ({v.GetRawText()})");
                    return new TiledProperty(name, TiledPropertyType.Class, ClassMembers(v, field), propertyType);
                default:
                    // Unlike an unknown layer kind, an unknown property type stops the read.
                    throw Fail(field, $"has unknown property type '{type}'");
            }
        }

        /// <summary>Class members carry no type tags; their kinds come from the JSON values.</summary>
        private TiledProperties ClassMembers(JsonElement obj, string field)
        {
            // Also reads the old plain-object form of properties. 3 becomes Int, while 2.5 and 3.0
            // become Float; GetInt and GetFloat accept both kinds, so callers needn't care. Text
            // stays String even if it looks like a colour or a path, as nothing in the value tells
            // them apart. Nested objects recurse, and null or an array is an error.
            var list = new List<TiledProperty>();
            foreach (var m in obj.EnumerateObject())
            {
                string mf = $"{field}.{m.Name}";
                var v = m.Value;
                list.Add(v.ValueKind switch
                {
                    JsonValueKind.String => new TiledProperty(m.Name, TiledPropertyType.String, v.GetString()!),
                    JsonValueKind.True or JsonValueKind.False => new TiledProperty(m.Name, TiledPropertyType.Bool, v.GetBoolean()),
                    JsonValueKind.Number when v.TryGetInt32(out int i) => new TiledProperty(m.Name, TiledPropertyType.Int, i),
                    JsonValueKind.Number => new TiledProperty(m.Name, TiledPropertyType.Float, v.GetDouble()),
                    JsonValueKind.Object => new TiledProperty(m.Name, TiledPropertyType.Class, ClassMembers(v, mf)),
                    _ => throw Fail(mf, $"is not a property value ({v.GetRawText()})"),
                });
            }
            return new TiledProperties(list);
        }

        /// <summary>
        /// Does no conversion: a number or boolean where text is expected is an error that quotes
        /// the raw value.
        /// </summary>
        private string AsString(JsonElement v, string field)
            => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(field, $"is not a string ({v.GetRawText()})");

        /// <summary>
        /// The leading # is demanded here, ahead of the shared parser. alphaFirst matters for eight
        /// digits: in "#80FF0000" the 80 is the alpha, not the red.
        /// </summary>
        private Color ParseColor(string text, string field)
        {
            // Tiled writes "#RRGGBB" or "#AARRGGBB".
            if (!text.StartsWith('#') || !TemplateRegistry.TryParseColor(text, out var c, alphaFirst: true))
                throw Fail(field, $"'{text}' is not a colour (#RRGGBB or #AARRGGBB)");
            return c;
        }

        // --- field helpers --------------------------------------------------------------------------------

        private static string F(string path, string name) => path.Length == 0 ? name : path + "." + name;

        /// <summary>
        /// The kind is tested because TryGetProperty throws InvalidOperationException on anything
        /// but an object. Array entries such as tiles and chunks come here unchecked, so this turns
        /// a stray number among them into a proper message.
        /// </summary>
        private int ReqInt(JsonElement el, string name, string path)
        {
            if (el.ValueKind != JsonValueKind.Object || !el.TryGetProperty(name, out var v)) throw Fail(F(path, name), "is missing");
            return AsInt(v, F(path, name));
        }

        /// <summary>
        /// A null counts as absent and gives the fallback, but a value of the wrong kind is an
        /// error, so a typo isn't hidden by the default. el must already be known to be an object;
        /// the other Opt helpers follow the same rules.
        /// </summary>
        private int OptInt(JsonElement el, string name, string path, int fallback)
            => el.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? AsInt(v, F(path, name)) : fallback;

        private int AsInt(JsonElement v, string field)
        {
            if (v.ValueKind == JsonValueKind.Number)
            {
                if (v.TryGetInt32(out int i)) return i;
                // TryGetInt32 refuses notations such as 32.0 or 1e2 although they are whole, so
                // they are tried as double. 32.5 fails the Floor test, and the range test keeps
                // the cast valid.
                if (v.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
            }
            throw Fail(field, $"is not a whole number ({v.GetRawText()})");
        }

        /// <summary>
        /// A null counts as present here and then fails in AsFloat, unlike in OptFloat.
        /// </summary>
        private float ReqFloat(JsonElement el, string name, string path)
        {
            if (!el.TryGetProperty(name, out var v)) throw Fail(F(path, name), "is missing");
            return AsFloat(v, F(path, name));
        }

        private float OptFloat(JsonElement el, string name, string path, float fallback)
            => el.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? AsFloat(v, F(path, name)) : fallback;

        private float AsFloat(JsonElement v, string field)
        {
            // A number too large for a double can come back as infinity; the IsFinite test refuses
            // it before it reaches positions or sizes.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d)) return (float)d;
            throw Fail(field, $"is not a number ({v.GetRawText()})");
        }

        /// <summary>
        /// Accepts JSON true and false alone; 1 or "true" in quotes is an error.
        /// </summary>
        private bool OptBool(JsonElement el, string name, string path, bool fallback)
        {
            if (!el.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            throw Fail(F(path, name), $"is not true or false ({v.GetRawText()})");
        }

        /// <summary>
        /// Requires the field to be present, not filled: an empty string passes. The kind test does
        /// the same job as in ReqInt, here for entries of layers and properties arrays.
        /// </summary>
        private string ReqString(JsonElement el, string name, string path)
        {
            if (el.ValueKind != JsonValueKind.Object || !el.TryGetProperty(name, out var v)) throw Fail(F(path, name), "is missing");
            return AsString(v, F(path, name));
        }

        private string OptString(JsonElement el, string name, string path, string fallback)
            => el.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? AsString(v, F(path, name)) : fallback;

        /// <summary>The first of several alternative field names that is present and not empty.</summary>
        private string FirstString(JsonElement el, string path, string a, string b)
        {
            // An empty first field doesn't hide a filled second one, and with both missing the
            // result is the empty string. The order matters when both are filled: a wins.
            string s = OptString(el, a, path, "");
            return s.Length > 0 ? s : OptString(el, b, path, "");
        }
    }
}
