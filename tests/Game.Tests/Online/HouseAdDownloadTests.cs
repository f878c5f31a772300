/*
 * Publishes house ads on the studio server, starts the game's ad components and steps frames until
 * the log or the caches show the outcome. A stored ad shows in three places that have to agree:
 * the files in the data folder, the numbered trailer and icon records in PlayerPrefs, and the
 * caches in memory. Server files, older records and faults are put in place before the components
 * are added, because those read the records as they are attached and then fetch the list. The
 * tests of older records and of deletion attach only the two caches and use no server list.
 */
using Engine;
using Engine.Rendering;
using Engine.Storage;
using GloamKnights.Ads;
using GloamKnights.Foundation;
using GloamKnights.Online;
using Microsoft.Xna.Framework;
using StudioServer;

namespace Game.Tests.Online;

/// <summary>House-ad downloads against the studio server: what is stored, what is refused, what the list may purge.</summary>
public sealed class HouseAdDownloadTests : OnlineTest
{
    /// <summary>
    /// Several tests write cached files here before any game code has run, so the folder has to
    /// exist already.
    /// </summary>
    public HouseAdDownloadTests(StudioFixture studio) : base(studio) => Directory.CreateDirectory(dataFolder);

    /// <summary>
    /// The server path prefix without its leading slash; Start hands it to the game as its tag, so
    /// that the list the game asks for is the one written at ListPath.
    /// </summary>
    private string Tag => prefix.TrimStart('/');
    private string ListPath => prefix + "/HouseAds.csv";

    /// <summary>
    /// Encodes a small GIF whose frames differ: red rises by 40 per frame (0, 40, 80 for three
    /// frames) and green follows the pixel index. The byte casts wrap, so frame 7 would get 280 -
    /// 256 = 24. Other test classes use it too for ads that must decode.
    /// </summary>
    internal static byte[] Trailer(int frames, int width = 8, int height = 6)
    {
        var gif = new TrailerBuilder.GifWriter(width, height);
        for (int f = 0; f < frames; f++)
        {
            var rgba = new byte[width * height * 4];
            for (int i = 0; i < width * height; i++) { rgba[i * 4] = (byte)(40 * f); rgba[i * 4 + 1] = (byte)i; rgba[i * 4 + 2] = 90; rgba[i * 4 + 3] = 255; }
            gif.Add(rgba, 100);
        }
        return gif.Encode();
    }

    /// <summary>
    /// A plain square PNG. The default side of 4 is accepted as an icon, while a side of 600 serves
    /// as the oversized one.
    /// </summary>
    internal static byte[] Icon(int side = 4)
    {
        var t = new Texture(side, side);
        t.Fill(Color.Gold);
        return t.EncodeToPng();
    }

    /// <summary>
    /// A null trailer or icon means a sound default, so a test can damage one file and leave the
    /// other good.
    /// </summary>
    private void Publish(string id, byte[]? trailer = null, byte[]? icon = null)
    {
        studio.Write($"{prefix}/houseads/{id}.gif", trailer ?? Trailer(3));
        studio.Write($"{prefix}/houseads/{id}.png", icon ?? Icon());
    }

    /// <summary>
    /// One list line of six fields: id, trailer path, link, icon path, the icon's text and the
    /// title. The trailer record later keeps id, file, link and title; the icon record keeps id,
    /// file and text.
    /// </summary>
    private string Line(string id) => $"{id},{prefix}/houseads/{id}.gif,https://gloamknights.example/{id},{prefix}/houseads/{id}.png,JUGAR,Juego {id}";

    /// <summary>The caches and the list reader on one object, with the table loaded and the device online.</summary>
    private RequestMyAds Start()
    {
        // These hooks stand between the ad code and the rest of the game. Connection and remote
        // table are reported as ready at once, so the list is fetched without a probe or a table
        // download.
        var online = AdsOnline.Of(host.Runtime);
        online.IsConnected = () => true;
        online.RemoteTableLoaded = () => true;
        online.DataHost = () => studio.Url;
        online.GameTag = () => Tag;
        online.CurrentHouseAds = _ => { };
        var go = new GameObject("HouseAds");
        go.AddComponent<RequestMyIcons>();
        var videos = go.AddComponent<RequestMyAds>();
        go.AddComponent<HouseAdCatalogue>();
        return videos;
    }

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the tests spell that type out
    /// in full.
    /// </summary>
    private string File(string name) => Path.Combine(dataFolder, name);
    /// <summary>
    /// An absent record reads as an empty string; tests that must tell absent from empty use
    /// HasKey.
    /// </summary>
    private static string Record(Func<int, string> key, int n) => PlayerPrefs.GetString(key(n), "");

    /// <summary>
    /// Trailer and icon are fetched and counted separately, so one cache reaching the count does
    /// not mean that the other has.
    /// </summary>
    private bool Settled(RequestMyAds videos, int ads) => videos.CachedIds.Count == ads && videos.iconDownloader!.adInfo.Count == ads;

