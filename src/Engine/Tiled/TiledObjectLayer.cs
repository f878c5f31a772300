namespace Engine.Tiled;

/// <summary>A layer of objects.</summary>
public sealed class TiledObjectLayer : TiledLayer
{
    public override TiledLayerKind Kind => TiledLayerKind.Object;
    public IReadOnlyList<TiledObject> Objects { get; init; } = Array.Empty<TiledObject>();
    /// <summary>"topdown" or "index".</summary>
    public string DrawOrder { get; init; } = "topdown";
}
