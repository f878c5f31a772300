/*
 * Tests how a JSON index and its picture become named sprites. Parse takes the text, a file name
 * used in messages, and either a texture or a function that finds one by image name; Load reads
 * both from disk. Errors come in two grades: a bad frame is skipped and listed in Problems, while
 * a fault in the sheet as a whole throws SpriteSheetException. Most cases use the 24 × 12 texture
 * from Picture, which sets the limits for frame rectangles.
 */
using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Engine.Tests.Rendering;

public class SpriteSheetTests
{
    private static Texture Picture() => new(24, 12, "sheet");

    [Fact]
    public void Frames_become_named_sprites_with_rect_pivot_and_pixels_per_unit()
    {
        const string json = """
        {"image":"hero.png","pixelsPerUnit":12,"frames":[
          {"name":"idle_0","x":0,"y":0,"w":12,"h":12,"pivotX":0.5,"pivotY":0},
          {"name":"idle_1","x":12,"y":0,"w":12,"h":6}
        ]}
        """;
        string? asked = null;
        // The callback records the name it was asked for, proving that the image field is passed
        // on as written.
        var sheet = SpriteSheet.Parse(json, "hero.json", name => { asked = name; return Picture(); });
        Assert.Equal("hero.png", asked);
        Assert.Empty(sheet.Problems);
        Assert.Equal(2, sheet.Count);

        var idle = sheet["idle_0"];
        Assert.Equal(new Rectangle(0, 0, 12, 12), idle.Rect);
        Assert.Equal(new Vector2(0.5f, 0f), idle.Pivot);
        Assert.Equal(12f, idle.PixelsPerUnit);
        // 12 pixels at 12 per unit make a sprite one unit wide and high.
        Assert.Equal(Vector2.One, idle.WorldSize);
        Assert.Same(sheet.Texture, idle.Texture);
        // Pivot defaults to the centre.
        Assert.Equal(new Vector2(0.5f, 0.5f), sheet["idle_1"].Pivot);
    }

    [Fact]
    public void Pixels_per_unit_defaults_to_the_game_grid_and_sequences_sort_by_number()
    {
        const string json = """
        {"image":"a.png","frames":[
          {"name":"run_10","x":0,"y":0,"w":1,"h":1},
          {"name":"run_2","x":1,"y":0,"w":1,"h":1},
          {"name":"run_x","x":2,"y":0,"w":1,"h":1},
          {"name":"runner_0","x":3,"y":0,"w":1,"h":1}
        ]}
        """;
        var sheet = SpriteSheet.Parse(json, "a.json", Picture());
        Assert.Equal(12f, sheet.PixelsPerUnit);
        // Sorting by text would put run_10 before run_2, so the suffix is compared as a number.
        // run_x has no number, and runner_0 merely starts with the same letters; both are left
        // out.
        Assert.Equal(new[] { "run_2", "run_10" }, sheet.GetSequence("run").Select(s => s.Name));
    }

    /// <summary>
    /// Each input breaks one rule and must yield exactly one problem. In the bounds case 20 + 5 =
    /// 25 passes the width of 24. Once a frame's name has been read, the message can quote it
    /// beside the index, as in the missing 'x' case.
    /// </summary>
    [Theory]
    [InlineData("""{"image":"a.png","frames":[{"x":0,"y":0,"w":1,"h":1}]}""", "frames[0]: field 'name'")]
    [InlineData("""{"image":"a.png","frames":[{"name":"a","y":0,"w":1,"h":1}]}""", "frames[0]: 'a': field 'x' is missing")]
    [InlineData("""{"image":"a.png","frames":[{"name":"a","x":0,"y":0,"w":1.5,"h":1}]}""", "field 'w' must be a whole number")]
    [InlineData("""{"image":"a.png","frames":[{"name":"a","x":0,"y":0,"w":0,"h":1}]}""", "field 'w' must be positive")]
    [InlineData("""{"image":"a.png","frames":[{"name":"a","x":20,"y":0,"w":5,"h":1}]}""", "reach outside the 24×12 picture")]
    [InlineData("""{"image":"a.png","frames":[{"name":"a","x":0,"y":0,"w":1,"h":1,"pivotX":"left"}]}""", "field 'pivotX' must be a number")]
    [InlineData("""{"image":"a.png","frames":[{"name":"a","x":0,"y":0,"w":1,"h":1},{"name":"a","x":1,"y":0,"w":1,"h":1}]}""", "frames[1]: field 'name': 'a' is used by an earlier frame")]
    public void A_bad_frame_is_left_out_and_reported_with_file_and_field(string json, string expected)
    {
        var sheet = SpriteSheet.Parse(json, "bad.json", Picture());
        var problem = Assert.Single(sheet.Problems);
        Assert.Contains("bad.json", problem);
        Assert.Contains(expected, problem);
        // The duplicate name is the one case that leaves a sprite, because the earlier frame keeps
        // the name; the others leave none.
        Assert.True(sheet.Count <= 1);
    }

