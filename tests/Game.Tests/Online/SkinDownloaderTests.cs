/*
 * Follows the skin downloader from the server's list and coin codes to the skin files and prices
 * on the device. Most tests publish files under their own prefix, set any faults, start the
 * downloader and step frames until its finished flag is set and no worker runs; only then do they
 * read the results. A skin counts as stored through a mark and a price in PlayerPrefs plus a file
 * that SkinExporter can read, and the tests check these separately. Single codes go through the
 * DownloadSkin coroutine, which reports in a DownloadOutcome.
 */
using System.Text;
using Engine.Rendering;
using Engine.Storage;
using GloamKnights.Foundation;
using GloamKnights.Online;
using GloamKnights.SkinEditor;
using Microsoft.Xna.Framework;
using StudioServer;
using static GloamKnights.Online.SkinDownloader;

namespace Game.Tests.Online;

public sealed class SkinDownloaderTests : OnlineTest
{
    public SkinDownloaderTests(StudioFixture studio) : base(studio) { }

    /// <summary>
    /// Skins are 12 × 12 pixels, so size 12 gives a picture that is accepted and another size one
    /// that must be refused.
    /// </summary>
    private static byte[] Picture(int size, Color color)
    {
        var t = new Texture(size, size);
        t.Fill(color);
        t.SetPixel(0, 0, Color.White); // top-left corner, to check the orientation after storing
        return t.EncodeToPng();
    }

    /// <summary>
    /// The list text and the pictures are independent: a code that is listed but not passed in
    /// codes has no picture on the server, which is how a missing one is set up.
    /// </summary>
    private void Publish(string list, params string[] codes)
    {
        studio.Write(prefix + "/skins/included/list.txt", list);
        foreach (var code in codes) studio.Write(prefix + "/skins/included/" + code + ".png", Picture(12, Color.Purple));
    }

    /// <summary>
    /// Goes online first, then only creates the downloader. The caller has to step frames before
    /// anything arrives.
    /// </summary>
    private SkinDownloader StartDownloader()
    {
        Online();
        return SkinDownloader.Create(settings, null);
    }

    /// <summary>
    /// Reads the mark alone and does not prove that the file exists or can be read.
    /// </summary>
    private static bool Stored(string code) => PlayerPrefs.GetInt(StoredKeys.DownloadedSkin(code), 0) == 1;
    /// <summary>
    /// The default of -99 sets a price that was never stored apart from a stored price of 0.
    /// </summary>
    private static int Price(string code) => PlayerPrefs.GetInt(StoredKeys.DownloadedSkinPrice(code), -99);
    /// <summary>
    /// Counts only picture requests under this test's prefix, so the list, the codes and the probe
    /// do not disturb the number.
    /// </summary>
    private int PictureRequests() => studio.Requests.Count(r => r.StartsWith("GET " + prefix + "/skins/", StringComparison.Ordinal) && r.EndsWith(".png", StringComparison.Ordinal));

    /// <summary>
    /// Spaces, tabs, blank lines and both line endings are tolerated. In the third case RED has
    /// three fields, BLUE has no price, one line has no code, abc is no number and 99999999999 is
    /// above the int limit of 2147483647, so GOLD alone stays, negative price included. Repeated
    /// codes are both kept by the parser; the download step deals with them later.
    /// </summary>
    [Theory]
    [InlineData("RED,0\nBLUE,150\n", "RED=0 BLUE=150")]
    [InlineData("  RED , 7 \r\n\n\nBLUE,\t150\r\n", "RED=7 BLUE=150")]
    [InlineData("RED,0,1\nBLUE\n,5\nGREEN,abc\nGOLD,-20\nBIG,99999999999\n", "GOLD=-20")]
    [InlineData("", "")]
    [InlineData("RED,1\nRED,2\n", "RED=1 RED=2")]
    public void The_skin_list_keeps_one_entry_per_line_with_a_code_and_an_integer_price(string text, string expected)
    {
        var entries = ParseMetadata(Encoding.UTF8.GetBytes(text))!;
        Assert.Equal(expected, string.Join(' ', entries.Select(e => $"{e.code}={e.price}")));
    }

    /// <summary>
    /// A lone carriage return also ends a line, so the first case reads gold 250, GOLD 999 and
    /// silver 50. The second GOLD is dropped because the keys are compared after upper-casing, and
    /// the lines without a code or a number are skipped. The second case shows that accented
    /// letters are upper-cased too.
    /// </summary>
    [Theory]
    [InlineData("gold,250\r\nGOLD,999\rsilver,50\nbad\n,3\nx,y\n", "GOLD=250 SILVER=50")]
    [InlineData("ñandú,10\n", "ÑANDÚ=10")]
    public void Coin_codes_are_upper_cased_and_the_first_of_a_repeated_code_wins(string text, string expected)
    {
        var codes = ParseCodes(Encoding.UTF8.GetBytes(text))!;
        Assert.Equal(expected, string.Join(' ', codes.Values.Select(c => $"{c.code}={c.amount}")));
    }

