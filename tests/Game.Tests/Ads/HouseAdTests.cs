/*
 * Takes house ads from stored records to the end of a request. Cache writes a trailer, an icon and
 * their two settings records for a slot, and Build then starts the ad service over that folder, so
 * caches are written first. The remote value FakeAdFrequency forces the choice: 100 for a trailer,
 * 0 for the network. The playback tests step real time through the trailer and its skip button,
 * while the damaged-file tests check that the bad entry is dropped, the sound is left on and the
 * network serves the same request. The server list is parsed on its own, without a host.
 */
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Storage;
using Game.Tests.Hud;
using GloamKnights.Ads;
using GloamKnights.Foundation;
using GloamKnights.Hud.Audio;
using Microsoft.Xna.Framework;

namespace Game.Tests.Ads;

/// <summary>House ads: the caches kept in the stored settings and the data folder, the trailer player, the skip
/// countdown, the mute, and how a request falls back between house ads and the network.</summary>
public sealed class HouseAdTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this folder object is made
    /// and disposed around each one.
    /// </summary>
    private readonly TestDataFolder data = new("houseads");
    private string folder => data.Path;

    public void Dispose() => data.Dispose();

    /// <summary>A small trailer of <paramref name="frames"/> pictures, each a different colour, 100 ms apart.</summary>
    private static byte[] Trailer(int frames, int width = 8, int height = 6)
    {
        var gif = new TrailerBuilder.GifWriter(width, height);
        for (int f = 0; f < frames; f++)
        {
            var rgba = new byte[width * height * 4];
            for (int i = 0; i < width * height; i++)
            {
                // Red steps by 40 and wraps in its byte: picture 6 has 240 and picture 7 has 24.
                // Neighbouring pictures therefore always differ, even in a trailer of 400, though
                // the reds repeat every 32. Green reaches 235 at most with the default 48 pixels.
                rgba[i * 4] = (byte)(40 * f); rgba[i * 4 + 1] = (byte)(i * 5); rgba[i * 4 + 2] = 90; rgba[i * 4 + 3] = 255;
            }
            gif.Add(rgba, 100);
        }
        return gif.Encode();
    }

    /// <summary>Stores a cached ad the way a download leaves it.</summary>
    private void Cache(int slot, string id, byte[] trailer)
    {
        File.WriteAllBytes(Path.Combine(folder, id + ".gif"), trailer);
        var icon = new Texture(4, 4);
        icon.Fill(Color.Gold);
        icon.SavePng(Path.Combine(folder, id + ".png"));
        // An ad is split over two records joined by the id: this one holds the file, the page and
        // the game's name, the next one the icon and the button's caption. Loading an ad needs
        // both.
        PlayerPrefs.SetString(StoredKeys.Trailer(slot), $"{id},{Path.Combine(folder, id + ".gif")},https://gloamknights.example/{id},Juego {id}");
        PlayerPrefs.SetString(StoredKeys.Icon(slot), $"{id},{Path.Combine(folder, id + ".png")},INSTALAR");
    }

    private AdsTests.Rig Build(HudHost h, Action<AdsTests.Rig>? before = null)
    {
        // Harmless when the folder exists; tests that cache an ad have already created it, since
        // Cache writes files there before this runs.
        Directory.CreateDirectory(folder);
        return AdsTests.Build(h, before);
    }

    [Fact]
    public void The_caches_read_their_records_in_order_stop_at_the_first_gap_and_refuse_paths_outside_the_data_folder()
    {
        using var h = new HudHost();
        Directory.CreateDirectory(folder);
        Cache(0, "uno", Trailer(2));
        Cache(1, "dos", Trailer(2));
        Cache(4, "cinco", Trailer(2));    // after the gap at 3: never read
        // Slot 2 is filled, so reading goes on past it, but its path is refused. The slots then
        // give: 0 and 1 kept, 2 refused, 3 missing and the end of the reading.
        PlayerPrefs.SetString(StoredKeys.Trailer(2), "tres,/etc/passwd,https://x.example,Tres");
        var r = Build(h);
        var videos = r.Ads.fakeAdsManager!.adsDownloader!;
        Assert.Equal(new[] { "uno", "dos" }, videos.CachedIds);
        Assert.True(h.LoggedLine("Stored house-ad trailer tres points outside the game's folder"));
        var ad = videos.LoadAd("dos");
        Assert.Equal("Juego dos", ad.nameGame);
        Assert.Equal("INSTALAR", ad.buttonType);
        Assert.NotNull(ad.icon);
        // An unknown id gives an empty ad and a log line, not null.
        Assert.True(videos.LoadAd("nada").IsEmpty);
        Assert.True(h.LoggedLine("Anuncio nada no encontrado"));

        // Deleting the first ad leaves a gap at 0; the next download fills it rather than overwriting "dos".
        videos.DeleteAd("uno");
        // Deleting removes the stored record and the file together, so neither is left pointing at
        // nothing.
        Assert.False(PlayerPrefs.HasKey(StoredKeys.Trailer(0)));
        Assert.False(File.Exists(Path.Combine(folder, "uno.gif")));
        Assert.Equal(0, HouseAdFiles_FreeSlot());
    }

    /// <summary>
    /// Counts up from slot 0 to the first one without a trailer record. After the deletion slot 0
    /// is free while 1 still holds "dos", so the answer is 0, where counting the remaining ads
    /// would give 1, a slot in use.
    /// </summary>
    private static int HouseAdFiles_FreeSlot()
    {
        int n = 0;
        while (PlayerPrefs.HasKey(StoredKeys.Trailer(n))) n++;
        return n;
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("100", true)]
    public void The_remote_house_ad_percentage_decides_between_a_network_ad_and_a_trailer(string percent, bool houseAd)
    {
        using var h = new HudHost();
        Directory.CreateDirectory(folder);
        Cache(0, "arena", Trailer(4));
        var r = Build(h, rig => rig.Remote["FakeAdFrequency"] = percent);
        AdsTests.WaitForNetworkAds(h, r);
        AdsManagement.ShowInterstitialAd();   // frequency 3 from the build's data: two requests pass by
        AdsManagement.ShowInterstitialAd();
        AdsManagement.ShowInterstitialAd();
        // Either kind of ad may take a few frames to appear, so the wait accepts both and the next
        // check tells which came.
        h.StepUntil(() => r.Ads.fakeAdsManager!.IsPlaying || h.AdScreen is { IsShowing: true });
        Assert.Equal(houseAd, r.Ads.fakeAdsManager!.IsPlaying);
        // The remote percentage is kept as a fraction: "100" becomes 1.
        Assert.Equal(percent == "100" ? 1f : 0.0f, r.Ads.myAdFrequency);
    }

    [Fact]
    public void A_rewarded_trailer_mutes_the_game_can_be_skipped_only_after_30_real_seconds_and_pays_through_the_skip()
    {
        using var h = new HudHost();
        Directory.CreateDirectory(folder);
        Cache(0, "arena", Trailer(5));
        var r = Build(h, rig => rig.Remote["FakeAdFrequency"] = "100");
        var mixer = AudioSystem.Current.Mixer;
        int rewards = 0, ends = 0;
        AdsManagement.ShowRewardedAd(() => rewards++, () => ends++);
        var house = r.Ads.fakeAdsManager!;
        Assert.True(r.Ads.IsShowingAd);           // the trailer opens on a worker behind the loading banner
        h.StepUntil(() => house.IsPlaying, what: "the trailer on screen");
        Assert.Equal("Juego arena", house.title!.Value);
        // The mute is read from the mixer's master parameter, so it covers the game's sound as a
        // whole.
        Assert.True(mixer.GetFloat(Volume_Manager.MasterParameter, out float muted) && muted <= Volume_Manager.MutedDecibels);
        Assert.Equal(0f, Time.TimeScale);

        h.StepSeconds(0.3f);
        Assert.True(house.videoPlayer.Frame >= 3);   // the trailer plays on real time while the game stands still
        // With the skip at 30 seconds, 0.3 and 29.5 make 29.8, still too early; the half second
        // further down makes 30.3 and opens it.
        h.StepSeconds(FakeAdsManager.RewardedSkipSeconds - 0.5f);
        Assert.False(house.skipButton!.CanSkip);
        Assert.True(house.endCard!.ActiveSelf);       // the short trailer is over: the end card shows
        h.StepSeconds(0.5f);
        Assert.True(house.skipButton.CanSkip);
        // Reaching the skip time pays nothing by itself; the reward comes with the press.
        Assert.Equal(0, rewards);
        house.skipButton.skipButton!.Press();
        // No frame is stepped after the press: the reward, the end action, the clock and the sound
        // are all settled inside it.
        Assert.Equal((1, 1), (rewards, ends));
        Assert.False(house.IsPlaying);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(mixer.GetFloat(Volume_Manager.MasterParameter, out float back) && back == 0f);
        Assert.Empty(r.Watched);   // house ads are not network ads
    }

    /// <summary>The countdown is a plate with the seconds left over an emptying bar; when it ends the plate goes and
    /// only the button is drawn there, reading CERRAR when the trailer was watched to its end and SALTAR before.</summary>
    [Theory]
    [InlineData(5, SkipButton.WatchedCaption)]       // half a second of trailer: over long before the skip comes
    [InlineData(400, SkipButton.Caption)]            // forty seconds: still playing when the skip comes, 30 s in
    public void The_skip_countdown_is_drawn_as_a_plate_and_bar_and_the_button_reads_what_it_does(int frames, string caption)
    {
        using var h = new HudHost();
        Directory.CreateDirectory(folder);
        Cache(0, "arena", Trailer(frames));
        var r = Build(h, rig => rig.Remote["FakeAdFrequency"] = "100");
        AdsManagement.ShowRewardedAd(() => { }, () => { });
        var house = r.Ads.fakeAdsManager!;
        h.StepUntil(() => house.IsPlaying, what: "the trailer on screen");
        var skip = house.skipButton!;
        // 1.5 of 30 seconds leave 28.5, so the bar stands at 0.95 and the text reads 29, not 28.
        h.StepSeconds(1.5f);
        Assert.True(skip.bg!.GameObject.ActiveInHierarchy);
        Assert.Equal("panel_dark", skip.bg.Sprite?.Name);                 // a plate of the game's art, not a flat box
        Assert.Equal("bar_fill", skip.clock!.Sprite?.Name);
        Assert.InRange(skip.clock.FillAmount, 0.9f, 0.99f);
        Assert.Equal(string.Format(SkipButton.CountingFormat, (int)FakeAdsManager.RewardedSkipSeconds - 1), skip.secondsText!.Value);

        // Now 31.5 seconds in: the trailer of 5 pictures ended long ago, while the one of 400 has
        // more than eight seconds to go. That difference alone decides the caption.
        h.StepSeconds(FakeAdsManager.RewardedSkipSeconds);
        Assert.True(skip.CanSkip);
        Assert.False(skip.bg.GameObject.ActiveInHierarchy);              // nothing left beside the button
        // Hidden graphics stay in the hierarchy, so only the active and enabled ones are held to
        // lie under the button.
        var drawn = skip.GameObject.GetComponentsInChildren<Engine.UI.Graphic>().Where(g => g.IsActiveAndEnabled).ToList();
        Assert.All(drawn, g => Assert.True(g.Transform.IsChildOf(skip.skipButton!.Transform), $"{g.GameObject.Name} is drawn beside the button"));
        Assert.Equal(caption, skip.caption!.Value);
        skip.skipButton!.Press();
        Assert.False(house.IsPlaying);
    }

    [Fact]
    public void A_house_ad_whose_icon_is_damaged_is_never_put_on_screen_the_game_stays_unmuted_and_the_network_serves()
    {
        using var h = new HudHost();
        Directory.CreateDirectory(folder);
        Cache(0, "arena", Trailer(3));
        // Replaces the good icon that Cache wrote and leaves the trailer intact, so that only the
        // icon can cause the refusal.
        File.WriteAllBytes(Path.Combine(folder, "arena.png"), "\x89PNG not an icon"u8.ToArray());
        var r = Build(h, rig => rig.Remote["FakeAdFrequency"] = "100");
        AdsTests.WaitForNetworkAds(h, r);
        int ends = 0;
        AdsManagement.ShowInterstitialAd();
        AdsManagement.ShowInterstitialAd();
        // The first two requests are passed over by the pacing; this third one reaches the house
        // ad.
        AdsManagement.ShowInterstitialAd(() => ends++);
        Assert.False(r.Ads.fakeAdsManager!.IsPlaying);
        Assert.True(AudioSystem.Current.Mixer.GetFloat(Volume_Manager.MasterParameter, out float level) && level == 0f);
        // Still no frame stepped: the icon is tried, and the whole ad dropped from the cache,
        // within the request. A broken icon found later would leave a muted game with a half-built
        // screen.
        Assert.Empty(r.Ads.fakeAdsManager.adsDownloader!.CachedIds);
        Assert.False(PlayerPrefs.HasKey(StoredKeys.Icon(0)));
        h.StepUntil(() => h.AdScreen is { IsShowing: true }, what: "the network ad");
        h.StepSeconds(h.AdNetwork.interstitialSeconds + 0.1f);
        h.AdScreen!.Close();
        h.StepUntil(() => ends == 1, what: "the end of the request");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_damaged_trailer_is_dropped_from_the_cache_and_the_network_ad_is_shown_instead()
    {
        using var h = new HudHost();
        Directory.CreateDirectory(folder);
        // The bytes begin like a GIF but hold no picture, so the fault only comes out when the
        // trailer is opened.
        Cache(0, "roto", "GIF89a not a picture"u8.ToArray());
        var r = Build(h, rig => rig.Remote["FakeAdFrequency"] = "100");
        AdsTests.WaitForNetworkAds(h, r);
        int rewards = 0, ends = 0;
        AdsManagement.ShowRewardedAd(() => rewards++, () => ends++);
        // The trailer is opened on a worker, so its failure and the switch to the network take
        // some frames, unlike the icon's refusal.
        h.StepUntil(() => h.AdScreen is { IsShowing: true }, what: "the network ad");
        Assert.False(r.Ads.fakeAdsManager!.IsPlaying);
        Assert.Empty(r.Ads.fakeAdsManager.adsDownloader!.CachedIds);
        Assert.False(PlayerPrefs.HasKey(StoredKeys.Trailer(0)));
        Assert.False(File.Exists(Path.Combine(folder, "roto.gif")));
        Assert.True(AudioSystem.Current.Mixer.GetFloat(Volume_Manager.MasterParameter, out float level) && level == 0f);
        h.StepSeconds(h.AdNetwork.rewardedSeconds + 0.1f);
        h.AdScreen!.Close();
        h.StepUntil(() => ends == 1);
        // The fallback keeps the caller's actions: the network ad pays the reward of the request
        // that began with the trailer.
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void The_server_list_keeps_plain_ids_and_paths_on_the_studios_host()
    {
        const string host = "http://127.0.0.1:5077";
        // Only the first "arena" line survives. The others fall in turn to an id with path
        // characters, a trailer on another host, a path that climbs with "..", a page that isn't a
        // web address, missing fields and an id already taken.
        var list = string.Join('\n',
            "# id,trailer,page,icon,caption,name",
            "arena,/houseads/arena.gif,https://gloamknights.example/arena,/houseads/arena.png,JUGAR,Gloam Knights: Arena, la guerra",
            "../x,/houseads/x.gif,https://a.example,/houseads/x.png,JUGAR,X",
            "far,http://elsewhere.example/x.gif,https://a.example,/houseads/x.png,JUGAR,X",
            "up,/houseads/../../etc/passwd,https://a.example,/houseads/x.png,JUGAR,X",
            "page,/houseads/p.gif,javascript:alert(1),/houseads/p.png,JUGAR,X",
            "short,/houseads/s.gif",
            "arena,/houseads/again.gif,https://a.example,/houseads/a.png,JUGAR,Again");
        var entries = HouseAdCatalogue.Parse(list, host);
        var only = Assert.Single(entries);
        // Relative paths are completed with the host, and the name takes the rest of its line,
        // comma included: "Gloam Knights: Arena, la guerra" is one field, not two.
        Assert.Equal(("arena", host + "/houseads/arena.gif", "https://gloamknights.example/arena", host + "/houseads/arena.png", "JUGAR", "Gloam Knights: Arena, la guerra"), only);
    }
}
