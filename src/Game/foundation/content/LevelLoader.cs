using System.Globalization;
using System.Reflection;
using Engine;
using Engine.Rendering;
using Engine.Tiled;
using Microsoft.Xna.Framework;

namespace GloamKnights.Foundation.Content;

/// <summary>A level built from a map: its map, coordinate conversion, collision, rooms and placed objects. Sits on
/// the level's root object.</summary>
public sealed class Level : Behaviour
{
    /// <summary>The map file, relative to the content folder.</summary>
    public string MapName { get; internal set; } = "";
    public TiledMap Map { get; internal set; } = null!;
    public MapSpace Space { get; internal set; }
    public LevelGeometry Geometry { get; internal set; } = null!;
    /// <summary>The map's world rectangle (X, Y = bottom-left): a finite map's size, an infinite map's tiles.</summary>
    public RectangleF Bounds { get; internal set; }
    public List<Room> Rooms { get; } = new();
    /// <summary>Objects made from map objects (templates, markers, rooms) by their map object id.</summary>
    public Dictionary<int, GameObject> ObjectsByMapId { get; } = new();

    /// <summary>The first room containing a world point, or null.</summary>
    public Room? RoomAt(Vector2 world)
    {
        foreach (var r in Rooms) if (r.Contains(world)) return r;
        return null;
    }

    /// <summary>The room with a name, or null.</summary>
    public Room? FindRoom(string name)
    {
        foreach (var r in Rooms) if (r.RoomName == name) return r;
        return null;
    }
}

/// <summary>
/// Builds a Tiled map into the scene. Tile layers become drawn tile layers; tile properties (see
/// content/levels/README.md) mark solid, one-way, stair and hazard cells, which are merged into few rectangles;
/// objects place templates by their class with their custom properties as overrides; rectangles on the "Rooms"
/// layer become <see cref="Room"/> objects holding the objects inside them. Problems (a bad map, an unknown
/// template) are reported to <see cref="ContentProblems"/> and the rest of the level still builds.
/// </summary>
public static class LevelLoader
{
    // Tile (and tile layer) properties a level designer sets.
    public const string SolidProperty = "solid";
    public const string OneWayProperty = "oneWay";
    public const string StairProperty = "stair";
    public const string HazardProperty = "hazard";
    public const string DamageProperty = "damage";
    /// <summary>Layer property: false makes a tile layer purely decorative (its tiles' kinds are ignored).</summary>
    public const string CollidesProperty = "collides";
    /// <summary>Object property on a room rectangle: false starts the room switched off.</summary>
    public const string ActiveProperty = "active";
    public const string RoomsLayerName = "Rooms";

    /// <summary>Reads and builds a map under the content folder (or an absolute path). Returns null when the map
    /// cannot be read; the problem names the file and the field.</summary>
    public static Level? Load(string mapPath, ContentProblems? problems = null, TemplateRegistry? templates = null)
    {
        problems ??= ContentProblems.Shared;
        string full = Path.IsPathRooted(mapPath) ? mapPath : ContentRoot.Resolve(mapPath);
        string name = ContentRoot.Describe(full);
        TiledMap map;
        try { map = new TiledReader().ReadMap(full); }
        catch (TiledFormatException e)
        {
            problems.Add(ContentRoot.Describe(e.File), e.Field, e.Problem);
            return null;
        }
        try { return Build(map, name, problems, templates ?? Runtime.Current.Templates); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A map that reads but cannot be built must not take the game down with it.
            problems.Add(name, "", $"cannot be built ({e.GetType().Name}: {e.Message})");
            return null;
        }
    }

    /// <summary>Builds a map that has been read. Components of everything built wake once the whole level exists,
    /// so object references between placed objects are set before any Awake.</summary>
    public static Level Build(TiledMap map, string mapName, ContentProblems problems, TemplateRegistry templates)
    {
        using var scope = Runtime.Current.Construct();
        var builder = new Builder(map, mapName, problems, templates);
        try { return builder.Run(); }
        catch
        {
            if (builder.Root) EngineObject.Destroy(builder.Root);
            throw;
        }
    }

    private sealed class Builder
    {
        private readonly TiledMap map;
        private readonly string mapName;
        private readonly ContentProblems problems;
        private readonly TemplateRegistry templates;
        private readonly MapSpace space;
        private readonly List<(GameObject Target, string Key, int Id, string Where)> pendingRefs = new();
        private readonly List<Room> roomsStartingOff = new();
        private Level level = null!;
        private GameObject root = null!;

