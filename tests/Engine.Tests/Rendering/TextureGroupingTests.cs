using Engine.Rendering;
using Engine.Tests.Text;
using Engine.Tests.UI;
using Engine.Text;
using Engine.UI;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace Engine.Tests.Rendering;

public class TextureGroupingTests
{
    /// <summary>Keeps what reaches the GPU end, in order, and passes it on (to a raster, when given).</summary>
    private sealed class Tap : IDraw2D
    {
        private readonly IDraw2D? next;
        public Tap(IDraw2D? next = null) => this.next = next;
        public readonly List<(Texture? Texture, RectangleF Destination, Color Color)> Draws = new();
        public readonly List<RectangleF?> Clips = new();
        public Vector2 ScreenSize => next?.ScreenSize ?? new Vector2(640, 360);

        public void DrawTexture(Texture texture, Rectangle source, RectangleF destination, Color tint, float rotation = 0, Vector2 origin = default,
            bool flipX = false, bool flipY = false)
        {
            Draws.Add((texture, destination, tint));
            next?.DrawTexture(texture, source, destination, tint, rotation, origin, flipX, flipY);
        }

        public void FillRectangle(RectangleF destination, Color color, float rotation = 0, Vector2 origin = default)
        {
            Draws.Add((null, destination, color));
            next?.FillRectangle(destination, color, rotation, origin);
        }

        public void SetClip(RectangleF? clip) { Clips.Add(clip); next?.SetClip(clip); }

        /// <summary>Texture switches, as the batcher counts them (flat fills share one texture).</summary>
        public int Batches => Draws.Where((d, i) => i == 0 || !ReferenceEquals(d.Texture, Draws[i - 1].Texture)).Count();
    }

    private static readonly Texture A = new(4, 4, "a"), B = new(4, 4, "b"), C = new(4, 4, "c");

    // Each draw: texture (A, B, C, F for a flat fill) x y w h [r: turned 45° about its centre]; '|' changes the clip.
    // The result lists the draws in the order they reach the GPU.
    [Theory]
    [InlineData("A 0 0 10 10; B 20 0 10 10; A 40 0 10 10; B 60 0 10 10", "0 2 1 3")]           // apart: one batch a texture
    [InlineData("A 0 0 10 10; B 5 5 10 10; A 8 8 10 10", "0 1 2")]                              // each over the last: order kept
    [InlineData("A 0 0 10 10; A 5 5 10 10", "0 1")]                                            // same texture over itself
    [InlineData("A 0 0 10 10; B 5 5 10 10; C 40 0 10 10; A 45 5 10 10", "0 1 2 3")]            // after the C it covers, not the B
    [InlineData("A 0 0 10 10; B 0 20 10 10; A 20 20 10 10; B 25 25 10 10", "0 2 1 3")]          // over an A of a lower group: joins the B
    [InlineData("A 0 0 10 10; B 10 0 10 10; A 20 0 10 10", "0 2 1")]                           // touching edges share no pixel
    [InlineData("F 0 0 100 100; A 10 10 10 10; F 30 10 10 10; B 50 10 10 10; F 70 10 10 10", "0 2 4 1 3")] // fills on a panel join it
    [InlineData("F 0 0 10 10; A 20 0 10 10; F 40 0 10 10; A 60 0 10 10", "0 2 1 3")]              // fills group like a texture
    [InlineData("A 100 100 10 10; B 0 0 10 10 r; A 11 0 10 10", "0 1 2")]                      // a turned square reaches past its box
    [InlineData("A 100 100 10 10; B 0 0 10 10; A 11 0 10 10", "0 2 1")]                        // the same square upright does not
    [InlineData("A 0 0 10 10; B 20 0 10 10 | A 40 0 10 10; B 60 0 10 10", "0 1 2 3")]          // nothing moves across a clip change
    [InlineData("A 0 0 10 10; B 0 -30 640 30; F -10 0 10 10; A 20 0 10 10", "0 3")]            // wholly off the screen: never sent
    [InlineData("A 0 0 10 10 | B 300 0 10 10; A 150 0 10 10", "0 2")]                          // wholly outside the clip: never sent
    public void Draws_group_by_texture_only_past_draws_they_do_not_overlap(string draws, string expected)
    {
        var tap = new Tap();
        var grouping = new TextureGroupingDraw2D();
        grouping.Begin(tap);
        var clip = new RectangleF(0, 0, 200, 200);
        var segments = draws.Split('|');
        int index = 0;
        foreach (var segment in segments)
        {
            foreach (var d in segment.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var p = d.Split(' ');
                var rect = new RectangleF(float.Parse(p[1]), float.Parse(p[2]), float.Parse(p[3]), float.Parse(p[4]));
                float turn = p.Length > 5 ? MathF.PI / 4 : 0f;
                var origin = turn != 0 ? new Vector2(rect.Width / 2, rect.Height / 2) : default;
                var tag = new Color(index++, 0, 0); // names the draw in the result
                if (p[0] == "F") grouping.FillRectangle(rect, tag, turn, origin);
                else grouping.DrawTexture(p[0] switch { "A" => A, "B" => B, _ => C }, new Rectangle(0, 0, 4, 4), rect, tag, turn, origin);
            }
            if (segment != segments[^1]) { grouping.SetClip(clip); clip = new RectangleF(0, 0, clip.Width + 1, 200); }
        }
        grouping.Flush();
        Assert.Equal(expected, string.Join(' ', tap.Draws.Select(d => d.Color.R)));
        Assert.Equal(segments.Length - 1, tap.Clips.Count);
    }

