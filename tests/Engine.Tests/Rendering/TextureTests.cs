/*
 * Exercises Texture as an in-memory pixel grid and ImageCodec as its route to and from PNG data.
 * The tests build textures a few pixels wide, change them through SetPixel, Fill or CopyFrom and
 * read the result back. Edits and Apply are separate steps: pixels can be read back at once, while
 * Version moves only on Apply.
 */
using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Engine.Tests.Rendering;

public class TextureTests
{
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(3, 1, true)]
    [InlineData(4, 0, false)]
    [InlineData(0, 2, false)]
    [InlineData(-1, 0, false)]
    public void Pixels_inside_are_kept_and_outside_are_ignored(int x, int y, bool inside)
    {
        // Valid x is 0 to 3 and y is 0 to 1, so (3, 1) is the last pixel while (4, 0) and (0, 2)
        // are one step past an edge.
        var t = new Texture(4, 2);
        t.SetPixel(x, y, Color.Red);
        Assert.Equal(inside ? Color.Red : Color.Transparent, t.GetPixel(x, y));
        // Counting over the whole grid catches a stray write: stored row by row, an unchecked (4,
        // 0) would land on (0, 1).
        int set = 0;
        foreach (var c in t.GetPixels()) if (c == Color.Red) set++;
        Assert.Equal(inside ? 1 : 0, set);
    }

    [Fact]
    public void Apply_bumps_the_version_the_renderer_uploads_on()
    {
        var t = new Texture(2, 2);
        int before = t.Version;
        t.SetPixel(1, 1, Color.Blue);
        Assert.Equal(before, t.Version);
        t.Apply();
        t.Apply();
        // Version counts calls, not changes: the second Apply had nothing new and still adds one.
        Assert.Equal(before + 2, t.Version);
    }

    [Fact]
    public void Png_round_trip_keeps_every_pixel_including_straight_alpha()
    {
        var t = new Texture(3, 2, "rt");
        t.SetPixel(0, 0, new Color(255, 0, 0, 255));
        t.SetPixel(1, 0, new Color(10, 200, 30, 128)); // half transparent: colour must not be premultiplied
        // Fully transparent, yet its colour 1, 2, 3 has to survive as well.
        t.SetPixel(2, 1, new Color(1, 2, 3, 0));
        var png = t.EncodeToPng();
        Assert.True(ImageCodec.IsPng(png));

        var back = ImageCodec.Decode(png, "back");
        Assert.Equal(3, back.Width);
        Assert.Equal(2, back.Height);
        Assert.Equal(t.GetPixels(), back.GetPixels());
        Assert.True(back.Version > 0);
    }

    [Fact]
    public void Saving_writes_the_file_atomically_and_loading_names_it()
    {
        var dir = Directory.CreateTempSubdirectory("gk-tex").FullName;
        try
        {
            var t = new Texture(5, 4);
            t.Fill(Color.Green);
            // The "sub" folder does not exist yet, so SavePng has to create it.
            string path = Path.Combine(dir, "sub", "green.png");
            t.SavePng(path);
            Assert.False(File.Exists(path + ".tmp"));
            var back = Texture.Load(path);
            Assert.Equal("green", back.Name);
            Assert.Equal(Color.Green, back.GetPixel(4, 3));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(new byte[0], "empty")]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, "not a readable")]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 }, "not a readable")]
    public void Damaged_pictures_give_a_clear_error_naming_the_source(byte[] data, string expected)
    {
        var e = Assert.Throws<ImageFormatException>(() => ImageCodec.Decode(data, "x", "pics/broken.png"));
        Assert.Contains("pics/broken.png", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_file_logs_and_gives_null_through_TryLoad()
    {
        var lines = new List<string>();
        // A local function, so the same handler can be removed in the finally block; Log is static
        // and would otherwise keep it after the test.
        void Listen(LogLine l) => lines.Add(l.Text);
        Log.LineLogged += Listen;
        try { Assert.Null(ImageCodec.TryLoad("/nonexistent/none.png")); }
        finally { Log.LineLogged -= Listen; }
        Assert.Contains(lines, l => l.Contains("/nonexistent/none.png"));
    }

    [Fact]
    public void CopyFrom_clips_to_both_textures()
    {
        var src = new Texture(2, 2);
        src.Fill(Color.White);
        var dst = new Texture(3, 3);
        // The 2 × 2 source placed at (2, 2) would cover 2 to 3 on both axes, so just its first
        // pixel fits in the 3 × 3 target.
        dst.CopyFrom(src, new Rectangle(0, 0, 2, 2), 2, 2);
        Assert.Equal(Color.White, dst.GetPixel(2, 2));
        Assert.Equal(Color.Transparent, dst.GetPixel(1, 1));
    }
}
