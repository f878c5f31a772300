namespace Engine.Tiled;

/// <summary>A global tile id as stored in a Tiled map: the tile's id plus the flip flags in the top bits.</summary>
public readonly record struct TiledGid(uint Raw)
{
    /// <summary>Bit set when the tile is mirrored left-right.</summary>
    public const uint FlippedHorizontallyFlag = 0x80000000;
    /// <summary>Bit set when the tile is mirrored top-bottom.</summary>
    public const uint FlippedVerticallyFlag = 0x40000000;
    /// <summary>Bit set when the tile is mirrored across its top-left to bottom-right diagonal (applied first).</summary>
    public const uint FlippedDiagonallyFlag = 0x20000000;
    /// <summary>Bit used by hexagonal maps for a 120° rotation; carried, not interpreted.</summary>
    public const uint RotatedHexagonal120Flag = 0x10000000;
    /// <summary>All flag bits.</summary>
    public const uint FlagMask = FlippedHorizontallyFlag | FlippedVerticallyFlag | FlippedDiagonallyFlag | RotatedHexagonal120Flag;

    /// <summary>The global id without flags; 0 means no tile.</summary>
    public uint Id => Raw & ~FlagMask;
    public bool IsEmpty => Id == 0;
    public bool FlipHorizontal => (Raw & FlippedHorizontallyFlag) != 0;
    public bool FlipVertical => (Raw & FlippedVerticallyFlag) != 0;
    public bool FlipDiagonal => (Raw & FlippedDiagonallyFlag) != 0;
    public bool RotatedHexagonal120 => (Raw & RotatedHexagonal120Flag) != 0;

    public override string ToString()
        => $"{Id}{(FlipHorizontal ? " H" : "")}{(FlipVertical ? " V" : "")}{(FlipDiagonal ? " D" : "")}";
}
