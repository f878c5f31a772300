using Engine;
using Engine.Physics;
using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace GloamKnights.Foundation.Content;

/// <summary>The small pieces every template source builds with: pictures in the shared drawing order, named points,
/// and other templates looked up by name.</summary>
public static class TemplateParts
{
    /// <summary>Drawing order of the level's things, back to front.</summary>
    public const int PropOrder = 4, PickupOrder = 6, CharacterOrder = 10, EffectOrder = 30;

    public static SpriteRenderer Picture(GameObject go, Sprite? sprite, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>A thrown thing of enemies and bosses: a swept body with a trigger ball that hurts the knight.</summary>
    public static void ProjectileBody(GameObject go, string tag, float radius, float gravity)
    {
        go.Tag = tag;
        go.Layer = GameLayers.EnemyLayer;
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = gravity;
        body.Mass = 1f;
        body.CollisionDetection = CollisionDetectionMode2D.Continuous;
        var ball = go.AddComponent<CircleCollider2D>();
        ball.Radius = radius;
        ball.IsTrigger = true;
    }

    /// <summary>An empty child at a local position (a loot point, a hand, a probe).</summary>
    public static Transform Point(GameObject parent, string name, Vector2 local)
    {
        var p = new GameObject(name, parent.Transform);
        p.Transform.LocalPosition = local;
        return p.Transform;
    }

    /// <summary>The current run's template of that name; a missing one builds nothing and says so when used.</summary>
    public static Template Named(string name) =>
        Runtime.Current.Templates.Get(name) ?? new Template(name, _ => Log.Error($"Template '{name}' is missing"));
}