        public GameObject? Root => root;

        public Builder(TiledMap map, string mapName, ContentProblems problems, TemplateRegistry templates)
        {
            this.map = map;
            this.mapName = mapName;
            this.problems = problems;
            this.templates = templates;
            space = new MapSpace(map.TileWidth, map.TileHeight, map.Infinite ? 0 : map.Height);
        }

        public Level Run()
        {
            root = new GameObject("Level " + Path.GetFileNameWithoutExtension(mapName));
            level = root.AddComponent<Level>();
            level.MapName = mapName;
            level.Map = map;
            level.Space = space;
            foreach (var w in map.Warnings) problems.Add(mapName, "", w[(w.IndexOf(": ", StringComparison.Ordinal) + 2)..]);

            BuildTiles();
            BuildRooms();
            BuildObjects();
            ResolveReferences();

            foreach (var r in roomsStartingOff) r.GameObject.SetActive(false);
            return level;
        }

        // --- tiles ---------------------------------------------------------------------------------------

        private void BuildTiles()
        {
            var tileLayers = new List<TiledTileLayer>();
            foreach (var l in map.AllLayers()) if (l is TiledTileLayer t) tileLayers.Add(t);

            // Collision covers the map and every tile layer where its offset puts it.
            var shifts = new Dictionary<TiledTileLayer, Point>();
            int minX = 0, minY = 0, maxX = map.Infinite ? 0 : map.Width, maxY = map.Infinite ? 0 : map.Height;
            bool any = !map.Infinite;
            foreach (var t in tileLayers)
            {
                var shift = CellShift(t);
                shifts[t] = shift;
                if (t.Width == 0 || t.Height == 0) continue;
                int x0 = t.OriginX + shift.X, y0 = t.OriginY + shift.Y;
                if (!any) { minX = x0; minY = y0; maxX = x0 + t.Width; maxY = y0 + t.Height; any = true; continue; }
                minX = Math.Min(minX, x0); minY = Math.Min(minY, y0);
                maxX = Math.Max(maxX, x0 + t.Width); maxY = Math.Max(maxY, y0 + t.Height);
            }
            if ((long)(maxX - minX) * (maxY - minY) > TiledReader.MaxCells)
            {
                problems.Add(mapName, "layers", $"the tile layers span {maxX - minX}×{maxY - minY} cells, too many; collision is left out");
                minX = minY = maxX = maxY = 0;
            }
            var grid = new TileGrid(minX, minY, maxX - minX, maxY - minY);

            var tilesRoot = new GameObject("Tiles", root.Transform);
            var tiles = new LevelTiles(map, problems, mapName);
            int order = 0;
            foreach (var layer in tileLayers)
            {
                MarkCells(layer, grid, shifts[layer]);
                var go = new GameObject(layer.FullName, tilesRoot.Transform);
                go.Transform.LocalPosition = space.SizeToWorld(new Vector2(layer.TotalOffset.X, -layer.TotalOffset.Y));
                go.SetActive(layer.VisibleInHierarchy);
                tiles.Attach(go, layer, space, order++);
            }

            level.Bounds = map.Infinite
                ? space.CellsToWorld(new Rectangle(grid.OriginX, grid.OriginY, grid.Width, grid.Height))
                : new RectangleF(0, 0, map.Width, map.Height);
            var collision = new GameObject("Collision", root.Transform);
            var geo = collision.AddComponent<LevelGeometry>();
            geo.Grid = grid;
            level.Geometry = geo;
            foreach (var r in grid.Merge((x, y) => grid.Has(x, y, TileKind.Solid))) geo.Solid.Add(space.CellsToWorld(r));
            // A solid cell is never also a platform: the solid box already covers it.
            foreach (var r in grid.Merge((x, y) => grid.Get(x, y) is var k && (k & TileKind.OneWay) != 0 && (k & TileKind.Solid) == 0, rowsOnly: true))
                geo.OneWay.Add(space.CellsToWorld(r));
            foreach (var r in grid.Merge((x, y) => grid.Has(x, y, TileKind.Stair))) geo.Stairs.Add(space.CellsToWorld(r));
            var damages = new SortedSet<int>();
            for (int y = grid.OriginY; y < grid.OriginY + grid.Height; y++)
                for (int x = grid.OriginX; x < grid.OriginX + grid.Width; x++)
                    if (grid.Has(x, y, TileKind.Hazard)) damages.Add(grid.HazardDamage(x, y));
            foreach (int d in damages)
                foreach (var r in grid.Merge((x, y) => grid.Has(x, y, TileKind.Hazard) && grid.HazardDamage(x, y) == d))
                    geo.Hazards.Add((space.CellsToWorld(r), d));

            ReportMissingGround(geo);
            LevelColliders.Build(collision, geo, space);
        }

