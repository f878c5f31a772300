/*
 * Tests the platform services that sit between a game and the desktop: opening addresses, saving
 * pictures, and reading the region, clock and date format. The real system is kept out through
 * static hooks (Browser.Launcher, Gallery.PicturesRootOverride, Locale.Source) or through lookup
 * functions passed as arguments. xUnit builds a new instance for every test case, so constructors
 * install hooks and Dispose puts them back; a hook left in place would leak into later tests.
 */
using System.Globalization;
using Engine.Platform;
using Engine.Tests.Storage;

namespace Engine.Tests.Platform;

public class BrowserTests : IDisposable
{
    private readonly List<string> opened = new();

    /// <summary>
    /// The fake launcher records the address and returns true, which Browser.Open takes as a
    /// successful start.
    /// </summary>
    public BrowserTests() { Browser.Launcher = url => { opened.Add(url); return true; }; }
    public void Dispose() => Browser.Launcher = null;

    /// <summary>
    /// Covers trimming and escaping: outer spaces go, an inner space becomes %20, and ñ becomes its
    /// two UTF-8 bytes, %C3%B1. An address that needs neither passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("http://example.org/a b?q=ñ", "http://example.org/a%20b?q=%C3%B1")]
    [InlineData("  https://example.org/  ", "https://example.org/")]
    [InlineData("mailto:support@example.org?subject=Hola", "mailto:support@example.org?subject=Hola")]
    public void Web_and_mail_addresses_are_handed_to_the_system_escaped(string url, string expected)
    {
        Assert.True(Browser.Open(url));
        // Comparing the whole list also proves that the launcher ran exactly once.
        Assert.Equal(new[] { expected }, opened);
    }

    /// <summary>
    /// The refused inputs are empty text, an address without a scheme, file paths, other schemes, a
    /// mailto with no recipient, and text that a command line could read as an option.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("example.org")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/file")]
    [InlineData("mailto:")]
    [InlineData("--help")]
    public void Anything_else_is_refused_and_logged(string url)
    {
        using var log = new LogCapture();

        Assert.False(Browser.Open(url));

        // The launcher must not have been called at all; a false result alone would not show that.
        Assert.Empty(opened);
        Assert.Single(log.AtLeast(LogLevel.Warning));
    }

    /// <summary>Only a checked address that no browser took is reported to the caller (a refused one is not an
    /// address to show the player).</summary>
    [Theory]
    [InlineData("https://example.org/help", true, null)]
    [InlineData("https://example.org/help", false, "https://example.org/help")]
    [InlineData("javascript:alert(1)", false, null)]
    public void A_browser_that_cannot_be_started_is_reported_with_the_address(string url, bool opens, string? reported)
    {
        // Replaces the recorder set by the constructor, so the row decides whether the launch
        // succeeds.
        Browser.Launcher = _ => opens;
        string? told = null;
        // The callback runs only in the second row. In the third the launcher would fail too, yet
        // told stays null because the address was refused first.
        Browser.Open(url, address => told = address);
        Assert.Equal(reported, told);
    }
}

