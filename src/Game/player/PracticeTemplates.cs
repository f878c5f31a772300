/*
 * Registers a builder under the crate's template name; given a root object, the builder turns it
 * into a physics body with a box collider, a sprite and a hittable component.
 */
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.Enemies;
using GloamKnights.Foundation.Content;
using Microsoft.Xna.Framework;

namespace GloamKnights.Player;

/// <summary>The practice room's targets: "TrainingCrate", a light crate that each strike knocks away.</summary>
public sealed class PracticeTemplates : ITemplateSource
{
    public const string CrateTemplate = "TrainingCrate";
    public const string Sheet = "props/training";
    public static readonly Vector2 CrateSize = new(10f / 12f, 10f / 12f);

    public void Register(TemplateRegistry templates) => templates.Register(CrateTemplate, BuildCrate);

    private static void BuildCrate(GameObject root)
    {
        var rt = Runtime.Current;
        PlayerTemplates.UseContentFolders(rt);
        // A negative index means the layer name is unknown, and the root then keeps the layer it
        // came with.
        int ground = LayerMask.NameToLayer(GameLayers.Ground);
        if (ground >= 0) root.Layer = ground;   // the knight can stand on it

        var body = root.AddComponent<Rigidbody2D>();
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        body.Mass = 0.6f;
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = CrateSize;
        // Raising the box by half its height (about 0.42 of 0.83) puts its bottom edge at the
        // root's origin, so the crate's position is its base.
        box.Offset = new Vector2(0, CrateSize.Y / 2);

        var renderer = root.AddComponent<SpriteRenderer>();
        // Without the sheet the sprite is null, yet the crate still collides.
        renderer.Sprite = SpriteSheetCache.Of(rt).Get(Sheet)?.Get("crate");
        renderer.SortingOrder = 5;

        var target = root.AddComponent<Hittable_Object_Script>();
        target.rb = body;
    }
}
