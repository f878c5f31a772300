/*
 * Compares the shipped icon files with what GameIcon renders from the player's sprite sheet now,
 * then checks the rendering itself pixel by pixel. The first test can also write the files, when
 * GK_WRITE_ICONS is 1, and the second works in memory only. Both go through GameIcon.Sizes, so a
 * size added there is checked without a change here.
 */
using Engine.Rendering;
using GloamKnights.Boot;
using GloamKnights.Foundation.Content;

namespace Game.Tests.Boot;

/// <summary>The shipped icons are the knight from the player's sprites, by whole pixels, in every usual size.</summary>
public class GameIconTests
{
    private static SpriteSheet PlayerSheet() => SpriteSheet.Load(Path.Combine(ContentRoot.FindRepositoryContent()!, "sprites", "player.json"));

    /// <summary>Set GK_WRITE_ICONS=1 to write the icons again after the player's sprites changed.</summary>
    [Fact]
    public void The_shipped_icons_are_the_knight_drawn_from_the_player_sprites()
    {
        var sheet = PlayerSheet();
        string root = ContentRoot.FindRepositoryContent()!;
        // Writing goes into the repository's own content folder. The checks below still run
        // afterwards, so a freshly written file is read back and compared too.
        bool write = Environment.GetEnvironmentVariable("GK_WRITE_ICONS") == "1";
        foreach (int size in GameIcon.Sizes)
        {
            var expected = GameIcon.Render(sheet, size);
            string path = Path.Combine(root, GameIcon.FileOf(size));
            if (write)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                ImageCodec.SavePng(expected, path);
            }
            Assert.True(File.Exists(path), $"{GameIcon.FileOf(size)} is missing (GK_WRITE_ICONS=1 writes it)");
            var shipped = ImageCodec.Load(path);
            Assert.Equal((size, size), (shipped.Width, shipped.Height));
            // Pixels are compared after decoding, so a PNG that is packed differently but shows
            // the same picture passes.
            Assert.True(expected.GetPixels().SequenceEqual(shipped.GetPixels()), $"{GameIcon.FileOf(size)} is not the knight of the current sprites (GK_WRITE_ICONS=1 writes it again)");
        }
    }

    [Fact]
    public void Every_size_is_the_same_knight_enlarged_by_whole_pixels()
    {
        var sheet = PlayerSheet();
        var knight = GameIcon.Knight(sheet);
        // A larger knight would get scale 0 from the whole-number division at size 16, and so no
        // picture.
        Assert.True(knight.Width <= 16 && knight.Height <= 16, $"the knight is {knight.Width}×{knight.Height}: no 16-pixel icon");
        foreach (int size in GameIcon.Sizes)
        {
            var icon = GameIcon.Render(sheet, size);
            // Takes the largest whole factor that fits both ways, then centres the result. A 12×14
            // knight at size 32 gets min(2, 2) = 2, an offset of (32 - 24) / 2 = 4 across and (32
            // - 28) / 2 = 2 down.
            int scale = Math.Min(size / knight.Width, size / knight.Height);
            int offX = (size - knight.Width * scale) / 2, offY = (size - knight.Height * scale) / 2;
            for (int y = 0; y < knight.Height; y++)
                for (int x = 0; x < knight.Width; x++)
                    for (int dy = 0; dy < scale; dy++)
                        for (int dx = 0; dx < scale; dx++)
                            Assert.Equal(knight.GetPixel(x, y), icon.GetPixel(offX + x * scale + dx, offY + y * scale + dy));
            // The loop above looks only inside the knight's rectangle. The count covers the
            // margin: each opaque pixel may appear scale × scale times and no more, so a stray one
            // outside makes the numbers differ.
            int opaque = icon.GetPixels().Count(c => c.A == 255);
            Assert.Equal(knight.GetPixels().Count(c => c.A == 255) * scale * scale, opaque);
            Assert.All(icon.GetPixels(), c => Assert.True(c.A is 0 or 255));   // crisp pixel art, no blending
        }
    }
}