    [Fact]
    public void A_listed_ad_is_stored_with_paths_relative_to_the_data_folder_and_no_temporary_file_is_left()
    {
        Publish("uno");
        studio.Write(ListPath, Line("uno") + "\n");
        var videos = Start();

        Assert.True(RunUntil(() => Settled(videos, 1)));

        // Only the file name is stored, not the folder, so the record stays valid when the data
        // folder moves.
        Assert.Equal($"uno,uno.gif,https://gloamknights.example/uno,Juego uno", Record(StoredKeys.Trailer, 0));
        Assert.Equal("uno,uno.png,JUGAR", Record(StoredKeys.Icon, 0));
        Assert.True(System.IO.File.Exists(File("uno.gif")) && System.IO.File.Exists(File("uno.png")));
        // AttributesToSkip is 0 because this overload otherwise skips hidden files, and a leftover
        // temporary file could go unseen.
        Assert.Empty(Directory.GetFiles(dataFolder, "*" + AtomicFile.TemporarySuffix, new EnumerationOptions { AttributesToSkip = 0 }));
        Assert.True(Logged("video uno descargado") && Logged("icono uno descargado"));
        Assert.NotNull(videos.LoadAd("uno").icon);
        AssertNoFrameWaited();
    }

    public static TheoryData<string, string> Damaged => new()
    {
        { "random bytes as trailer", "trailer" },
        { "random bytes as icon", "icon" },
        { "a PNG as trailer", "trailer" },
        { "a huge icon", "icon" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_file_that_does_not_decode_as_a_sane_trailer_or_icon_is_neither_stored_nor_announced(string what, string which)
    {
        var random = new byte[1024];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(random);
        // Two of the cases are valid PNG files: one is offered as a trailer, which must be a GIF,
        // and the other is 600 pixels wide and high. Decoding as some image is therefore not
        // enough to be stored.
        byte[] bad = what switch
        {
            "a PNG as trailer" => Icon(),
            "a huge icon" => Icon(600),
            _ => random,
        };
        Publish("uno", trailer: which == "trailer" ? bad : null, icon: which == "icon" ? bad : null);
        studio.Write(ListPath, Line("uno") + "\n");
        var videos = Start();

        Assert.True(RunUntil(() => Logged(which == "trailer" ? "No se pudo obtener el video" : "Error al obtener el icono")));
        // The result is ignored on purpose. The ad is not expected to settle; the extra time lets
        // a late, wrong store show up before the checks below.
        RunUntil(() => Settled(videos, 1), 1.5);

        string name = "uno" + (which == "trailer" ? ".gif" : ".png");
        Assert.False(System.IO.File.Exists(File(name)), $"{name} was stored");
        Assert.False(Logged(which == "trailer" ? "video uno descargado" : "icono uno descargado"));
        Assert.False(PlayerPrefs.HasKey(which == "trailer" ? StoredKeys.Trailer(0) : StoredKeys.Icon(0)));
        Assert.Empty(Directory.GetFiles(dataFolder, "*" + AtomicFile.TemporarySuffix, new EnumerationOptions { AttributesToSkip = 0 }));
    }

    [Fact]
    public void A_huge_answer_is_cut_off_at_the_cap_while_it_streams_and_nothing_is_kept()
    {
        // 256 × 1024 = 262144, the number that the log line below must name.
        settings.HouseAdMaxBytes = 256 * 1024;
        Publish("uno");
        studio.Write(ListPath, Line("uno") + "\n");
        studio.App.Faults.Set(prefix + "/houseads/*", FaultMode.Huge);
        var videos = Start();

        Assert.True(RunUntil(() => Logged("No se pudo obtener el video") && Logged("Error al obtener el icono")));

        Assert.True(Logged("Answer too large: more than 262144 bytes"));
        // The data folder began empty, so this also rules out a partial or temporary file left by
        // the broken-off downloads.
        Assert.Empty(Directory.GetFiles(dataFolder));
        Assert.Empty(videos.CachedIds);
        AssertNoFrameWaited();
    }

    [Theory]
    [InlineData(FaultMode.Garbage)]
    [InlineData(FaultMode.Huge)]
    [InlineData(FaultMode.Status500)]
    [InlineData(FaultMode.Cut)]
    public void A_damaged_or_missing_list_purges_nothing(FaultMode fault)
    {
        Publish("viejo");
        System.IO.File.WriteAllBytes(File("viejo.gif"), Trailer(2));
        System.IO.File.WriteAllBytes(File("viejo.png"), Icon());
        PlayerPrefs.SetString(StoredKeys.Trailer(0), "viejo,viejo.gif,https://gloamknights.example/viejo,Juego viejo");
        PlayerPrefs.SetString(StoredKeys.Icon(0), "viejo,viejo.png,JUGAR");
        // Neither line names viejo: the first has too few fields and the second is the viejo line
        // turned into otro. Were this list believed, viejo would be dropped, so keeping it shows
        // that the faulty answer was not used.
        studio.Write(ListPath, "nuevo,/nowhere\n" + Line("viejo").Replace("viejo", "otro") + "\n");
        studio.App.Faults.Set(ListPath, fault);
        var videos = Start();

        Assert.True(RunUntil(() => Logged("the cached ones are kept")));
        // The log line comes first; these extra frames give a purge the chance to happen before
        // the cache is checked.
        RunFor(0.2);

        Assert.Equal(new[] { "viejo" }, videos.CachedIds);
        Assert.True(System.IO.File.Exists(File("viejo.gif")));
        Assert.False(Logged("no longer exists on server"));
        AssertNoFrameWaited();
    }

    [Fact]
    public void A_list_without_one_usable_line_purges_nothing()
    {
        System.IO.File.WriteAllBytes(File("viejo.gif"), Trailer(2));
        System.IO.File.WriteAllBytes(File("viejo.png"), Icon());
        PlayerPrefs.SetString(StoredKeys.Trailer(0), "viejo,viejo.gif,https://gloamknights.example/viejo,Juego viejo");
        PlayerPrefs.SetString(StoredKeys.Icon(0), "viejo,viejo.png,JUGAR");
        // The request succeeds here and only the content is wrong. A list with no usable line must
        // count as damaged, not as an empty list that removes each cached ad.
        studio.Write(ListPath, "<html><body>Mantenimiento</body></html>\n");
        var videos = Start();

        Assert.True(RunUntil(() => Logged("the cached ones are kept")));
        Assert.Equal(new[] { "viejo" }, videos.CachedIds);
    }

    [Fact]
    public void Records_of_the_older_absolute_form_are_read_from_a_moved_folder_and_rewritten_relative_once()
    {
        System.IO.File.WriteAllBytes(File("viejo.gif"), Trailer(2));
        System.IO.File.WriteAllBytes(File("viejo.png"), Icon());
        // The folder in this record does not exist here; the file is found by its name in the
        // present data folder. The title holds a comma, so only the first three commas may split
        // the record and the rest belongs to the title.
        PlayerPrefs.SetString(StoredKeys.Trailer(0), "viejo,/home/antes/.local/share/GloamKnights/viejo.gif,https://gloamknights.example/viejo,Juego, viejo");
        PlayerPrefs.SetString(StoredKeys.Icon(0), "viejo,/home/antes/.local/share/GloamKnights/viejo.png,JUGAR");
        // This record names a file that is not in the game's folder, so it must be left out of the
        // cache and logged, without harming the record before it.
        PlayerPrefs.SetString(StoredKeys.Trailer(1), "otro,/home/antes/secreto.txt,https://gloamknights.example/otro,Otro");
        var go = new GameObject("HouseAds");
        go.AddComponent<RequestMyIcons>();
        var videos = go.AddComponent<RequestMyAds>();

        // No frame is stepped before this check: the caches read and rewrite their records while
        // the components are being added.
        Assert.Equal(new[] { "viejo" }, videos.CachedIds);
        Assert.Equal(File("viejo.gif"), videos.LoadAd("viejo").videoPath);
        Assert.NotNull(videos.LoadAd("viejo").icon);
        Assert.Equal("viejo,viejo.gif,https://gloamknights.example/viejo,Juego, viejo", Record(StoredKeys.Trailer, 0));
        Assert.Equal("viejo,viejo.png,JUGAR", Record(StoredKeys.Icon, 0));
        Assert.True(Logged("Stored house-ad trailer otro points outside the game's folder"));
    }

    [Fact]
    public void Deleting_two_ads_in_a_row_leaves_no_record_of_either()
    {
        foreach (var (id, n) in new[] { ("uno", 0), ("dos", 1), ("tres", 2) })
        {
            System.IO.File.WriteAllBytes(File(id + ".gif"), Trailer(2));
            System.IO.File.WriteAllBytes(File(id + ".png"), Icon());
            PlayerPrefs.SetString(StoredKeys.Trailer(n), $"{id},{id}.gif,https://gloamknights.example/{id},Juego {id}");
            PlayerPrefs.SetString(StoredKeys.Icon(n), $"{id},{id}.png,JUGAR");
        }
        var go = new GameObject("HouseAds");
        go.AddComponent<RequestMyIcons>();
        var videos = go.AddComponent<RequestMyAds>();

        // Both deletions run without a frame between them, so the second meets the state the first
        // has just left.
        videos.DeleteAd("uno");
        videos.DeleteAd("dos");

        for (int n = 0; n < 2; n++)
        {
            Assert.False(PlayerPrefs.HasKey(StoredKeys.Trailer(n)), $"TRAILER{n} kept");
            Assert.False(PlayerPrefs.HasKey(StoredKeys.Icon(n)), $"ICON{n} kept");
        }
        // The remaining ad keeps number 2: records are not moved down to fill the gap, and readers
        // must cope with unused numbers before a used one.
        Assert.Equal("tres,tres.gif,https://gloamknights.example/tres,Juego tres", Record(StoredKeys.Trailer, 2));
        Assert.False(System.IO.File.Exists(File("dos.gif")));
    }
}
