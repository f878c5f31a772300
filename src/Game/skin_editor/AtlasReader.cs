using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace GloamKnights.SkinEditor;

/// <summary>Reads the palette atlas: a square picture of 8 × 8 single-colour cells, cell (0, 0) at the bottom-left.</summary>
public static class AtlasReader
{
    public const int ATLAS_SIZE = 8;

    /// <summary>The colour of cell (x, y): its bottom-left pixel.</summary>
    public static Color GetColorFromAtlas(Texture atlas, int x, int y)
    {
        int block = atlas.Width / ATLAS_SIZE;
        // Texture rows are stored top first; cells count from the bottom.
        return atlas.GetPixel(x * block, atlas.Height - 1 - y * block);
    }

    /// <summary>The first cell (row by row from the bottom, left to right) holding <paramref name="color"/>, or
    /// (−1, −1).</summary>
    public static Point GetColorIndexFromAtlas(Texture atlas, Color color)
    {
        for (int y = 0; y < ATLAS_SIZE; y++)
            for (int x = 0; x < ATLAS_SIZE; x++)
                if (SkinColors.AreEqual(GetColorFromAtlas(atlas, x, y), color)) return new Point(x, y);
        return new Point(-1, -1);
    }
}
