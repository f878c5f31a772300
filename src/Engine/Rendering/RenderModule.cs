using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Rendering;

/// <summary>The graphics device the window host opened; null headless (then no renderer is installed).</summary>
public static class RenderDevice
{
    /// <summary>The open device, or null.</summary>
    public static GraphicsDevice? Current { get; internal set; }
}

/// <summary>What the last frame cost the GPU. <see cref="Batches"/> counts texture switches; <see cref="Textures"/> the
/// distinct textures drawn (flat fills share one white texture).</summary>
public readonly record struct RenderStats(int DrawCalls, int Batches, int Quads, int Uploads, int Renderers, int Cameras, int Textures);

/// <summary>
/// Draws a frame: clears the back buffer (letterbox black), then for each enabled camera in depth order fills its
/// rectangle with its background colour (the first camera's colour is the clear colour when it covers the window) and
/// draws the visible renderers sorted by sorting layer and order, batched by texture; then every overlay of
/// <see cref="OverlayRegistry"/> in sort order through <see cref="IDraw2D"/> in viewport pixels, grouped by texture
/// where that leaves the picture the same (<see cref="TextureGroupingDraw2D"/>). Pixels are sampled by point and
/// blended as straight (non-premultiplied) alpha. Changed <see cref="Texture"/>s are uploaded as they are first drawn.
/// </summary>
public sealed class RenderModule : IRenderModule, IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Runtime runtime;
    private readonly BatchSink sink;
    private readonly TextureGroupingDraw2D grouping = new();
    private readonly WorldPass pass = new();
    private readonly List<Camera> cameraOrder = new();
    private readonly List<IOverlayDrawer> overlayOrder = new();

    public RenderModule(GraphicsDevice device, Runtime runtime)
    {
        this.device = device;
        this.runtime = runtime;
        sink = new BatchSink(device);
    }

    /// <summary>Installs the renderer on a runtime when a graphics device is open; headless runtimes stay without.</summary>
    public static void InstallIfDevice(Runtime runtime)
    {
        if (RenderDevice.Current is { IsDisposed: false } device) runtime.Renderer = new RenderModule(device, runtime);
    }

    /// <summary>Off draws overlays in the order they are submitted (for the bench's comparison).</summary>
    internal static bool GroupOverlaysByTexture { get; set; } = true;

    /// <summary>Counts of the last drawn frame.</summary>
    public RenderStats LastFrame { get; private set; }

    /// <summary>The renderer of the current runtime, when there is one.</summary>
    public static RenderModule? Current => Runtime.HasCurrent ? Runtime.Current.Renderer as RenderModule : null;

    public void Draw()
    {
        long drawsBefore = device.Metrics.DrawCount;
        sink.ResetCounts();
        var world = RenderWorld.Of(runtime);
        var pp = device.PresentationParameters;
        var full = new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        device.SetRenderTarget(null);
        device.Viewport = new Viewport(full);

        // World cameras, lowest depth first (stable for equal depths).
        cameraOrder.Clear();
        var cams = world.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (!c.IsActiveAndEnabled) continue;
            int at = cameraOrder.Count;
            while (at > 0 && cameraOrder[at - 1].Depth > c.Depth) at--;
            cameraOrder.Insert(at, c);
        }
        // A first camera covering the whole window with an opaque background is the clear colour: no fill to draw.
        bool clearedToFirst = cameraOrder.Count > 0 && cameraOrder[0].BackgroundColor.A == 255
            && Rectangle.Intersect(cameraOrder[0].PixelRect, full) == full;
        device.Clear(clearedToFirst ? cameraOrder[0].BackgroundColor : Color.Black);
        int drawn = 0;
        for (int i = 0; i < cameraOrder.Count; i++)
        {
            var cam = cameraOrder[i];
            var rect = Rectangle.Intersect(cam.PixelRect, full);
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            device.Viewport = new Viewport(rect);
            var view = cam.View;
            pass.Collect(world, cam, view);
            drawn += pass.Count;
            sink.Begin(rect);
            if (i > 0 || !clearedToFirst) sink.FillRectangle(new RectangleF(0, 0, rect.Width, rect.Height), cam.BackgroundColor);
            pass.Submit(view, sink);
            sink.End();
        }
        int cameraCount = cameraOrder.Count;
        cameraOrder.Clear();

        // Overlays (interface canvases, console, ads) in the game viewport.
        var vp = Rectangle.Intersect(Screen.Viewport, full);
        var overlays = OverlayRegistry.Of(runtime).Drawers;
        if (overlays.Count > 0 && vp.Width > 0 && vp.Height > 0)
        {
            overlayOrder.Clear();
            for (int i = 0; i < overlays.Count; i++)
            {
                var o = overlays[i];
                int at = overlayOrder.Count;
                while (at > 0 && overlayOrder[at - 1].SortOrder > o.SortOrder) at--;
                overlayOrder.Insert(at, o);
            }
            device.Viewport = new Viewport(vp);
            sink.Begin(vp);
            grouping.Begin(sink);
            IDraw2D draw = GroupOverlaysByTexture ? grouping : sink;
            for (int i = 0; i < overlayOrder.Count; i++)
            {
                var o = overlayOrder[i];
                try { o.DrawOverlay(draw); }
                catch (Exception e) { Log.Error($"Overlay {o.GetType().Name} failed to draw: {e.Message}"); }
                draw.SetClip(null);
            }
            grouping.Flush();
            sink.End();
            overlayOrder.Clear();
        }
        device.Viewport = new Viewport(full);
        LastFrame = new RenderStats((int)(device.Metrics.DrawCount - drawsBefore), sink.Batches, sink.Quads, sink.Uploads, drawn, cameraCount,
            sink.Textures);
    }

    public void Dispose() => sink.Dispose();
}

