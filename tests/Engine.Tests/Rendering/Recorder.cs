using Engine.Rendering;
using Microsoft.Xna.Framework;
using SpriteEffects = Microsoft.Xna.Framework.Graphics.SpriteEffects;

namespace Engine.Tests.Rendering;

/// <summary>Stands in for the GPU batcher: keeps every quad the world pass emits.</summary>
internal sealed class Recorder : IQuadSink
{
    public readonly record struct Quad(Texture Texture, Rectangle Source, Rectangle Destination, Vector2 Position, float Rotation,
        Color Color, SpriteEffects Effects);

    public List<Quad> Quads { get; } = new();

    public void Draw(Texture texture, Rectangle source, Rectangle destination, Color color, SpriteEffects effects)
        => Quads.Add(new Quad(texture, source, destination, destination.Location.ToVector2(), 0f, color, effects));

    public void DrawTransformed(Texture texture, Rectangle source, Vector2 position, Vector2 origin, Vector2 scale, float rotation,
        Color color, SpriteEffects effects)
        => Quads.Add(new Quad(texture, source, Rectangle.Empty, position, rotation, color, effects));

    /// <summary>Runs the main camera's world pass into this recorder.</summary>
    public static Recorder Capture(Camera camera)
    {
        var rec = new Recorder();
        var pass = new WorldPass();
        var view = camera.View;
        pass.Collect(RenderWorld.Of(Runtime.Current), camera, view);
        pass.Submit(view, rec);
        return rec;
    }

    /// <summary>Texture switches in draw order: what the batcher turns into draw calls.</summary>
    public int Batches
    {
        get
        {
            int n = 0;
            Texture? last = null;
            foreach (var q in Quads) { if (q.Texture != last) n++; last = q.Texture; }
            return n;
        }
    }
}