public class GalleryTests : IDisposable
{
    /// <summary>
    /// Enough for SaveImage to accept as PNG data. The array is shared by the tests, so clone it
    /// before changing a byte.
    /// </summary>
    private static readonly byte[] Png = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4 };
    private readonly TempFolder temp = new();
    private readonly List<(bool ok, string? detail)> answers = new();

    public GalleryTests() { Gallery.PicturesRootOverride = temp.Path; }
    /// <summary>
    /// The override is cleared before the temporary folder it points to is disposed.
    /// </summary>
    public void Dispose() { Gallery.PicturesRootOverride = null; temp.Dispose(); }

    /// <summary>
    /// Returns SaveImage's own result and stores the callback's answer in answers, so tests can
    /// check that the two agree.
    /// </summary>
    private bool Save(byte[] bytes, string album, string name) => Gallery.SaveImage(bytes, album, name, (ok, d) => answers.Add((ok, d)));

    [Fact]
    public void A_picture_is_written_into_the_album_as_png_and_never_replaces_an_earlier_one()
    {
        var other = (byte[])Png.Clone();
        // One changed byte lets the content checks below tell which save ended up in which file.
        other[^1] = 9;

        Assert.True(Save(Png, "Some Album", "my skin"));
        Assert.True(Save(other, "Some Album", "my skin"));
        Assert.True(Save(Png, "Some Album", "shot.PNG"));

        // The second save under a taken name gets " (2)" before the extension. An extension
        // already there is kept as written, so shot.PNG does not become shot.PNG.png. The
        // comparison depends on order: the space in " (2)" sorts before the dot.
        Assert.Equal(new[] { "Some Album/my skin (2).png", "Some Album/my skin.png", "Some Album/shot.PNG" }, temp.AllFiles());
        Assert.Equal(Png, File.ReadAllBytes(temp["Some Album/my skin.png"]));
        Assert.Equal(other, File.ReadAllBytes(temp["Some Album/my skin (2).png"]));
        Assert.Equal((true, temp["Some Album/my skin.png"]), answers[0]);
        Assert.Equal((true, temp["Some Album/my skin (2).png"]), answers[1]);
    }

    /// <summary>
    /// Separators and characters such as : * | become underscores, and leading dots are dropped:
    /// "../../outside" ends as "_.._outside.png", a single file name. A name with nothing usable
    /// left becomes "_", so the path always has an album and a file part.
    /// </summary>
    [Theory]
    [InlineData("../../outside", "Album", "Album/_.._outside.png")]
    [InlineData("/etc/cron.d/job", "Album", "Album/_etc_cron.d_job.png")]
    [InlineData("skin", "../..", "_/skin.png")]
    [InlineData("a:b*c", "Al|bum", "Al_bum/a_b_c.png")]
    [InlineData("", "", "_/_.png")]
    public void Album_and_file_names_are_reduced_to_plain_names_inside_the_pictures_folder(string name, string album, string expected)
    {
        Assert.True(Save(Png, album, name));
        Assert.Equal(new[] { expected }, temp.AllFiles());
    }

    /// <summary>
    /// The last row is the first four bytes of Png, so a matching but cut-off start is refused as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47 })]
    public void Data_that_is_not_png_is_refused_through_the_callback(byte[] bytes)
    {
        using var log = new LogCapture();

        Assert.False(Save(bytes, "Album", "x"));

        // The refusal reaches the caller twice, as the false return and as one callback with the
        // reason; the log and the empty folder are checked separately.
        Assert.Equal(new[] { (false, (string?)"the picture is not PNG data") }, answers);
        Assert.Single(log.AtLeast(LogLevel.Error));
        Assert.Empty(temp.AllFiles());
    }

    [Fact]
    public void A_picture_that_cannot_be_written_is_reported_and_leaves_nothing_behind()
    {
        // A plain file takes the album's path, so the folder cannot be created and the write has
        // to fail.
        File.WriteAllText(temp["Album"], "a file where the album folder should be");

        Assert.False(Save(Png, "Album", "x"));

        // Single also fails if the callback ran twice or not at all.
        Assert.False(answers.Single().ok);
        Assert.Equal(new[] { "Album" }, temp.AllFiles());
    }

    [Fact]
    public void Permission_is_granted_on_a_desktop()
    {
        var answered = new List<GalleryPermission>();
        Gallery.RequestPermission(answered.Add);

        Assert.Equal(GalleryPermission.Granted, Gallery.CheckPermission());
        // The answer must already be there when RequestPermission returns, since nothing is
        // awaited.
        Assert.Equal(new[] { GalleryPermission.Granted }, answered);
    }

    [Theory]
    // XDG_PICTURES_DIR variable, XDG_CONFIG_HOME, user-dirs file text (under that config or ~/.config), expected
    [InlineData("/media/pics", null, "XDG_PICTURES_DIR=\"$HOME/Fotos\"", "/media/pics")]
    [InlineData(null, null, "# comment\nXDG_DESKTOP_DIR=\"$HOME/Escritorio\"\nXDG_PICTURES_DIR=\"$HOME/Imágenes\"\n", "/home/p/Imágenes")]
    [InlineData(null, "/cfg", "XDG_PICTURES_DIR=\"/data/shots\"", "/data/shots")]
    [InlineData(null, null, "XDG_PICTURES_DIR=\"$HOME/\"", "/home/p/Pictures")]
    [InlineData(null, null, "XDG_PICTURES_DIR=\"relative\"", "/home/p/Pictures")]
    [InlineData("relative", null, null, "/home/p/Pictures")]
    [InlineData(null, null, null, "/home/p/Pictures")]
    public void The_pictures_folder_follows_the_xdg_user_dirs(string? variable, string? configHome, string? userDirs, string expected)
    {
        // On other systems the rows pass without checking anything.
        if (!OperatingSystem.IsLinux()) return; // other desktops have one fixed folder
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["XDG_PICTURES_DIR"] = variable, ["XDG_CONFIG_HOME"] = configHome };
        // The fake reader returns text for this path only, so looking in the wrong configuration
        // folder would give the default and fail the rows that expect a folder from the file.
        string expectedFile = Path.Combine(configHome ?? "/home/p/.config", "user-dirs.dirs");

        // The variable wins over the file when it is an absolute path. A relative value, or a file
        // entry that is just the home folder, falls back to Pictures under HOME.
        string root = Gallery.ResolvePicturesRoot(k => env.GetValueOrDefault(k), path => path == expectedFile ? userDirs : null);

        Assert.Equal(expected, root);
    }
}

