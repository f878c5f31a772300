using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Rendering;

/// <summary>An axis-aligned box in world units (y up).</summary>
public readonly record struct Bounds(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    public Vector2 Extents => (Max - Min) * 0.5f;

    public static Bounds FromCenter(Vector2 center, Vector2 size) => new(center - size * 0.5f, center + size * 0.5f);

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>True when the boxes overlap or touch.</summary>
    public bool Intersects(in Bounds o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y;

    /// <summary>The smallest box holding this one and <paramref name="p"/>.</summary>
    public Bounds Encapsulate(Vector2 p) => new(Vector2.Min(Min, p), Vector2.Max(Max, p));
}

/// <summary>
/// Something the world cameras draw: a sorting layer (by name, see <see cref="SortingLayers"/>), an order within it
/// and a tint. Enabled renderers on active objects are drawn; lower layers first, then lower orders.
/// </summary>
public abstract class Renderer : Behaviour
{
    private string sortingLayerName = SortingLayers.DefaultName;
    private int cachedLayerIndex;
    private int cachedLayerVersion = -1;
    internal int registryIndex = -1;
    internal int sequence;

    /// <summary>Tint multiplied into the picture (straight alpha: <c>new Color(c, alpha)</c>, not <c>c * alpha</c>).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The sorting layer by name; unknown names draw in "Default".</summary>
    public string SortingLayerName
    {
        get => sortingLayerName;
        set { sortingLayerName = value ?? SortingLayers.DefaultName; cachedLayerVersion = -1; }
    }

    /// <summary>Order within the sorting layer; higher draws on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Position of the sorting layer in the draw order.</summary>
    public int SortingLayerIndex
    {
        get
        {
            if (cachedLayerVersion != SortingLayers.Version)
            {
                cachedLayerIndex = SortingLayers.IndexOf(sortingLayerName);
                cachedLayerVersion = SortingLayers.Version;
            }
            return cachedLayerIndex;
        }
    }

    /// <summary>The box in world units this renderer covers.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>True when this renderer draws on this frame (enabled, active and with something to draw).</summary>
    public bool IsVisible => IsActiveAndEnabled && HasContent;

    /// <summary>The texture drawn most; equal textures in one layer and order batch together.</summary>
    internal abstract Texture? MainTexture { get; }

    internal abstract bool HasContent { get; }

    /// <summary>Emits this renderer's quads for one camera.</summary>
    internal abstract void Submit(in ViewTransform view, IQuadSink sink);

    public sealed override void OnEnable() => RenderWorld.Of(Runtime.Current).Add(this);
    public sealed override void OnDisable() => RenderWorld.Of(Runtime.Current).Remove(this);

    protected internal override void OnCloned()
    {
        registryIndex = -1;
        cachedLayerVersion = -1;
    }
}

/// <summary>The enabled renderers and cameras of a runtime, kept for the draw pass.</summary>
public sealed class RenderWorld
{
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private int nextSequence;

    /// <summary>The render world of a runtime (made on first use).</summary>
    public static RenderWorld Of(Runtime rt)
    {
        var w = rt.GetService<RenderWorld>();
        if (w is null) { w = new RenderWorld(); rt.SetService(w); }
        return w;
    }

    /// <summary>Enabled renderers, in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    internal void Add(Renderer r)
    {
        if (r.registryIndex >= 0 && r.registryIndex < renderers.Count && renderers[r.registryIndex] == r) return;
        r.registryIndex = renderers.Count;
        r.sequence = nextSequence++;
        renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        int last = renderers.Count - 1;
        if (i != last)
        {
            renderers[i] = renderers[last];
            renderers[i].registryIndex = i;
        }
        renderers.RemoveAt(last);
        r.registryIndex = -1;
    }

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);

    /// <summary>The camera tagged "MainCamera" that is enabled, else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.Tag == Camera.MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }
}

/// <summary>Where world and overlay drawing ends up: the GPU batcher when a window exists, a recorder in tests.</summary>
internal interface IQuadSink
{
    /// <summary>An upright picture into a whole-pixel rectangle.</summary>
    void Draw(Texture texture, Rectangle source, Rectangle destination, Color color, SpriteEffects effects);

    /// <summary>A picture placed at <paramref name="position"/> (pixels) around <paramref name="origin"/> (source
    /// pixels), scaled and rotated (radians, clockwise on screen).</summary>
    void DrawTransformed(Texture texture, Rectangle source, Vector2 position, Vector2 origin, Vector2 scale, float rotation,
        Color color, SpriteEffects effects);
}

/// <summary>How one camera maps world units onto its pixel rectangle (pixels relative to the rectangle's top-left,
/// y down).</summary>
internal readonly struct ViewTransform
{
    public ViewTransform(Vector2 center, float pixelsPerUnit, int width, int height)
    {
        Center = center;
        Scale = pixelsPerUnit;
        Width = width;
        Height = height;
        var half = new Vector2(width, height) * (0.5f / pixelsPerUnit);
        WorldView = new Bounds(center - half, center + half);
    }

    /// <summary>World point at the middle of the rectangle.</summary>
    public Vector2 Center { get; }
    /// <summary>Screen pixels per world unit.</summary>
    public float Scale { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The world box the rectangle shows.</summary>
    public Bounds WorldView { get; }

    public float PixelX(float worldX) => Width * 0.5f + (worldX - Center.X) * Scale;
    public float PixelY(float worldY) => Height * 0.5f - (worldY - Center.Y) * Scale;
    public Vector2 ToPixel(Vector2 world) => new(PixelX(world.X), PixelY(world.Y));

    /// <summary>The whole-pixel rectangle covering a world box from (x0, y0) to (x1, y1). Edges are rounded on
    /// their own, so neighbouring tiles share edges exactly: no seams, no overlaps.</summary>
    public Rectangle PixelRect(float x0, float y0, float x1, float y1)
    {
        int left = (int)MathF.Round(PixelX(x0));
        int right = (int)MathF.Round(PixelX(x1));
        int top = (int)MathF.Round(PixelY(y1));
        int bottom = (int)MathF.Round(PixelY(y0));
        return new Rectangle(left, top, right - left, bottom - top);
    }
}
