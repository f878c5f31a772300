using Engine;
using Engine.Physics;
using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace GloamKnights.Foundation.Content;

/// <summary>Physics for a level's tiles: one static tile collider for the solid and one-way cells, a trigger per
/// merged stair region (tagged "Stair") and per hazard region.</summary>
internal static class LevelColliders
{
    /// <summary>Physics layer the level's ground takes when the game names one so.</summary>
    public const string GroundLayerName = "Ground";

    public static void Build(GameObject collision, LevelGeometry geo, MapSpace space)
    {
        var grid = geo.Grid;
        int ground = LayerMask.NameToLayer(GroundLayerName);
        if (ground >= 0) collision.Layer = ground;
        if (grid.Width > 0 && grid.Height > 0)
        {
            // The collider's rows count up from the bottom; the grid's count down from the top.
            var solid = new bool[grid.Width, grid.Height];
            var oneWay = new bool[grid.Width, grid.Height];
            bool anyOneWay = false;
            for (int y = 0; y < grid.Height; y++)
            {
                int row = grid.Height - 1 - y;
                for (int x = 0; x < grid.Width; x++)
                {
                    var k = grid.Get(x + grid.OriginX, y + grid.OriginY);
                    solid[x, row] = (k & TileKind.Solid) != 0;
                    oneWay[x, row] = (k & TileKind.OneWay) != 0;
                    anyOneWay |= oneWay[x, row];
                }
            }
            var tc = collision.AddComponent<TileCollider2D>();
            tc.SetCells(solid, space.CellBottomLeft(grid.OriginX, grid.OriginY + grid.Height - 1), 1f, anyOneWay ? oneWay : null);
        }

        foreach (var r in geo.Stairs)
        {
            var go = Region(collision, "Stair", r);
            go.Tag = GameTags.Stair;
        }
        foreach (var (r, damage) in geo.Hazards)
        {
            var go = Region(collision, "Hazard", r);
            go.Tag = GameTags.Hazard;
            go.AddComponent<HazardZone>().Damage = damage;
        }
    }

    /// <summary>A trigger box over a stretch of the level (stairs, hazards), marked with its bounds.</summary>
    internal static GameObject Region(GameObject parent, string name, RectangleF bounds)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.Position = bounds.Center;
        go.AddComponent<TileRegion>().Bounds = bounds;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(bounds.Width, bounds.Height);
        box.IsTrigger = true;
        return go;
    }
}