public class LocaleTests : IDisposable
{
    /// <summary>
    /// Locale.Source is static, so the system source is restored after every case.
    /// </summary>
    public void Dispose() => Locale.UseSystem();

    /// <summary>
    /// The culture's own region wins: es-MX gives MX although LANG says US. A culture without a
    /// country, such as es or es-419, falls through to LANG, where the encoding and any @ suffix
    /// are ignored. C and POSIX name no country, so the result is empty.
    /// </summary>
    [Theory]
    [InlineData("es-ES", null, "ES")]
    [InlineData("es-MX", "en_US.UTF-8", "MX")]
    [InlineData("es", "es_AR.UTF-8", "AR")]
    [InlineData("", "pt_BR.UTF-8@euro", "BR")]
    [InlineData("", "de_DE", "DE")]
    [InlineData("", "C.UTF-8", "")]
    [InlineData("", "POSIX", "")]
    [InlineData("", null, "")]
    [InlineData("es-419", "es_CL.UTF-8", "CL")]
    public void The_region_comes_from_the_culture_then_the_locale_variables(string culture, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang };

        Assert.Equal(expected, SystemLocale.RegionOf(CultureInfo.GetCultureInfo(culture), k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void A_locale_variable_with_higher_priority_wins()
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = "fr_FR.UTF-8", ["LANG"] = "es_ES.UTF-8" };
        // The invariant culture has no region, which leaves the choice to the two variables.
        Assert.Equal("FR", SystemLocale.RegionOf(CultureInfo.InvariantCulture, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Short_dates_are_written_and_read_back_with_the_injected_culture()
    {
        // InvariantCulture is read-only; its clone can be changed. The pattern set next puts the
        // day first, unlike the invariant month-first one, so mixing them up would turn 7 March
        // into 3 July.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.ShortDatePattern = "dd/MM/yyyy";
        Locale.Source = new FixedLocale("ES", new DateTime(2025, 3, 7, 23, 59, 0), culture);

        Assert.Equal("ES", Locale.RegionCode);
        Assert.Equal("dd/MM/yyyy", Locale.ShortDatePattern);
        Assert.Equal("07/03/2025", Locale.ToShortDate(Locale.Now));
        Assert.True(Locale.TryParseShortDate("07/03/2025", out var back));
        // The source's time of 23:59 is not in the short text, so the date reads back as midnight.
        Assert.Equal(new DateTime(2025, 3, 7), back);
        // Text in another pattern, and null, give false rather than an exception.
        Assert.False(Locale.TryParseShortDate("2025-03-07", out _));
        Assert.False(Locale.TryParseShortDate(null, out _));
    }

    [Fact]
    public void The_system_source_gives_a_local_time_and_the_current_cultures_pattern()
    {
        Locale.UseSystem();
        Assert.Equal(DateTimeKind.Local, Locale.Now.Kind);
        Assert.Equal(CultureInfo.CurrentCulture.DateTimeFormat.ShortDatePattern, Locale.ShortDatePattern);
    }
}
