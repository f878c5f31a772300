/*
 * Exercises DataFolder, the static gateway to the game's files, against a real temporary
 * directory. The constructor points it at a root inside that directory, and the tests then write,
 * read, list and delete by names relative to the root. Failures are reported through return values
 * and log entries instead of exceptions, so many tests check both, and temp.AllFiles shows what is
 * really on disk.
 */
using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

public class DataFolderTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly string root;

    public DataFolderTests()
    {
        // One level below the temporary folder, so that a name such as ../escape.txt would land
        // where AllFiles can see it.
        root = Path.Combine(temp.Path, "data");
        // DataFolder keeps this setting in static state. xUnit makes a new instance of the class
        // for each test, so each starts with its own empty root.
        DataFolder.Configure("SomeGame", root);
    }

    public void Dispose() => temp.Dispose();

    [Theory]
    // override, variable value, XDG_DATA_HOME, expected (relative to HOME=/home/p unless rooted)
    [InlineData("/opt/override", "/env/data", "/xdg", "/opt/override")]
    [InlineData(null, "/env/data", "/xdg", "/env/data")]
    [InlineData("  ", "/env/data", "/xdg", "/env/data")]
    [InlineData(null, "", "/xdg", "/xdg/SomeGame")]
    [InlineData(null, null, "/xdg", "/xdg/SomeGame")]
    [InlineData(null, null, "relative/xdg", "/home/p/.local/share/SomeGame")]
    [InlineData(null, null, null, "/home/p/.local/share/SomeGame")]
    public void The_folder_is_chosen_by_override_then_variable_then_platform_convention(string? overridePath, string? variable, string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux()) return; // the convention differs on other platforms
        // A blank override or empty variable counts as not set, and a relative XDG_DATA_HOME is
        // ignored. The game name is added only to the platform folders; an override or variable is
        // used as it stands.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["SOME_GAME_DATA"] = variable, ["XDG_DATA_HOME"] = xdg };

        string chosen = DataFolder.Resolve("SomeGame", overridePath, "SOME_GAME_DATA", k => env.GetValueOrDefault(k));

        Assert.Equal(expected, chosen);
    }

    [Fact]
    public void Files_round_trip_in_the_folder_and_its_sub_folders_without_leaving_temporary_files()
    {
        Assert.False(Directory.Exists(root)); // created on demand

        Assert.True(DataFolder.WriteAllText("notes.txt", "¡Hola, ñandú!"));
        Assert.True(DataFolder.WriteAllBytes("Skins/a.GKSkin", new byte[] { 1, 2, 3 }));
        Assert.True(DataFolder.WriteAllBytes("Skins/a.GKSkin", new byte[] { 4, 5 })); // replaces

        Assert.Equal("¡Hola, ñandú!", DataFolder.ReadAllText("notes.txt"));
        Assert.Equal(new byte[] { 4, 5 }, DataFolder.ReadAllBytes("Skins/a.GKSkin"));
        Assert.True(DataFolder.Exists("Skins/a.GKSkin"));
        // Lists the whole temporary folder, so a leftover from any of the three writes would show
        // up here.
        Assert.Equal(new[] { "data/Skins/a.GKSkin", "data/notes.txt" }, temp.AllFiles());
        Assert.Equal(Encoding.UTF8.GetBytes("¡Hola, ñandú!"), File.ReadAllBytes(Path.Combine(root, "notes.txt"))); // no byte-order mark

        Assert.True(DataFolder.Delete("notes.txt"));
        Assert.True(DataFolder.Delete("notes.txt")); // already gone is fine
        Assert.False(DataFolder.Exists("notes.txt"));
    }

    [Fact]
    public void A_missing_file_reads_as_null_with_a_warning_and_quietly_as_false_through_the_try_form()
    {
        using var log = new LogCapture();

        Assert.Null(DataFolder.ReadAllBytes("missing.bin"));
        Assert.Null(DataFolder.ReadAllText("missing.txt"));
        // One warning for each of the two reads; the count must still be 2 after the try form
        // below.
        Assert.Equal(2, log.AtLeast(LogLevel.Warning).Count);

        Assert.False(DataFolder.TryReadAllText("missing.txt", out var text));
        // On failure the out value is an empty string, not null.
        Assert.Equal("", text);
        Assert.Equal(2, log.AtLeast(LogLevel.Warning).Count);
    }

    [Fact]
    public void A_failed_write_keeps_the_old_content_and_leaves_no_temporary_file()
    {
        Directory.CreateDirectory(Path.Combine(root, "taken")); // a folder where the file should go
        DataFolder.WriteAllText("keep.txt", "old");
        using var log = new LogCapture();

        Assert.False(DataFolder.WriteAllText("taken", "new"));

        Assert.Single(log.AtLeast(LogLevel.Error));
        // AllFiles lists files only, so the empty folder "taken" does not appear and is checked
        // separately.
        Assert.Equal(new[] { "data/keep.txt" }, temp.AllFiles());
        Assert.True(Directory.Exists(Path.Combine(root, "taken")));
        Assert.Equal("old", DataFolder.ReadAllText("keep.txt"));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("a/../../escape.txt")]
    [InlineData("Skins/../../escape.txt")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("/tmp/escape.txt")]
    [InlineData("a\\..\\..\\escape.txt")]
    [InlineData("C:escape.txt")]
    [InlineData("a//b.txt")]
    [InlineData("a/")]
    [InlineData("./a.txt")]
    [InlineData("bad\0name")]
    public void Names_that_could_leave_the_folder_are_refused_with_a_warning(string name)
    {
        // Gives the folder real content, so the empty results below come from the refusal and not
        // from an empty folder.
        DataFolder.WriteAllText("inside.txt", "x");
        using var log = new LogCapture();

        Assert.False(DataFolder.WriteAllText(name, "escaped"));
        Assert.Null(DataFolder.ReadAllBytes(name));
        // The try form is quiet about a missing file but does warn about a refused name.
        Assert.False(DataFolder.TryReadAllBytes(name, out _));
        Assert.False(DataFolder.Exists(name));
        Assert.False(DataFolder.Delete(name));
        // An empty folder name is refused here, although leaving the argument out lists the root.
        Assert.Empty(DataFolder.List("*", name));
        Assert.Null(DataFolder.FullPath(name));

        // Seven calls, one warning each, Exists and FullPath included.
        Assert.Equal(7, log.AtLeast(LogLevel.Warning).Count);
        Assert.Equal(new[] { "data/inside.txt" }, temp.AllFiles());
        // The rooted name points outside the temporary folder, where AllFiles does not look.
        Assert.False(File.Exists("/tmp/escape.txt"));
    }

    [Fact]
    public void Listing_matches_the_pattern_in_one_folder_and_skips_unfinished_writes()
    {
        foreach (var name in new[] { "b.GKSkin", "a.GKSkin", "c.txt", "Skins/d.GKSkin" }) DataFolder.WriteAllText(name, name);
        File.WriteAllText(Path.Combine(root, ".e.GKSkin.0123" + AtomicFile.TemporarySuffix), "half"); // a crash mid-write

        Assert.Equal(new[] { "a.GKSkin", "b.GKSkin" }, DataFolder.List("*.GKSkin"));
        // Results keep their folder prefix, so they can be passed straight back to the read
        // methods.
        Assert.Equal(new[] { "Skins/d.GKSkin" }, DataFolder.List("*.GKSkin", "Skins"));
        // With no pattern to filter by, List itself has to leave the unfinished file out.
        // Skins/d.GKSkin is missing because sub folders are not searched.
        Assert.Equal(new[] { "a.GKSkin", "b.GKSkin", "c.txt" }, DataFolder.List());
        Assert.Empty(DataFolder.List("*.GKSkin", "NoSuchFolder"));
        Assert.Empty(DataFolder.List("../*"));
    }

    [Theory]
    [InlineData("skin", "skin")]
    [InlineData("../../etc/passwd", "_.._etc_passwd")]
    [InlineData("a:b*c?d\"e<f>g|h\\i", "a_b_c_d_e_f_g_h_i")]
    [InlineData("  .hidden. ", "hidden")]
    [InlineData("", "_")]
    [InlineData("..", "_")]
    public void Sanitize_makes_a_plain_file_name(string input, string expected)
    {
        // Forbidden characters turn into underscores, and dots and spaces go from both ends:
        // ../../etc/passwd loses its first two dots but keeps the inner pair. When nothing is
        // left, as with "..", the result is a single underscore.
        Assert.Equal(expected, DataFolder.Sanitize(input));
        Assert.True(DataFolder.IsSafeFileName(DataFolder.Sanitize(input)));
    }
}
