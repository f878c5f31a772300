using Microsoft.Xna.Framework;

namespace Engine.Tiled;

/// <summary>What every layer has: name, visibility, offset, parallax, opacity and properties.</summary>
public abstract class TiledLayer
{
    public int Id { get; init; }
    public string Name { get; init; } = "";
    public string Class { get; init; } = "";
    public bool Visible { get; init; } = true;
    public float Opacity { get; init; } = 1f;
    /// <summary>Pixel offset of this layer alone (x right, y down).</summary>
    public Vector2 Offset { get; init; }
    public Vector2 Parallax { get; init; } = Vector2.One;
    public Color Tint { get; init; } = Color.White;
    public TiledProperties Properties { get; init; } = TiledProperties.Empty;
    /// <summary>The group this layer sits in; null at the top.</summary>
    public TiledGroupLayer? Parent { get; internal set; }
    public abstract TiledLayerKind Kind { get; }

    /// <summary>Offset including every enclosing group's offset.</summary>
    public Vector2 TotalOffset => Parent is null ? Offset : Offset + Parent.TotalOffset;

    /// <summary>Visible and every enclosing group visible.</summary>
    public bool VisibleInHierarchy => Visible && (Parent?.VisibleInHierarchy ?? true);

    /// <summary>Opacity multiplied through the enclosing groups.</summary>
    public float TotalOpacity => Opacity * (Parent?.TotalOpacity ?? 1f);

    /// <summary>The layer's name with its groups, "group/sub/layer".</summary>
    public string FullName => Parent is null ? Name : Parent.FullName + "/" + Name;

    public override string ToString() => $"{Kind} layer '{FullName}'";
}
