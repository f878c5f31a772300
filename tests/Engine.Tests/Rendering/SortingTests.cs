/*
 * Checks which renderers the world pass collects, in what order it draws them, and how flips,
 * scale and rotation shape the result. The order compares sorting layer, then order within the
 * layer, then texture, then the sequence in which renderers were enabled. Tests build a scene with
 * MakeCamera and Sprite, then either read the sorted renderers from WorldPass by index or inspect
 * the quads through Recorder. The host is created first, since the pass reads the world of the
 * current runtime.
 */
using Engine.Hosting;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using SpriteEffects = Microsoft.Xna.Framework.Graphics.SpriteEffects;

namespace Engine.Tests.Rendering;

public class SortingTests
{
    private static Camera MakeCamera()
    {
        var go = new GameObject("cam") { Tag = Camera.MainCameraTag };
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Without a position the sprite sits at the origin, in view of the default camera, so culling
    /// cannot remove it by accident. The method hides the Sprite type inside this class, hence the
    /// full name in the body.
    /// </summary>
    private static SpriteRenderer Sprite(string name, Texture tex, string layer, int order, Vector2? at = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = at ?? Vector2.Zero;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Engine.Rendering.Sprite.Create(tex);
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void Renderers_draw_by_layer_then_order_then_texture_then_age()
    {
        new HeadlessHost();
        var cam = MakeCamera();
        // Creation order matters here: a gets its place before b, which decides the tie between
        // mid1a and mid1b.
        Texture a = new(12, 12, "a"), b = new(12, 12, "b");
        var front = Sprite("front", a, "Foreground", -5);
        var back = Sprite("back", b, "Background", 10);
        var mid2 = Sprite("mid2", a, "Default", 2);
        var mid1b = Sprite("mid1b", b, "Default", 1);
        var mid1a = Sprite("mid1a", a, "Default", 1);
        var mid1a2 = Sprite("mid1a2", a, "Default", 1);

        var pass = new WorldPass();
        pass.Collect(RenderWorld.Of(Runtime.Current), cam, cam.View);
        var names = Enumerable.Range(0, pass.Count).Select(i => pass[i].Name).ToList();
        // Equal layer and order: same textures together (a was made first), then in the order they were enabled.
        Assert.Equal(new[] { "back", "mid1a", "mid1a2", "mid1b", "mid2", "front" }, names);
    }

    [Fact]
    public void Unknown_layers_draw_in_Default_and_added_layers_on_top()
    {
        new HeadlessHost();
        try
        {
            var cam = MakeCamera();
            var tex = new Texture(12, 12);
            Sprite("typo", tex, "Foregrund", 0);
            Sprite("fx", tex, "Effects", -100);
            Sprite("ui", tex, "UI", 0);
            // Added after the sprite was given this layer name, so the name has to be resolved
            // again once the layer exists. An order of -100 counts only within the layer, and fx
            // still draws last.
            SortingLayers.Add("Effects");

            var pass = new WorldPass();
            pass.Collect(RenderWorld.Of(Runtime.Current), cam, cam.View);
            Assert.Equal(new[] { "typo", "ui", "fx" }, Enumerable.Range(0, pass.Count).Select(i => pass[i].Name));
            // The misspelt name falls back to Default's index instead of hiding the sprite.
            Assert.Equal(SortingLayers.IndexOf("Default"), pass[0].SortingLayerIndex);
        }
        finally { SortingLayers.Reset(); }
    }

    [Fact]
    public void Only_visible_renderers_are_collected()
    {
        var host = new HeadlessHost();
        var cam = MakeCamera();
        var tex = new Texture(12, 12);
        // Seven sprites are made, and each of the other six fails for one reason of its own, so a
        // broken check shows up as an extra quad.
        Sprite("shown", tex, "Default", 0);
        Sprite("disabled", tex, "Default", 0).Enabled = false;
        Sprite("inactive", tex, "Default", 0).GameObject.SetActive(false);
        Sprite("empty", tex, "Default", 0).Sprite = null;
        // The view reaches about 11 units to either side, so 500 is far outside it.
        Sprite("far", tex, "Default", 0, new Vector2(500, 0));
        var masked = Sprite("masked", tex, "Default", 0);
        masked.GameObject.Layer = 5;
        // Clears bit 5 and leaves the others set, so just the masked sprite's layer is hidden.
        cam.CullingMask = ~(1 << 5);
        var destroyed = Sprite("destroyed", tex, "Default", 0);
        EngineObject.Destroy(destroyed.GameObject);
        // Runs a frame between Destroy and the capture, so the destroyed object is gone when the
        // pass collects.
        host.Step();

        var rec = Recorder.Capture(cam);
        Assert.Single(rec.Quads);
    }

    [Fact]
    public void Many_sprites_in_few_layers_batch_once_per_texture_and_layer()
    {
        new HeadlessHost();
        var cam = MakeCamera();
        Texture hero = new(12, 12, "hero"), props = new(12, 12, "props");
        for (int i = 0; i < 500; i++)
        {
            // X runs from -10 to 9 and Y from -5 to 4, inside the 22 × 12.4 view, so all 1000
            // sprites survive culling.
            Sprite("h" + i, hero, "Default", i % 7, new Vector2(i % 20 - 10, i % 10 - 5));
            Sprite("p" + i, props, "Foreground", i % 3, new Vector2(i % 20 - 10, i % 10 - 5));
        }
        var rec = Recorder.Capture(cam);
        Assert.Equal(1000, rec.Quads.Count);
        // Orders differ inside each layer, but one texture per layer still makes one run per layer.
        Assert.Equal(2, rec.Batches);
    }

    [Fact]
    public void A_large_shuffled_set_comes_out_in_full_order()
    {
        new HeadlessHost();
        var cam = MakeCamera();
        var textures = new[] { new Texture(12, 12), new Texture(12, 12), new Texture(12, 12) };
        var layers = new[] { "Background", "Default", "Foreground", "UI" };
        // The fixed seed repeats the same scene on each run. 4 layers × 7 orders × 3 textures make
        // 84 different keys for 700 sprites, so many tie and the sequence has to decide.
        var rng = new Random(11);
        var made = new List<SpriteRenderer>();
        for (int i = 0; i < 700; i++)
            made.Add(Sprite("r" + i, textures[rng.Next(3)], layers[rng.Next(4)], rng.Next(-3, 4)));
        // Disabling and re-enabling some reshuffles the registry and gives them later places among equals.
        foreach (var r in made.Where((_, i) => i % 7 == 0)) { r.Enabled = false; r.Enabled = true; }

        var pass = new WorldPass();
        pass.Collect(RenderWorld.Of(Runtime.Current), cam, cam.View);
        Assert.Equal(700, pass.Count);
        var got = Enumerable.Range(0, pass.Count).Select(i => (SpriteRenderer)pass[i]).ToList();
        // LINQ builds the reference order from the same four keys, independently of the pass's own
        // sort.
        var expected = made.OrderBy(r => r.SortingLayerIndex).ThenBy(r => r.SortingOrder).ThenBy(r => r.Sprite!.Texture.Id)
            .ThenBy(r => r.sequence).ToList();
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// On each axis the flag and a negative scale cancel each other out: FlipX with scale -1 draws
    /// unflipped, while either alone flips. The size of the scale, as in -2, plays no part.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1f, 1f, SpriteEffects.None)]
    [InlineData(true, false, 1f, 1f, SpriteEffects.FlipHorizontally)]
    [InlineData(false, false, -1f, 1f, SpriteEffects.FlipHorizontally)]
    [InlineData(true, false, -1f, 1f, SpriteEffects.None)]
    [InlineData(false, true, 1f, -2f, SpriteEffects.None)]
    [InlineData(false, false, 1f, -1f, SpriteEffects.FlipVertically)]
    public void Flip_flags_and_negative_scale_combine(bool flipX, bool flipY, float sx, float sy, SpriteEffects expected)
    {
        new HeadlessHost();
        var cam = MakeCamera();
        var r = Sprite("s", new Texture(12, 12), "Default", 0);
        r.FlipX = flipX;
        r.FlipY = flipY;
        r.Transform.LocalScale = new Vector2(sx, sy);
        var q = Assert.Single(Recorder.Capture(cam).Quads);
        Assert.Equal(expected, q.Effects);
    }

    [Fact]
    public void A_pivot_off_centre_mirrors_about_the_pivot()
    {
        new HeadlessHost();
        var go = new GameObject("s");
        var r = go.AddComponent<SpriteRenderer>();
        // 24 × 12 pixels = 2 × 1 units, pivot at the bottom-left quarter.
        r.Sprite = new Sprite(new Texture(24, 12), new Rectangle(0, 0, 24, 12), new Vector2(0.25f, 0f));
        // The pivot lies 0.25 × 2 = 0.5 units from the left edge, so the sprite spans -0.5 to 1.5.
        // Mirroring about the pivot swaps the two sides to -1.5 and 0.5.
        Assert.Equal(new Bounds(new Vector2(-0.5f, 0f), new Vector2(1.5f, 1f)), r.Bounds);
        r.FlipX = true;
        Assert.Equal(new Bounds(new Vector2(-1.5f, 0f), new Vector2(0.5f, 1f)), r.Bounds);
        go.Transform.LocalScale = new Vector2(-2f, 1f); // flips back, twice as wide
        Assert.Equal(new Bounds(new Vector2(-1f, 0f), new Vector2(3f, 1f)), r.Bounds);
        go.Transform.LocalScale = Vector2.One;
        // FlipX is still on, so the box before turning is -1.5 to 0.5 by 0 to 1. A quarter turn
        // anticlockwise maps (x, y) to (-y, x), giving X from -1 to 0 and Y from -1.5 to 0.5.
        go.Transform.Rotation = 90f;
        var b = r.Bounds;
        Assert.Equal(-1f, b.Min.X, 4);
        Assert.Equal(0f, b.Max.X, 4);
        Assert.Equal(-1.5f, b.Min.Y, 4);
        Assert.Equal(0.5f, b.Max.Y, 4);
    }
}