/// <summary>
/// The GPU end of drawing: one sprite batch with point sampling and straight-alpha blending, used by the world
/// pass (whole-pixel quads) and by overlays (<see cref="IDraw2D"/>, with clipping).
/// </summary>
internal sealed class BatchSink : IQuadSink, IDraw2D, IDisposable
{
    private static readonly RasterizerState NoClip = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private static readonly RasterizerState Clip = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly Texture white;
    private Rectangle area;
    private bool open;
    private bool clipping;
    private int lastTextureId;

    public BatchSink(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        white = new Texture(1, 1, "white");
        white.Fill(Color.White);
        white.Apply();
    }

    public int Batches { get; private set; }
    public int Quads { get; private set; }
    public int Uploads { get; private set; }
    public int Textures { get; private set; }
    private int frameStamp;

    public void ResetCounts() { Batches = 0; Quads = 0; Uploads = 0; Textures = 0; frameStamp++; }

    public Vector2 ScreenSize => new(area.Width, area.Height);

    /// <summary>Starts drawing into <paramref name="target"/> (back-buffer pixels; the device viewport is set to it).</summary>
    public void Begin(Rectangle target)
    {
        area = target;
        clipping = false;
        Start(NoClip);
    }

    private void Start(RasterizerState state)
    {
        batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.PointClamp, DepthStencilState.None, state);
        open = true;
        lastTextureId = -1;
    }

    public void End()
    {
        if (!open) return;
        batch.End();
        open = false;
    }

    private Texture2D Gpu(Texture t)
    {
        if (t.GpuHandle is Texture2D tex && !tex.IsDisposed && t.GpuVersion == t.Version) { Count(t); return tex; }
        if (t.GpuHandle is not Texture2D existing || existing.IsDisposed || existing.Width != t.Width || existing.Height != t.Height)
        {
            (t.GpuHandle as Texture2D)?.Dispose();
            existing = new Texture2D(device, t.Width, t.Height, false, SurfaceFormat.Color) { Name = t.Name };
            t.GpuHandle = existing;
        }
        // Uploading mid-batch is safe: the batch only reads textures when it flushes, after this.
        existing.SetData(t.Buffer);
        t.GpuVersion = t.Version;
        Uploads++;
        Count(t);
        return existing;
    }

    private void Count(Texture t)
    {
        Quads++;
        if (t.Id != lastTextureId) { Batches++; lastTextureId = t.Id; }
        if (t.DrawnStamp != frameStamp) { Textures++; t.DrawnStamp = frameStamp; }
    }

    // --- world quads ------------------------------------------------------------------------------------------

    public void Draw(Texture texture, Rectangle source, Rectangle destination, Color color, SpriteEffects effects)
    {
        if (destination.Width <= 0 || destination.Height <= 0) return;
        batch.Draw(Gpu(texture), destination, source, color, 0f, Vector2.Zero, effects, 0f);
    }

    public void DrawTransformed(Texture texture, Rectangle source, Vector2 position, Vector2 origin, Vector2 scale, float rotation,
        Color color, SpriteEffects effects)
    {
        batch.Draw(Gpu(texture), position, source, color, rotation, origin, scale, effects, 0f);
    }

    // --- overlays ---------------------------------------------------------------------------------------------

    public void DrawTexture(Texture texture, Rectangle source, RectangleF destination, Color tint, float rotation = 0f,
        Vector2 origin = default, bool flipX = false, bool flipY = false)
    {
        if (source.Width <= 0 || source.Height <= 0 || destination.Width == 0 || destination.Height == 0) return;
        var scale = new Vector2(destination.Width / source.Width, destination.Height / source.Height);
        var effects = (flipX ? SpriteEffects.FlipHorizontally : 0) | (flipY ? SpriteEffects.FlipVertically : 0);
        batch.Draw(Gpu(texture), new Vector2(destination.X + origin.X, destination.Y + origin.Y), source, tint, rotation,
            new Vector2(origin.X / scale.X, origin.Y / scale.Y), scale, effects, 0f);
    }

    public void FillRectangle(RectangleF destination, Color color, float rotation = 0f, Vector2 origin = default)
    {
        if (destination.Width == 0 || destination.Height == 0) return;
        batch.Draw(Gpu(white), new Vector2(destination.X + origin.X, destination.Y + origin.Y), new Rectangle(0, 0, 1, 1), color,
            rotation, new Vector2(origin.X / destination.Width, origin.Y / destination.Height),
            new Vector2(destination.Width, destination.Height), SpriteEffects.None, 0f);
    }

    public void SetClip(RectangleF? clip)
    {
        if (!open || (clip is null && !clipping)) return;
        batch.End();
        clipping = clip is not null;
        if (clip is { } c)
        {
            int l = (int)MathF.Floor(c.X) + area.X, t = (int)MathF.Floor(c.Y) + area.Y;
            int r = (int)MathF.Ceiling(c.Right) + area.X, b = (int)MathF.Ceiling(c.Bottom) + area.Y;
            var rect = Rectangle.Intersect(new Rectangle(l, t, Math.Max(0, r - l), Math.Max(0, b - t)), area);
            device.ScissorRectangle = rect;
            Start(Clip);
        }
        else Start(NoClip);
    }

    public void Dispose()
    {
        batch.Dispose();
        (white.GpuHandle as Texture2D)?.Dispose();
    }
}
