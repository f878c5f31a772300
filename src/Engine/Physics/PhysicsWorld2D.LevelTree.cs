using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine.Physics;

// The level's own shapes (colliders with no body of their own, which never move but by being rebuilt) are also kept
// in a tree of their own. A query whose layers hold nothing that moves (an enemy's ground and ledge probes) walks
// that tree: the library's one tree holds every body too, and a ray cast down through a crowd piled on the knight
// would visit every goblin of the pile, each of them casting.
public sealed partial class PhysicsWorld2D
{
    private readonly DynamicTree<(Fixture Fixture, int Child)> levelTree = new();
    private readonly BroadPhaseQueryCallback levelQueryCallback;
    private readonly BroadPhaseRayCastCallback levelRayCallback;
    // How many colliders on each layer move with a body; the layers where any do.
    private readonly int[] movingOnLayer = new int[LayerMask.LayerCount];
    private int movingLayers;

    /// <summary>True when no collider on the mask's layers moves with a body: the query can walk the level alone.</summary>
    internal bool OnlyLevelOn(int layerMask) => (layerMask & movingLayers) == 0;

    private void IndexForQueries(Collider2D c)
    {
        int layer = c.builtLayer;
        if (c.attached is not null)
        {
            if ((uint)layer >= (uint)movingOnLayer.Length) return;
            if (movingOnLayer[layer]++ == 0) movingLayers |= 1 << layer;
            c.countedMovingLayer = layer;
            return;
        }
        var list = c.fixtures;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            f.Body.GetTransform(out AetherTransform xf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                f.Shape.ComputeAABB(out AABB box, ref xf, child);
                int id = levelTree.AddProxy(ref box);
                levelTree.SetUserData(id, (f, child));
                c.levelProxies.Add(id);
            }
        }
    }

    private void UnindexForQueries(Collider2D c)
    {
        int layer = c.countedMovingLayer;
        if (layer >= 0)
        {
            if (--movingOnLayer[layer] == 0) movingLayers &= ~(1 << layer);
            c.countedMovingLayer = -1;
        }
        var ids = c.levelProxies;
        for (int i = 0; i < ids.Count; i++) levelTree.RemoveProxy(ids[i]);
        ids.Clear();
    }

    // A level shape moved by code (a door, a trap) or mirrored: its proxies follow it.
    private void Reindex(Collider2D c)
    {
        if (c.levelProxies.Count == 0) return;
        UnindexForQueries(c);
        IndexForQueries(c);
    }

    private bool LevelQueryProxy(int proxyId) => QueryFixture(levelTree.GetUserData(proxyId).Fixture);

    private float LevelRayProxy(ref RayCastInput input, int proxyId)
    {
        var (f, child) = levelTree.GetUserData(proxyId);
        return RayFixture(f, child, ref input);
    }
}
