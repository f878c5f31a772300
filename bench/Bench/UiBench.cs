/*
 * Times interface code against a canvas held in memory, with a draw target that only counts the
 * calls it receives, so no drawing cost enters the figures. BenchmarkDotNet runs Setup once before
 * the timed methods, which then reuse its canvas, event system and font. The two drawing methods
 * share one counter and so reset it first. The pointer method carries its frame number from call
 * to call, while the wrapping method needs only the font and its layout object.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace Bench;

/// <summary>Cost of the interface per frame on a menu-sized canvas (40 buttons with labels, a radial fill, a
/// scrolling grid): drawing it (as submitted, and grouped by texture as the renderer does), the event system's pointer hit testing and navigation, and wrapping a dialogue line.</summary>
[MemoryDiagnoser]
public class UiBench
{
    private sealed class NullDraw : IDraw2D
    {
        /// <summary>
        /// Counts textures and filled rectangles alike; clip changes are not counted.
        /// </summary>
        public int Calls;
        public Vector2 ScreenSize => new(1280, 720);
        public void DrawTexture(Texture t, Rectangle s, RectangleF d, Color c, float r = 0, Vector2 o = default, bool fx = false, bool fy = false) => Calls++;
        public void FillRectangle(RectangleF d, Color c, float r = 0, Vector2 o = default) => Calls++;
        public void SetClip(RectangleF? clip) { }
    }

    private Canvas canvas = null!;
    private EventSystem events = null!;
    private readonly VirtualUiInput input = new();
    private readonly NullDraw draw = new();
    private readonly TextureGroupingDraw2D grouping = new();
    private readonly TextLayout layout = new();
    private BitmapFont font = null!;
    private int frame;
    private const string Line = "Bienvenido, caballero. Más allá de esta puerta te esperan diez guardianes; ¿estás listo para enfrentarte a ellos y a la oscuridad que los rodea?";

    /// <summary>
    /// Climbs from the build output folder towards the drive root until a parent holds the glyph
    /// sheet, so the working directory does not matter; throws when none does.
    /// </summary>
    private static string FontSheet()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "content", "fonts", "pixel.glyphs.txt");
            if (File.Exists(p)) return File.ReadAllText(p);
        }
        throw new FileNotFoundException("content/fonts/pixel.glyphs.txt");
    }

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost();
        font = BitmapFont.FromGlyphSheet(FontSheet());
        // Set before the labels are created, since they are given no font of their own.
        BitmapFont.Default = font;
        events = new GameObject("EventSystem").AddComponent<EventSystem>();
        events.Input = input;
        canvas = new GameObject("Canvas").AddComponent<Canvas>();
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("b" + i, canvas.Transform);
            var rt = RectTransform.Of(go);
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            // Five columns by eight rows: i = 7 is column 2, row 1, so (400, 140). The 150 by 60
            // pitch leaves 10 units between buttons of 140 by 50.
            rt.AnchoredPosition = new Vector2(100 + (i % 5) * 150, 80 + (i / 5) * 60);
            rt.SizeDelta = new Vector2(140, 50);
            go.AddComponent<Image>();
            go.AddComponent<Button>();
            var label = new GameObject("label", go.Transform).AddComponent<UiText>();
            label.RectTransform.Stretch();
            label.Value = "Opción " + i;
            label.HorizontalAlignment = HorizontalAlignment.Center;
            label.VerticalAlignment = VerticalAlignment.Middle;
        }
        var fill = new GameObject("fill", canvas.Transform).AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0.7f;
        // Runs one frame here so that its work stays out of the measurements.
        host.Step();
    }

    [Benchmark]
    public int DrawCanvas()
    {
        draw.Calls = 0;
        canvas.DrawOverlay(draw);
        return draw.Calls;
    }

    /// <summary>The same canvas through the renderer's grouping by texture (the held draws, the overlap search and
    /// the hand-on).</summary>
    [Benchmark]
    public int DrawCanvasGroupedByTexture()
    {
        // The count is read only after Flush, because draws held by the grouping reach the counter
        // no later than that.
        draw.Calls = 0;
        grouping.Begin(draw);
        canvas.DrawOverlay(grouping);
        grouping.Flush();
        return draw.Calls;
    }

    [Benchmark]
    public GameObject? PointerAndNavigation()
    {
        frame++;
        // Sweeps x over 100 to 799 and y over 200 to 599, so the pointer crosses buttons, gaps and
        // empty space.
        input.MousePosition = new Vector2(100 + frame % 700, 200 + frame % 400);
        // The direction swaps every 30 calls: frames 1 to 29 give (0, -1), 30 to 59 give (1, 0).
        input.Navigate = (frame / 30) % 2 == 0 ? new Vector2(0, -1) : new Vector2(1, 0);
        events.Process(input);
        return events.CurrentSelectedGameObject;
    }

    [Benchmark]
    public int WrapDialogueLine()
    {
        // The same layout object is refilled on each call, so its construction is not measured.
        layout.Build(font, Line, 2, 600, 100, HorizontalAlignment.Left, VerticalAlignment.Top, true);
        return layout.LineCount;
    }
}