    /// <summary>
    /// These faults leave nothing to build on: no object, no picture name, no frame list or no
    /// usable scale. A missing frames field is an error, whereas an empty list is accepted.
    /// </summary>
    [Theory]
    [InlineData("{not json", "is not valid JSON")]
    [InlineData("[1,2]", "top level must be an object")]
    [InlineData("""{"frames":[]}""", "field 'image'")]
    [InlineData("""{"image":"a.png"}""", "field 'frames'")]
    [InlineData("""{"image":"a.png","pixelsPerUnit":0,"frames":[]}""", "field 'pixelsPerUnit'")]
    public void An_unusable_sheet_throws_naming_file_and_field(string json, string expected)
    {
        var e = Assert.Throws<SpriteSheetException>(() => SpriteSheet.Parse(json, "broken.json", Picture()));
        Assert.Contains("broken.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Uses real files, because the image name has to be resolved against the folder of the index
    /// and not the working directory.
    /// </summary>
    [Fact]
    public void Load_reads_the_picture_beside_the_index_and_reports_a_missing_one()
    {
        var dir = Directory.CreateTempSubdirectory("gk-sheet").FullName;
        try
        {
            var pic = new Texture(4, 4);
            // One red pixel at (2, 1), matching the frame's x and y, shows that the rectangle
            // still points at the right place after saving and loading.
            pic.SetPixel(2, 1, Color.Red);
            pic.SavePng(Path.Combine(dir, "pic.png"));
            File.WriteAllText(Path.Combine(dir, "ok.json"), """{"image":"pic.png","frames":[{"name":"dot","x":2,"y":1,"w":1,"h":1}]}""");
            File.WriteAllText(Path.Combine(dir, "lost.json"), """{"image":"gone.png","frames":[]}""");

            var sheet = SpriteSheet.Load(Path.Combine(dir, "ok.json"));
            var dot = sheet["dot"];
            Assert.Equal(Color.Red, dot.Texture.GetPixel(dot.Rect.X, dot.Rect.Y));

            var e = Assert.Throws<SpriteSheetException>(() => SpriteSheet.Load(Path.Combine(dir, "lost.json")));
            // The message must name both files: the index that was being read and the picture it
            // could not find.
            Assert.Contains("lost.json", e.Message);
            Assert.Contains("gone.png", e.Message);
            // TryLoad answers a missing index with null, so callers can treat the sheet as
            // optional.
            Assert.Null(SpriteSheet.TryLoad(Path.Combine(dir, "missing.json")));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Get suits optional frames and leaves the null check to the caller. The indexer is for
    /// required ones, and its error names the sheet so the faulty file can be found.
    /// </summary>
    [Fact]
    public void Unknown_frames_give_null_from_Get_and_a_named_error_from_the_indexer()
    {
        var sheet = SpriteSheet.Parse("""{"image":"a.png","frames":[]}""", "empty.json", Picture());
        Assert.Null(sheet.Get("nope"));
        var e = Assert.Throws<KeyNotFoundException>(() => sheet["nope"]);
        Assert.Contains("empty.json", e.Message);
    }
}