    [Fact]
    public void A_crowd_of_random_overlapping_draws_keeps_its_picture_and_batches_no_worse()
    {
        // Past the search budget and the held limit, with half-transparent colours so any swap of overlapping draws
        // shows in the pixels.
        var textures = Enumerable.Range(0, 5).Select(i => Picture("t" + i, 4, 10 + i)).ToArray();
        var rng = new Random(7);
        var draws = Enumerable.Range(0, 6000).Select(_ => (
            Texture: rng.Next(6) is var t && t < 5 ? textures[t] : null,
            Rect: new RectangleF(rng.Next(-20, 320), rng.Next(-20, 180), rng.Next(1, rng.Next(8) == 0 ? 120 : 16), rng.Next(1, 16)),
            Color: new Color(rng.Next(256), rng.Next(256), rng.Next(256), rng.Next(40, 256)))).ToList();

        (Tap, Texture) Draw(bool grouped)
        {
            var raster = new RasterDraw2D(320, 180, Color.Black);
            var tap = new Tap(raster);
            var grouping = new TextureGroupingDraw2D();
            grouping.Begin(tap);
            IDraw2D draw = grouped ? grouping : tap;
            foreach (var (texture, rect, color) in draws)
                if (texture is null) draw.FillRectangle(rect, color);
                else draw.DrawTexture(texture, new Rectangle(0, 0, 4, 4), rect, color);
            grouping.Flush();
            return (tap, raster.Target);
        }
        var (inOrder, before) = Draw(false);
        var (grouped, after) = Draw(true);
        Assert.Equal(before.GetPixels(), after.GetPixels());
        Assert.True(grouped.Batches < inOrder.Batches, $"{grouped.Batches} batches grouped, {inOrder.Batches} in order");
    }