        private int collidingTiles;

        /// <summary>A map whose colliding layers hold tiles but not one solid cell has no ground: the player would
        /// fall out of the room. That is a damaged tileset (its "tiles" list lost) or a mistake, never a design.</summary>
        private void ReportMissingGround(LevelGeometry geo)
        {
            if (collidingTiles == 0 || geo.Solid.Count > 0) return;
            bool blamed = false;
            foreach (var r in map.Tilesets)
            {
                if (r.Tileset.Tiles.Count > 0) continue;
                problems.Add(ContentRoot.Describe(r.Tileset.Path), "tiles", $"is missing, so no tile of '{r.Tileset.Name}' is solid and {mapName} has no ground");
                blamed = true;
            }
            if (!blamed) problems.Add(mapName, "layers", "no placed tile is solid (no tile has the 'solid' property), so the level has no ground");
        }

        /// <summary>A tile layer's offset in whole cells. Collision cannot follow a part of a cell, so such an offset
        /// is rounded (and reported): drawing and collision would otherwise disagree silently.</summary>
        private Point CellShift(TiledTileLayer layer)
        {
            var off = layer.TotalOffset;
            float cx = off.X / map.TileWidth, cy = off.Y / map.TileHeight;
            var shift = new Point((int)MathF.Round(cx), (int)MathF.Round(cy));
            if (MathF.Abs(cx - shift.X) > 1e-4f || MathF.Abs(cy - shift.Y) > 1e-4f)
                problems.Add(mapName, $"{layer.FullName} offset", $"({off.X}, {off.Y}) px is not a whole number of tiles; its collision is rounded to ({shift.X}, {shift.Y}) tiles");
            return shift;
        }

        private void MarkCells(TiledTileLayer layer, TileGrid grid, Point shift)
        {
            var lp = layer.Properties;
            bool collides = lp.GetBool(CollidesProperty, true);
            var layerKind = KindOf(lp, out int layerDamage);
            for (int y = 0; y < layer.Height; y++)
            {
                for (int x = 0; x < layer.Width; x++)
                {
                    var gid = new TiledGid(layer.Data[y * layer.Width + x]);
                    if (gid.IsEmpty) continue;
                    int cx = x + layer.OriginX, cy = y + layer.OriginY;
                    if (!map.TryResolve(gid, out var ts, out int local))
                    {
                        problems.Add(mapName, $"layer '{layer.FullName}' cell ({cx}, {cy})", $"tile id {gid.Id} belongs to no tileset");
                        continue;
                    }
                    if (!collides) continue;
                    collidingTiles++;
                    var kind = layerKind | KindOf(ts.GetTileProperties(local), out int damage);
                    if (kind != TileKind.None) grid.Add(cx + shift.X, cy + shift.Y, kind, Math.Max(layerDamage, damage));
                }
            }
        }

        private static TileKind KindOf(TiledProperties p, out int damage)
        {
            var k = TileKind.None;
            if (p.GetBool(SolidProperty)) k |= TileKind.Solid;
            if (p.GetBool(OneWayProperty)) k |= TileKind.OneWay;
            if (p.GetBool(StairProperty)) k |= TileKind.Stair;
            damage = 0;
            if (p.GetBool(HazardProperty))
            {
                k |= TileKind.Hazard;
                damage = Math.Max(1, p.GetInt(DamageProperty, HazardZone.DefaultDamage));
            }
            return k;
        }

        // --- rooms ---------------------------------------------------------------------------------------

