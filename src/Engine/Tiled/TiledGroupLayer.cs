/*
 * Nests layers; a child's offset, opacity and visibility combine with this group's through Parent.
 */
namespace Engine.Tiled;

/// <summary>A folder of layers.</summary>
public sealed class TiledGroupLayer : TiledLayer
{
    public override TiledLayerKind Kind => TiledLayerKind.Group;
    public IReadOnlyList<TiledLayer> Layers { get; init; } = Array.Empty<TiledLayer>();
}