    private static Texture Picture(string name, int size, int seed)
    {
        var t = new Texture(size, size, name);
        var rng = new Random(seed);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, rng.Next(4) == 0 ? Color.Transparent : new Color(rng.Next(256), rng.Next(256), rng.Next(256), 255));
        t.Apply();
        return t;
    }

    private static Image Picture(Transform parent, string name, float x, float y, float w, float h, Texture texture, Rectangle source)
    {
        var image = UiScene.Element(name, parent, x, y, w, h).AddComponent<Image>();
        image.Sprite = new Sprite(texture, source, new Vector2(0.5f, 0.5f), 1f);
        return image;
    }

    private static UiText Label(Transform parent, string value, float w, float h, Color ink)
    {
        var label = UiScene.Label(parent, value, w, h);
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.Color = ink;
        return label;
    }

    [Fact]
    public void An_editor_screen_with_a_pop_up_draws_the_same_picture_in_one_batch_per_texture_and_layer()
    {
        using var ui = new UiScene(640, 360);
        BitmapFont.Default = FontFiles.Font;
        var palette = Picture("palette", 8, 1);
        var icons = Picture("icons", 16, 2);
        var ink = new Color(244, 238, 226);

        // A list of skins clipped to its view, then an editor panel: a title, a palette with a selector frame over it,
        // tool buttons with labels and icons.
        var editor = ui.Canvas();
        var view = UiScene.Element("view", editor.Transform, 85, 180, 150, 200);
        view.AddComponent<Image>().Color = new Color(15, 21, 44);
        view.AddComponent<RectMask>();
        for (int i = 0; i < 8; i++)
        {
            var row = UiScene.Element("row" + i, view.Transform, 75, 185 - i * 30, 140, 26);
            row.AddComponent<Image>().Color = new Color(60, 50, 90, 200);
            Label(row.Transform, "SKIN " + i, 140, 26, ink);
        }
        var panel = UiScene.Element("panel", editor.Transform, 400, 180, 460, 340);
        panel.AddComponent<Image>().Color = new Color(20, 15, 28, 224);
        Label(panel.Transform, "EDITOR DE SKINS", 460, 40, ink).RectTransform.AnchoredPosition = new Vector2(230, 310);
        Picture(panel.Transform, "palette", 90, 200, 160, 160, palette, new Rectangle(0, 0, 8, 8));
        Picture(panel.Transform, "selector", 70, 220, 28, 28, icons, new Rectangle(0, 0, 8, 8));
        string[] tools = { "PINCEL", "GOMA", "RELLENO", "CUENTAGOTAS" };
        for (int i = 0; i < tools.Length; i++)
        {
            var button = UiScene.Button(tools[i], panel.Transform, 320, 260 - i * 44, 220, 38);
            ((Image)button.TargetGraphic!).Color = new Color(50, 41, 74);
            Label(button.Transform, tools[i], 220, 38, ink);
            Picture(button.Transform, "icon", 20, 19, 24, 24, icons, new Rectangle(8 * (i % 2), 8 * (i / 2), 8, 8));
        }

        // A half-transparent pop-up over part of the tools, on a canvas above.
        var popUps = ui.Canvas("PopUps", sortOrder: 1);
        var box = UiScene.Element("popUp", popUps.Transform, 520, 200, 240, 120);
        box.AddComponent<Image>().Color = new Color(30, 24, 44, 200);
        Label(box.Transform, "¿GUARDAR?", 240, 60, new Color(245, 220, 134, 230)).RectTransform.AnchoredPosition = new Vector2(120, 80);
        Picture(box.Transform, "icon", 30, 30, 24, 24, icons, new Rectangle(8, 8, 8, 8));
        ui.Step();

        (Tap, Texture) Draw(bool grouped)
        {
            var raster = new RasterDraw2D(640, 360, new Color(33, 26, 46));
            var tap = new Tap(raster);
            var grouping = new TextureGroupingDraw2D();
            grouping.Begin(tap);
            IDraw2D draw = grouped ? grouping : tap;
            editor.DrawOverlay(draw);
            draw.SetClip(null);
            popUps.DrawOverlay(draw);
            grouping.Flush();
            return (tap, raster.Target);
        }
        var (inOrder, before) = Draw(false);
        var (grouped, after) = Draw(true);

        ImageCodec.SavePng(after, Path.Combine(AppContext.BaseDirectory, "ui-grouped.png"));
        Assert.Equal(before.GetPixels(), after.GetPixels());
        // The same picture, without the row scrolled wholly out of the list's view.
        var list = RectTransform.Of(view).ScreenRect;
        bool OutOfView(RectangleF d) => d.Right <= list.Right && (d.Bottom <= list.Top || d.Top >= list.Bottom);
        Assert.Contains(inOrder.Draws, d => OutOfView(d.Destination));
        Assert.Equal(inOrder.Draws.Where(d => !OutOfView(d.Destination)).ToList(), grouped.Draws.OrderBy(d => inOrder.Draws.IndexOf(d)).ToList());
        Assert.True(inOrder.Batches >= 20, $"the screen interleaves its textures ({inOrder.Batches} switches in order)");
        // The list under its clip: fills, letters. The editor: fills, letters, palette, icons. The pop-up over the
        // tools' letters and icons: its fill, its letters, its icon.
        Assert.Equal(2 + 4 + 3, grouped.Batches);

        // Frame after frame the held draws reuse their buffers.
        var reused = new TextureGroupingDraw2D();
        var gpu = new Tap();
        void Frame()
        {
            gpu.Draws.Clear();
            reused.Begin(gpu);
            editor.DrawOverlay(reused);
            reused.SetClip(null);
            popUps.DrawOverlay(reused);
            reused.Flush();
        }
        for (int i = 0; i < 100; i++) Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.Equal(grouped.Draws, gpu.Draws);
    }
}