        private void BuildRooms()
        {
            foreach (var l in map.AllLayers())
            {
                if (l is not TiledObjectLayer ol || ol.Name != RoomsLayerName) continue;
                foreach (var o in ol.Objects)
                {
                    string where = Where(ol, o);
                    if (o.Shape != TiledObjectShape.Rectangle || o.Width <= 0 || o.Height <= 0)
                    {
                        problems.Add(mapName, where, "a room must be a rectangle with a size");
                        continue;
                    }
                    if (o.Rotation != 0) problems.Add(mapName, where, "a room rectangle cannot be rotated; its rotation is ignored");
                    var off = ol.TotalOffset;
                    var topLeft = space.ToWorld(new Vector2(o.X + off.X, o.Y + off.Y));
                    var size = space.SizeToWorld(new Vector2(o.Width, o.Height));
                    string name = o.Name.Length > 0 ? o.Name : $"Room {o.Id}";
                    var go = new GameObject(name, root.Transform);
                    go.Transform.Position = new Vector2(topLeft.X, topLeft.Y - size.Y);
                    var room = go.AddComponent<Room>();
                    room.RoomName = name;
                    room.MapObjectId = o.Id;
                    room.Bounds = new RectangleF(topLeft.X, topLeft.Y - size.Y, size.X, size.Y);
                    if (!o.Properties.GetBool(ActiveProperty, true)) roomsStartingOff.Add(room);
                    if (level.FindRoom(name) is not null) problems.Add(mapName, where, $"another room is already named '{name}'");
                    level.Rooms.Add(room);
                    if (o.Id != 0) level.ObjectsByMapId[o.Id] = go;
                }
            }
        }

        // --- objects -------------------------------------------------------------------------------------

        private void BuildObjects()
        {
            foreach (var l in map.AllLayers())
            {
                if (l is not TiledObjectLayer ol || ol.Name == RoomsLayerName) continue;
                GameObject? layerRoot = null;
                foreach (var o in ol.Objects)
                {
                    var (position, rotation) = Anchor(ol, o);
                    var room = level.RoomAt(position);
                    Transform parent = room is not null ? room.Transform : (layerRoot ??= new GameObject(ol.FullName, root.Transform)).Transform;
                    var go = Place(ol, o, position, rotation, parent);
                    if (go is null) continue;
                    if (!o.Visible || !ol.VisibleInHierarchy) go.SetActive(false);
                    if (o.Id != 0) level.ObjectsByMapId[o.Id] = go;
                }
            }
        }

        private GameObject? Place(TiledObjectLayer layer, TiledObject o, Vector2 position, float rotation, Transform parent)
        {
            string where = Where(layer, o);
            if (o.Type.Length == 0)
            {
                // An object with no class is a named point or area other objects refer to (a door's destination).
                var marker = new GameObject(o.Name.Length > 0 ? o.Name : $"Object {o.Id}", parent);
                marker.Transform.Position = position;
                marker.Transform.Rotation = rotation;
                return marker;
            }
            var template = templates.Get(o.Type);
            if (template is null)
            {
                problems.Add(mapName, where, $"names the unknown template '{o.Type}'; the object is skipped");
                return null;
            }
            var overrides = Overrides(o, where, out var refs);
            // Built first and set after: a property that fits no field of what the template built is a content
            // problem, not only a log line. Components still wake after the whole level exists.
            var go = templates.Instantiate(template, position, rotation, parent);
            var fitting = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var (key, value) in overrides)
            {
                string? misfit = Misfit(go, key, value, o.Type);
                if (misfit is null) fitting[key] = value;
                else problems.Add(mapName, where, misfit);
            }
            TemplateRegistry.ApplyOverrides(go, fitting, $"{mapName}: {where}");
            if (o.Name.Length > 0) go.Name = o.Name;
            foreach (var (key, id) in refs)
            {
                string? misfit = Misfit(go, key, null, o.Type, reference: true);
                if (misfit is null) pendingRefs.Add((go, key, id, where));
                else problems.Add(mapName, where, misfit);
            }
            return go;
        }

        /// <summary>Why an override does not fit the built object (no such field, or a value the field cannot take);
        /// null when it fits. Mirrors how <see cref="TemplateRegistry.ApplyOverrides"/> finds its target.</summary>
        private static string? Misfit(GameObject root, string key, object? value, string templateName, bool reference = false)
        {
            string? componentName = null, member = key;
            int dot = key.IndexOf('.');
            if (dot > 0) { componentName = key[..dot]; member = key[(dot + 1)..]; }
            if (componentName is null && (member.Equals("name", StringComparison.OrdinalIgnoreCase) || member.Equals("tag", StringComparison.OrdinalIgnoreCase)))
                return value is string || reference ? null : $"property '{key}' must be a string";
            foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
            {
                if (componentName is not null && c.GetType().Name != componentName) continue;
                var type = c.GetType();
                var field = type.GetField(member, BindingFlags.Public | BindingFlags.Instance);
                var prop = field is null ? type.GetProperty(member, BindingFlags.Public | BindingFlags.Instance) : null;
                if (field is null && (prop is null || !prop.CanWrite)) continue;
                var memberType = field?.FieldType ?? prop!.PropertyType;
                if (reference)
                    return memberType.IsAssignableFrom(typeof(GameObject)) ? null
                        : $"property '{key}' refers to an object, but {type.Name}.{member} is a {memberType.Name}";
                return TemplateRegistry.TryConvert(value, memberType, out _) ? null
                    : $"property '{key}' = '{value}' does not fit {type.Name}.{member} ({memberType.Name})";
            }
            return $"property '{key}' matches no field of the template '{templateName}'";
        }