    [Fact]
    public void Listed_skins_are_stored_with_their_prices_and_the_coin_codes_load()
    {
        Publish("RED,0\n  BLUE , 150 \n\nnot a skin\nGREEN,abc\n", "RED", "BLUE");
        studio.Write(prefix + "/codes/coins.txt", "gold,250\r\nGOLD,1\r\n");
        var downloader = StartDownloader();

        Assert.True(RunUntil(() => downloader.hasFinishedDownloading && downloader.RunningWorkers == 0));

        Assert.True(Stored("RED") && Stored("BLUE"));
        Assert.Equal((0, 150), (Price("RED"), Price("BLUE")));
        Assert.Equal(new[] { "BLUE", "RED" }, SkinExporter.GetInternalSkins().Order());
        var red = SkinExporter.ImportFromInternal("RED")!;
        Assert.Equal("RED", red.name);
        // Texture order is bottom row first: the picture's top-left white pixel is entry 132.
        Assert.Equal(new GloamKnights.SkinEditor.SerialColor(Color.White), red.pixels[132]);
        // Entry 0 is the bottom-left pixel. Eleven rows of 12 come before the top row, which gives
        // 11 × 12 = 132 for the white corner above.
        Assert.Equal(new GloamKnights.SkinEditor.SerialColor(Color.Purple), red.pixels[0]);
        // Assert.Single returns the one pair it finds, so this checks both that the repeated GOLD
        // was dropped and that the first amount was kept.
        Assert.Equal(250, Assert.Single(downloader.moneyCodeInfo).Value.amount);
        Assert.True(Logged("Skin RED saved!"));
        AssertNoFrameWaited();
    }

    [Fact]
    public void A_skin_already_on_the_device_is_not_fetched_again_and_an_unlisted_code_comes_from_the_extra_folder_for_nothing()
    {
        Publish("RED,40\n", "RED");
        studio.Write(prefix + "/skins/extra/SECRET.png", Picture(12, Color.Teal));
        // The mark and a readable file are both needed for the skin to be left alone; a mark
        // without its file leads to a new download.
        PlayerPrefs.SetInt(StoredKeys.DownloadedSkin("RED"), 1);
        SkinExporter.ExportToInternal(SkinDownloader.BlankSkin(), "RED");
        var downloader = StartDownloader();
        Assert.True(RunUntil(() => downloader.hasFinishedDownloading && downloader.RunningWorkers == 0));
        Assert.Equal(0, PictureRequests());

        var outcome = new DownloadOutcome();
        // The second argument picks the entry of the downloader's results array that receives the
        // outcome, which is why results[0] is read below.
        var run = downloader.StartCoroutine(downloader.DownloadSkin("SECRET", 0, outcome));
        Assert.True(RunUntil(() => run.IsDone));

        Assert.Equal(DownloadSkinResult.Success, outcome.result);
        Assert.Equal(DownloadSkinResult.Success, downloader.results[0]);
        // SECRET is not in the list, so there is no price to take over and 0 is stored. The
        // helper's -99 would mean that no price was written.
        Assert.Equal(0, Price("SECRET"));
        var again = new DownloadOutcome();
        run = downloader.StartCoroutine(downloader.DownloadSkin("RED", 0, again));
        Assert.True(RunUntil(() => run.IsDone));
        Assert.Equal(DownloadSkinResult.AlreadyDownloaded, again.result);
    }

    [Theory]
    [InlineData("../list")]
    [InlineData("A/B")]
    [InlineData("A\\B")]
    [InlineData("..")]
    public void A_code_that_is_not_one_address_segment_is_not_requested(string code)
    {
        Publish("RED,0\n", "RED");
        var downloader = StartDownloader();
        Assert.True(RunUntil(() => downloader.hasFinishedDownloading && downloader.RunningWorkers == 0));
        // Taken after the start-up downloads have ended, so the requests that follow can be blamed
        // on the code. Probes are left out below because the checker goes on sending them.
        int before = studio.Requests.Count;

        var outcome = new DownloadOutcome();
        var run = downloader.StartCoroutine(downloader.DownloadSkin(code, 0, outcome));
        Assert.True(RunUntil(() => run.IsDone));

        Assert.Equal(DownloadSkinResult.SkinNotFound, outcome.result);
        Assert.DoesNotContain(studio.Requests.Skip(before), r => !r.EndsWith("/probe", StringComparison.Ordinal));
        Assert.False(Stored(code));
    }

