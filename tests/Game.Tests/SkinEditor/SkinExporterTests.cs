/*
 * Checks how skins are saved as files, read back, listed, deleted and exported as pictures. Each
 * test writes through SkinExporter into a temporary folder of its own, then inspects the files or
 * the data read back. Skin builds the small test sprites, and Collect gathers logged errors,
 * because a bad file in a folder import is reported in the log while the good ones still load.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Platform;
using GloamKnights.SkinEditor;
using Ours = GloamKnights.SkinEditor;
using Microsoft.Xna.Framework;

namespace Game.Tests.SkinEditor;

public sealed class SkinExporterTests : IDisposable
{
    private readonly TestDataFolder data;
    private readonly List<string> errors = new();
    private string folder => data.Path;

    public SkinExporterTests()
    {
        // The host is built only for what its constructor sets up; no test here steps it.
        new HeadlessHost();
        data = new TestDataFolder("skins");
        Log.LineLogged += Collect;
    }

    public void Dispose()
    {
        // The event is static, so a handler left behind would keep this instance alive and
        // collecting lines from later tests.
        Log.LineLogged -= Collect;
        data.Dispose();
    }

    private void Collect(LogLine line) { if (line.Level == LogLevel.Error) errors.Add(line.Text); }

    /// <summary>
    /// One odd pixel in a corner reveals a flipped or shifted image. Texture row 11 is the bottom
    /// one, so (0, 11) is the bottom left.
    /// </summary>
    private static Sprite Skin(Color fill, Color bottomLeft)
    {
        var t = new Texture(12, 12, "skin");
        t.Pixels.Fill(fill);
        t.SetPixel(0, 11, bottomLeft);
        t.Apply();
        return new Sprite(t, new Rectangle(0, 0, 12, 12), new Vector2(0.5f, 0f), 12, "Default");
    }

    [Fact]
    public void An_exported_skin_reads_back_with_its_name_and_exact_pixels()
    {
        var sprite = Skin(new Color(10, 20, 30, 255), Color.Red);
        SkinExporter.ExportToInternal(sprite, "MI SKIN");

        Assert.True(File.Exists(Path.Combine(folder, "MI SKIN.GKSkin")));
        var data = SkinExporter.ImportFromInternal("MI SKIN")!;
        Assert.Equal("MI SKIN", data.name);
        Assert.Equal(144, data.pixels.Length);
        // Saved pixels start at the bottom left, so the red corner is index 0 although the texture
        // keeps it in its last row.
        Assert.Equal(new Ours.SerialColor(Color.Red), data.pixels[0]);
        Assert.Equal(sprite.Texture.GetPixels(), SkinExporter.ConvertToSprite(sprite, SkinExporter.TransformSerialColors(data.pixels), "x").Texture.GetPixels());
    }

    [Fact]
    public void Exporting_twice_keeps_one_file_with_the_second_skin()
    {
        SkinExporter.ExportToInternal(Skin(Color.Blue, Color.Blue), "A");
        SkinExporter.ExportToInternal(Skin(Color.Green, Color.Green), "A");
        Assert.Single(Directory.GetFiles(folder, "*.GKSkin"));
        Assert.Equal(new Ours.SerialColor(Color.Green), SkinExporter.ImportFromInternal("A")!.pixels[5]);
    }

    [Fact]
    public void The_catalogue_uses_the_name_inside_the_file_and_skips_damaged_or_misfit_files()
    {
        var def = Skin(Color.White, Color.White);
        SkinExporter.ExportToInternal(Skin(Color.Blue, Color.Blue), "ORIGINAL");
        // Renaming the file leaves the name stored inside untouched, and the listing must show
        // that one.
        File.Move(Path.Combine(folder, "ORIGINAL.GKSkin"), Path.Combine(folder, "renamed.GKSkin"));
        File.WriteAllText(Path.Combine(folder, "broken.GKSkin"), "not a skin");
        // This file unpacks and decodes properly but holds 4 pixels where a 12 × 12 skin needs
        // 144, so it fails on size alone.
        File.WriteAllBytes(Path.Combine(folder, "small.GKSkin"),
            GZipUtility.Compress(BinaryFormat.Serialize(new Ours.SkinData("SMALL", new Ours.SerialColor[4]))));
        SkinExporter.ExportToInternal(Skin(Color.Red, Color.Red), "SECOND");

        var sprites = SkinExporter.ImportAllInternalSkins(def);

        // Sorted first, so the order in which the files are read does not matter.
        Assert.Equal(new[] { "ORIGINAL", "SECOND" }, sprites.Select(s => s.Name).OrderBy(n => n));
        Assert.Contains(errors, e => e.StartsWith("Error importing skin: "));
        Assert.All(sprites, s => Assert.Equal((12, 12), (s.Texture.Width, s.Texture.Height)));
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    public void Names_that_do_not_stand_for_a_file_are_refused(string name)
    {
        SkinExporter.ExportToInternal(Skin(Color.Red, Color.Red), name);
        // A refused export may leave no folder at all, and listing a missing one would throw, so
        // its existence is tested first.
        Assert.False(Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any(p => p.EndsWith(".GKSkin")));
        Assert.Null(SkinExporter.ImportFromInternal(name));
    }

    [Fact]
    public void Separators_in_a_name_stay_inside_the_folder()
    {
        SkinExporter.ExportToInternal(Skin(Color.Red, Color.Red), "../../evil/name");
        // Each of the three slashes becomes an underscore, which leaves one plain file name. The
        // name stored inside keeps its slashes, and importing by that name finds the same file.
        Assert.True(File.Exists(Path.Combine(folder, ".._.._evil_name.GKSkin")));
        Assert.Equal("../../evil/name", SkinExporter.ImportFromInternal("../../evil/name")!.name);
    }

    [Fact]
    public void Deleting_all_removes_only_skin_files_and_an_empty_folder_lists_nothing()
    {
        Assert.Empty(SkinExporter.ImportAllInternalSkins(Skin(Color.White, Color.White)));
        SkinExporter.ExportToInternal(Skin(Color.Red, Color.Red), "ONE");
        SkinExporter.ExportToInternal(Skin(Color.Red, Color.Red), "TWO");
        // A file of another kind in the same folder, which the deletion must leave alone.
        File.WriteAllText(Path.Combine(folder, "settings.json"), "{}");

        var deleted = SkinExporter.DeleteAllInternalSkins();

        Assert.Equal(2, deleted.Count);
        Assert.Empty(SkinExporter.GetInternalSkins());
        Assert.True(File.Exists(Path.Combine(folder, "settings.json")));
    }

    [Fact]
    public void Export_to_image_writes_a_720_square_png_into_the_album_with_60_pixel_blocks()
    {
        var pictures = Path.Combine(folder, "pictures");
        // The override is static, so the finally block resets it even when the export throws. The
        // pictures sit inside the test folder and are deleted with it.
        Gallery.PicturesRootOverride = pictures;
        var infos = new List<string>();
        // A second listener is needed because Collect keeps only errors.
        void Info(LogLine l) { if (l.Level == LogLevel.Information) infos.Add(l.Text); }
        Log.LineLogged += Info;
        try
        {
            SkinExporter.ExportToImage(Skin(Color.Blue, Color.Red), "MI SKIN");
        }
        finally { Log.LineLogged -= Info; Gallery.PicturesRootOverride = null; }

        var file = Assert.Single(Directory.GetFiles(Path.Combine(pictures, "Gloam Knights")));
        var picture = ImageCodec.Load(file);
        Assert.Equal((720, 720), (picture.Width, picture.Height));
        // Each skin pixel becomes a 60 × 60 block, and 12 × 60 gives 720. The red corner covers x
        // 0 to 59 and y 660 to 719, so two of its opposite corners are checked, then the first
        // blue pixel beside it.
        Assert.Equal(Color.Red, picture.GetPixel(0, 719));
        Assert.Equal(Color.Red, picture.GetPixel(59, 660));
        Assert.Equal(Color.Blue, picture.GetPixel(60, 719));
        Assert.Contains("Skin IMAGE exported to gallery!", infos);
    }
}