        /// <summary>Custom properties as template overrides. Class properties set the members of the component they
        /// are named after ("Enemy_Script" with member "maxHealth" → "Enemy_Script.maxHealth"); object references
        /// wait until every object exists; file paths become paths under the content folder.</summary>
        private Dictionary<string, object?> Overrides(TiledObject o, string where, out List<(string Key, int Id)> refs)
        {
            var result = new Dictionary<string, object?>(StringComparer.Ordinal);
            refs = new List<(string, int)>();
            foreach (var p in o.Properties.All) Add(p.Name, p, where, result, refs, nested: false);
            return result;
        }

        private void Add(string key, TiledProperty p, string where, Dictionary<string, object?> into, List<(string, int)> refs, bool nested)
        {
            switch (p.Type)
            {
                case TiledPropertyType.Object:
                    if (p.Value is int id && id != 0) refs.Add((key, id));
                    break;
                case TiledPropertyType.Float:
                    into[key] = (float)(double)p.Value;
                    break;
                case TiledPropertyType.File:
                    var s = (string)p.Value;
                    into[key] = s.Length == 0 ? "" : ContentRoot.Describe(Path.GetFullPath(Path.Combine(Path.GetDirectoryName(map.Path) ?? "", s)));
                    break;
                case TiledPropertyType.Class:
                    if (nested) { problems.Add(mapName, where, $"property '{key}' nests classes; only one level is supported"); break; }
                    foreach (var m in ((TiledProperties)p.Value).All) Add(key + "." + m.Name, m, where, into, refs, nested: true);
                    break;
                default:
                    into[key] = p.Value;
                    break;
            }
        }

        private void ResolveReferences()
        {
            foreach (var (target, key, id, where) in pendingRefs)
            {
                if (!level.ObjectsByMapId.TryGetValue(id, out var referenced))
                {
                    problems.Add(mapName, where, $"property '{key}' refers to object {id}, which is not on the map or was skipped");
                    continue;
                }
                TemplateRegistry.ApplyOverrides(target, new Dictionary<string, object?> { [key] = referenced }, $"{mapName}: {where}");
            }
        }

        /// <summary>Where a template goes: a point's own position, the centre of a rectangle, ellipse or tile object
        /// (turned with the object, which the editor rotates about its corner), a polygon's origin.</summary>
        private (Vector2 Position, float Rotation) Anchor(TiledObjectLayer layer, TiledObject o)
        {
            var off = layer.TotalOffset;
            var origin = new Vector2(o.X + off.X, o.Y + off.Y);
            Vector2 centreOffset = o.Shape switch
            {
                TiledObjectShape.Rectangle or TiledObjectShape.Ellipse or TiledObjectShape.Text => new Vector2(o.Width / 2, o.Height / 2),
                // A tile object's (x, y) is its bottom-left corner.
                TiledObjectShape.Tile => new Vector2(o.Width / 2, -o.Height / 2),
                _ => Vector2.Zero,
            };
            if (o.Rotation != 0 && centreOffset != Vector2.Zero)
            {
                // Clockwise on screen with y down is the usual rotation matrix in pixel coordinates.
                float r = MathHelper.ToRadians(o.Rotation);
                float c = MathF.Cos(r), s = MathF.Sin(r);
                centreOffset = new Vector2(centreOffset.X * c - centreOffset.Y * s, centreOffset.X * s + centreOffset.Y * c);
            }
            return (space.ToWorld(origin + centreOffset), -o.Rotation);
        }

        private static string Where(TiledObjectLayer layer, TiledObject o)
            => string.Create(CultureInfo.InvariantCulture,
                $"layer '{layer.FullName}' object {o.Id}{(o.Name.Length > 0 ? $" '{o.Name}'" : "")} at ({o.X:0.##}, {o.Y:0.##}) px");
    }
}