    [Fact]
    public void Online_without_a_list_a_code_reports_the_list_missing()
    {
        studio.App.Faults.Set(prefix + "/skins/included/list.txt", StudioServer.FaultMode.Status500);
        var downloader = StartDownloader();
        Assert.True(RunUntil(() => downloader.hasFinishedDownloading));

        var outcome = new DownloadOutcome();
        var run = downloader.StartCoroutine(downloader.DownloadSkin("RED", 0, outcome));
        Assert.True(RunUntil(() => run.IsDone));

        // Without a list the answer must not be SkinNotFound, since nothing is known about which
        // skins exist.
        Assert.Equal(DownloadSkinResult.MetadataNotLoaded, outcome.result);
        Assert.True(Logged("Metadata not loaded."));
    }

    /// <summary>
    /// The first entry is a valid PNG that fails only on its size, the second does not decode at
    /// all. Both have to end in the same way.
    /// </summary>
    public static TheoryData<string, byte[]> BadPictures => new()
    {
        { "a picture of the wrong size", Picture(16, Color.Red) },
        { "a picture that is not an image", Encoding.UTF8.GetBytes("<html>not a picture</html>") },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_bad_picture_is_not_stored_and_its_worker_goes_on(string what, byte[] bytes)
    {
        // The text only names the case in the test results.
        _ = what;
        Publish("BAD,10\nGOOD,20\n", "GOOD");
        studio.Write(prefix + "/skins/included/BAD.png", bytes);
        var downloader = StartDownloader();

        Assert.True(RunUntil(() => downloader.hasFinishedDownloading && downloader.RunningWorkers == 0));

        Assert.False(Stored("BAD"));
        Assert.True(Stored("GOOD"));
        Assert.Equal(new[] { "GOOD" }, SkinExporter.GetInternalSkins());
        Assert.True(Logged("Unknown error."));
    }

    /// <summary>
    /// In both cases the mark and the price are present but the skin cannot be read. Truncated
    /// leaves half a file, which must be renamed and kept; missing leaves no file, so there is
    /// nothing to set aside and the expected count is 0.
    /// </summary>
    [Theory]
    [InlineData("truncated")]
    [InlineData("missing")]
    public void A_downloaded_skin_that_cannot_be_read_is_set_aside_and_fetched_again(string damage)
    {
        Publish("LOBO,30\n", "LOBO");
        PlayerPrefs.SetInt(StoredKeys.DownloadedSkin("LOBO"), 1);
        PlayerPrefs.SetInt(StoredKeys.DownloadedSkinPrice("LOBO"), 30);
        Directory.CreateDirectory(dataFolder);
        if (damage == "truncated")
        {
            SkinExporter.ExportToInternal(SkinDownloader.BlankSkin(), "LOBO");
            var whole = File.ReadAllBytes(Path.Combine(dataFolder, "LOBO.GKSkin"));
            File.WriteAllBytes(Path.Combine(dataFolder, "LOBO.GKSkin"), whole[..(whole.Length / 2)]);
        }
        var downloader = StartDownloader();

        Assert.True(RunUntil(() => downloader.hasFinishedDownloading && downloader.RunningWorkers == 0));

        // One request shows that the mark did not stop the download. The purple pixel checked
        // below comes from the server's picture and not from the blank skin written above.
        Assert.Equal(1, PictureRequests());
        Assert.True(Stored("LOBO"));
        Assert.Equal(30, Price("LOBO"));
        Assert.Equal(new GloamKnights.SkinEditor.SerialColor(Color.Purple), SkinExporter.ImportFromInternal("LOBO")!.pixels[0]);
        Assert.Equal(damage == "truncated" ? 1 : 0, Directory.GetFiles(dataFolder, "LOBO.GKSkin.damaged-*").Length);
        Assert.True(Logged("Skin LOBO saved!"));
        AssertNoFrameWaited();
    }

    /// <summary>A PNG that is only a header claiming <paramref name="side"/> × <paramref name="side"/> pixels.</summary>
    private static byte[] PngHeaderOnly(int side)
    {
        // Four bytes of chunk type and 13 bytes of header data. The width goes in at offset 4 and
        // the height at offset 8, both big-endian as PNG requires.
        var ihdr = new byte[17];
        "IHDR"u8.CopyTo(ihdr);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), side);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(8), side);
        ihdr[12] = 8; ihdr[13] = 6;
        var png = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 };
        png.AddRange(ihdr);
        // The PNG checksum (CRC-32) covers the chunk type and data but not the length before them.
        // It has to be right, or the file could be refused for its checksum before its size is
        // looked at.
        uint crc = 0xFFFFFFFF;
        foreach (byte b in ihdr)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        crc ^= 0xFFFFFFFF;
        png.AddRange(new[] { (byte)(crc >> 24), (byte)(crc >> 16), (byte)(crc >> 8), (byte)crc });
        png.AddRange(new byte[] { 0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82 });
        return png.ToArray();
    }

    [Fact]
    public void A_skin_picture_of_another_size_is_refused_from_its_header_before_it_is_decoded()
    {
        Publish("HUGE,10\n");
        // The file holds no pixel data, so the size in the expected log line can come only from
        // the header. Decoded at four bytes per pixel, such a picture would take 30000 × 30000 × 4
        // = 3.6 billion bytes.
        studio.Write(prefix + "/skins/included/HUGE.png", PngHeaderOnly(30000));
        var downloader = StartDownloader();

        Assert.True(RunUntil(() => downloader.hasFinishedDownloading && downloader.RunningWorkers == 0));

        Assert.True(Logged("Skin HUGE is 30000×30000, not 12×12; not stored"), string.Join("\n", log.Select(l => l.Text)));
        Assert.False(Stored("HUGE"));
    }

    [Fact]
    public void A_slow_server_is_waited_for_once_the_list_and_the_codes_are_fetched_side_by_side_and_the_wait_is_named()
    {
        Publish("RED,0\n", "RED");
        studio.App.SlowSeconds = 5;
        studio.App.Faults.Set(prefix + "/skins/included/list.txt", FaultMode.Slow);
        studio.App.Faults.Set(prefix + "/codes/coins.txt", FaultMode.Slow);
        var downloader = StartDownloader();
        // The downloader first names the wait for a connection; the test steps past that stage to
        // reach the text for the list and the codes.
        Assert.True(RunUntil(() => downloader.WaitingFor != "Esperando conexión..."));
        Assert.Equal("Descargando aspectos y códigos...", downloader.WaitingFor);

        // The codes are asked for with the list, not once the list has timed out.
        Assert.True(RunUntil(() => studio.Requests.Contains("GET " + prefix + "/codes/coins.txt")));
        // Checked right after the codes request is seen: the list has not failed yet, so the codes
        // did not wait for it.
        Assert.False(Logged("Metadata download failed."));
        // The limit of 3 is below the server's delay of 5, so the downloader has to give up by
        // itself and not sit out the slow answers.
        Assert.True(RunUntil(() => downloader.hasFinishedDownloading, 3));
        Assert.True(Logged("Metadata download failed."));
        Assert.Equal("", downloader.WaitingFor);
        Assert.True(Logged("Youtuber codes download failed."));
        AssertNoFrameWaited();
    }

    [Fact]
    public void Five_workers_download_side_by_side_and_one_missing_picture_fails_alone()
    {
        // Seven entries are more than the five workers can take at once, so some worker has to go
        // on to another skin. MISSING is listed but gets no picture.
        Publish("A,1\nB,2\nC,3\nMISSING,4\nE,5\nF,6\nG,7\n", "A", "B", "C", "E", "F", "G");
        // Stays under the game's limit of 1 s, so the answers come late but still count as good.
        // The delay is there only to make the requests overlap.
        studio.App.SlowSeconds = 0.6;
        studio.App.Faults.Set(prefix + "/skins/included/*", StudioServer.FaultMode.Slow);
        var downloader = StartDownloader();

        Assert.True(RunUntil(() => downloader.hasFinishedDownloading && downloader.RunningWorkers == 0, 15));

        // Each picture is answered slowly, so the five workers' requests were all under way at once.
        Assert.True(PeakInFlight >= maxWorkers, $"at most {PeakInFlight} requests at once");
        Assert.Equal(new[] { "A", "B", "C", "E", "F", "G" }, SkinExporter.GetInternalSkins().Order());
        Assert.False(Stored("MISSING"));
        Assert.True(Logged("Skin download failed."));
        AssertNoFrameWaited();
    }

    [Fact]
    public void The_same_skin_listed_twice_is_fetched_once_with_the_first_price()
    {
        Publish("TWIN,30\nTWIN,90\n", "TWIN");
        var downloader = StartDownloader();

        Assert.True(RunUntil(() => downloader.hasFinishedDownloading && downloader.RunningWorkers == 0));

        // The parser keeps both lines, so it is the download step that has to skip the second. One
        // request and the price 30 show that the later line neither fetches nor overwrites.
        Assert.Equal(1, PictureRequests());
        Assert.Equal(30, Price("TWIN"));
        Assert.Single(SkinExporter.GetInternalSkins());
    }

    [Fact]
    public void Offline_the_downloader_waits_and_stores_nothing()
    {
        // Nothing listens on this port, so the probe fails for real. StartDownloader is not used
        // because it would go online first.
        settings.ProbeUrl = "http://127.0.0.1:" + ClosedPort() + "/probe";
        InternetChecker.EnsureService();
        var downloader = SkinDownloader.Create(settings, null);

        Assert.True(RunUntil(() => Logged("No internet connection available.")));
        RunFor(0.3);

        Assert.False(InternetChecker.IsConnected);
        Assert.False(downloader.hasFinishedDownloading);
        // Null means that no list was loaded, which is not the same as a loaded list with no
        // entries.
        Assert.Null(downloader.skinsIncluded);
        Assert.Empty(downloader.moneyCodeInfo);
        // A code typed offline says to go online (the list could not have loaded), with or without a list.
        foreach (var list in new[] { null, Array.Empty<(string, int)>() })
        {
            // Set by hand to cover both states. The missing connection has to be reported ahead of
            // the missing list (null) and of the code not being listed (empty).
            downloader.skinsIncluded = list;
            var outcome = new DownloadOutcome();
            var run = downloader.StartCoroutine(downloader.DownloadSkin("RED", 0, outcome));
            Assert.True(RunUntil(() => run.IsDone));
            Assert.Equal(DownloadSkinResult.NoInternetConnection, outcome.result);
        }
    }

    /// <summary>
    /// Public and static because MemberData reads it, also from ConnectivityTests, which runs its
    /// probe and country checks over the same faults.
    /// </summary>
    public static TheoryData<StudioServer.FaultMode> Faults => new()
    {
        StudioServer.FaultMode.Refuse, StudioServer.FaultMode.Status500, StudioServer.FaultMode.Garbage, StudioServer.FaultMode.Slow,
        StudioServer.FaultMode.Huge, StudioServer.FaultMode.Cut, StudioServer.FaultMode.WrongType,
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Every_fault_of_the_server_leaves_nothing_stored_and_the_frames_running(StudioServer.FaultMode fault)
    {
        Publish("RED,0\nBLUE,150\n", "RED", "BLUE");
        studio.Write(prefix + "/codes/coins.txt", "GOLD,250\n");
        studio.App.SlowSeconds = 3; // past the game's 1 s limit
        studio.App.HugeBytes = 8L * 1024 * 1024;
        // The wildcard spoils the list, the codes and the pictures together, so the downloader
        // gets nothing usable from this prefix.
        studio.App.Faults.Set(prefix + "/*", fault);
        var downloader = StartDownloader();

        Assert.True(RunUntil(() => downloader.hasFinishedDownloading && downloader.RunningWorkers == 0, 15));

        // A spoiled list must leave null and not an empty list, or a typed code would be reported
        // as not found when the list is what is missing.
        Assert.Null(downloader.skinsIncluded);
        Assert.Empty(downloader.moneyCodeInfo);
        Assert.Empty(SkinExporter.GetInternalSkins());
        Assert.False(Stored("RED") || Stored("BLUE"));
        Assert.True(Logged("Metadata download failed.") && Logged("Youtuber codes download failed."));
        AssertNoFrameWaited();
    }

    /// <summary>
    /// Here the list arrives intact and only the picture is spoiled, so the checks for a single
    /// skin are what keeps it from being stored.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_picture_is_not_stored(StudioServer.FaultMode fault)
    {
        Publish("RED,0\n", "RED");
        studio.App.SlowSeconds = 3;
        studio.App.HugeBytes = 8L * 1024 * 1024;
        studio.App.Faults.Set(prefix + "/skins/included/RED.png", fault);
        var downloader = StartDownloader();

        Assert.True(RunUntil(() => downloader.hasFinishedDownloading && downloader.RunningWorkers == 0, 15));

        Assert.NotNull(downloader.skinsIncluded);
        Assert.False(Stored("RED"));
        Assert.Empty(SkinExporter.GetInternalSkins());
        // Which line appears depends on the fault: the request itself may fail, or an answer may
        // arrive that cannot be used as a skin picture.
        Assert.True(Logged("Skin download failed.") || Logged("Unknown error."));
        AssertNoFrameWaited();
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. Stopping the listener gives it back, so a
    /// connection to it on the local machine finds nobody listening.
    /// </summary>
    private static int ClosedPort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
