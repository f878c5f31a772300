namespace Engine.Tiled;

/// <summary>A layer showing one picture.</summary>
public sealed class TiledImageLayer : TiledLayer
{
    public override TiledLayerKind Kind => TiledLayerKind.Image;
    /// <summary>Absolute path of the picture; empty when none is set.</summary>
    public string Image { get; init; } = "";
    public bool RepeatX { get; init; }
    public bool RepeatY { get; init; }
}
