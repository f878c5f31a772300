/*
 * Exercises the music library through its static settings: the content folder override, the render
 * cache folder and the shipped folder. The tests on real tracks read the game's own content, while
 * the others write small tracks into a temporary folder and point the library there. Since the
 * library remembers what it has loaded, a fresh start is imitated by switching to a new copy of
 * the content. Each test that changes the static settings puts them back in its finally block,
 * because they would otherwise carry over into later tests.
 */
using Engine.Audio;
using Engine;
using GloamKnights.Foundation.Content;

namespace Game.Tests.Content;

/// <summary>The game's tracks by name: each loads as a looping stereo clip, once; a world without a track plays the
/// first world's; a missing or damaged track is logged and answers null.</summary>
public class MusicLibraryTests
{
    public MusicLibraryTests() => Log.ToConsole = false;

    [Theory]
    [InlineData(MusicLibrary.MenuTheme)]
    [InlineData(MusicLibrary.FirstWorldTheme)]
    [InlineData("world2Theme")]
    [InlineData("world3Theme")]
    [InlineData(MusicLibrary.BossTheme)]
    [InlineData(MusicLibrary.CutsceneTheme)]
    [InlineData(MusicLibrary.Silence)]
    public void Every_track_the_game_plays_loads_as_a_looping_stereo_clip_rendered_once(string name)
    {
        var clip = MusicLibrary.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip!.Name);
        Assert.Equal(2, clip.Channels);
        // A loop start equal to the sample count would leave nothing to repeat, so the last frame
        // is the highest one accepted.
        Assert.InRange(clip.LoopStartFrame, 0, clip.Samples - 1);
        Assert.Same(clip, MusicLibrary.Get(name));
        Assert.Contains(name, MusicLibrary.Names());
    }

    /// <summary>
    /// Worlds 1 to 3 have a theme of their own; 9, 0 and -2 cover numbers above and below that
    /// range, which fall back to the first world's.
    /// </summary>
    [Theory]
    [InlineData(1, "world1Theme")]
    [InlineData(2, "world2Theme")]
    [InlineData(3, "world3Theme")]
    [InlineData(9, "world1Theme")]
    [InlineData(0, "world1Theme")]
    [InlineData(-2, "world1Theme")]
    public void A_world_plays_its_own_theme_or_the_first_worlds(int world, string expected)
    {
        Assert.Equal(expected, MusicLibrary.WorldTheme(world));
        Assert.Equal(expected, MusicLibrary.ForWorld(world)!.Name);
    }

    [Fact]
    public void A_missing_or_damaged_track_is_logged_with_its_file_once_and_answers_null()
    {
        var dir = Directory.CreateTempSubdirectory("gk-music-");
        var log = new List<LogLine>();
        // The lock lets log lines arrive from more than one thread without corrupting the list.
        void Add(LogLine l) { lock (log) log.Add(l); }
        Log.LineLogged += Add;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "music"));
            // This is well-formed JSON, so it gets past parsing; the pattern plays x although the
            // track has no instruments section.
            File.WriteAllText(Path.Combine(dir.FullName, "music", "broken.json"), """{ "tempo": 120, "patterns": { "a": { "x": "C4" } }, "order": ["a"] }""");
            ContentRoot.SetOverride(dir.FullName);

            Assert.Null(MusicLibrary.Get("broken"));
            // The second request must answer null again without a second error line, which the
            // Single check on the log proves.
            Assert.Null(MusicLibrary.Get("broken"));
            Assert.Null(MusicLibrary.Get("nowhere"));
            Assert.Null(MusicLibrary.Get(""));

            Assert.Single(log, l => l.Level == LogLevel.Error && l.Text.Contains("music/broken.json"));
            Assert.Single(log, l => l.Level == LogLevel.Warning && l.Text.Contains("'nowhere'"));
        }
        finally
        {
            Log.LineLogged -= Add;
            ContentRoot.SetOverride(null);
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Four notes at two rows a beat make two beats, which last half a second at a tempo of 240.
    /// That keeps rendering quick and still differs in length from the quarter second of silence
    /// used further down.
    /// </summary>
    private const string Tune = """
        { "tempo": 240, "rowsPerBeat": 2, "sampleRate": 22050,
          "instruments": { "lead": { "wave": "square", "volume": 0.3 } },
          "patterns": { "a": { "lead": "C4 E4 G4 C5" } }, "order": [ "a" ] }
        """;

    private static float[] Samples(Engine.Audio.AudioClip clip)
    {
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data);
        return data;
    }

    [Fact]
    public void A_rendered_track_is_kept_in_the_cache_read_back_next_run_and_rendered_again_when_damaged_or_edited()
    {
        var root = Directory.CreateTempSubdirectory("gk-musiccache-");
        string music = Path.Combine(root.FullName, "content", "music"), cache = Path.Combine(root.FullName, "cache");
        Directory.CreateDirectory(music);
        File.WriteAllText(Path.Combine(music, "tune.json"), Tune);
        // Each "run" is a content folder of its own, so the library's in-run memory does not answer for the cache.
        string Run(int n)
        {
            string copy = Path.Combine(root.FullName, "run" + n);
            Directory.CreateDirectory(Path.Combine(copy, "music"));
            File.Copy(Path.Combine(music, "tune.json"), Path.Combine(copy, "music", "tune.json"));
            return copy;
        }
        var log = new List<LogLine>();
        void Add(LogLine l) { lock (log) log.Add(l); }
        Log.LineLogged += Add;
        try
        {
            MusicLibrary.RenderCacheFolder = cache;
            ContentRoot.SetOverride(Run(1));
            var rendered = MusicLibrary.Get("tune")!;
            // The path of the one cached file is kept, since the later steps damage that very file
            // and then compare its name with that of the edited track.
            var kept = Directory.GetFiles(Path.Combine(cache, "music"));
            Assert.Single(kept);

            ContentRoot.SetOverride(Run(2));
            var readBack = MusicLibrary.Get("tune")!;
            Assert.Equal(Samples(rendered).Length, Samples(readBack).Length);
            // Zip stops at the shorter sequence, so the length check before it is needed. The
            // tolerance of 0.001 allows for rounding when samples are written to a file and read
            // back.
            Assert.All(Samples(rendered).Zip(Samples(readBack)), p => Assert.InRange(p.First - p.Second, -1e-3f, 1e-3f));
            Assert.Equal(rendered.LoopStartFrame, readBack.LoopStartFrame);

            // Replaces the cached audio with twelve characters of text. The size check after the
            // next run then shows that the same path was written again with real audio, not merely
            // skipped over.
            File.WriteAllText(kept[0], "RIFF damaged");
            ContentRoot.SetOverride(Run(3));
            Assert.NotNull(MusicLibrary.Get("tune"));
            Assert.Contains(log, l => l.Text.Contains("damaged") && l.Text.Contains("rendering it again"));
            Assert.True(new FileInfo(kept[0]).Length > 1000);

            // The source is edited before Run copies it, so the fourth run sees the new note. The
            // cache must then hold one file under another name: the name follows the track's
            // content, and the outdated render is gone.
            File.WriteAllText(Path.Combine(music, "tune.json"), Tune.Replace("C5", "D5"));
            ContentRoot.SetOverride(Run(4));
            Assert.NotNull(MusicLibrary.Get("tune"));
            var now = Directory.GetFiles(Path.Combine(cache, "music"));
            Assert.Single(now);
            Assert.NotEqual(kept[0], now[0]);
        }
        finally
        {
            Log.LineLogged -= Add;
            MusicLibrary.RenderCacheFolder = null;
            ContentRoot.SetOverride(null);
            root.Delete(true);
        }
    }

    /// <summary>The build renders every track beside the game; a start then reads them from there and renders
    /// nothing (the shipped file is read even with a cache), while a track edited since misses the shipped file and is
    /// rendered and kept in the cache as before.</summary>
    [Fact]
    public void A_track_rendered_by_the_build_is_read_from_beside_the_game_and_one_edited_since_is_rendered_into_the_cache()
    {
        var root = Directory.CreateTempSubdirectory("gk-musicship-");
        string content = Path.Combine(root.FullName, "content"), shipped = Path.Combine(root.FullName, "shipped"), cache = Path.Combine(root.FullName, "cache");
        Directory.CreateDirectory(Path.Combine(content, "music"));
        File.WriteAllText(Path.Combine(content, "music", "tune.json"), Tune);
        // The shipped folder may already be set when the test starts, so its value is saved and
        // restored; the other two settings go back to null.
        var before = MusicLibrary.ShippedFolder;
        try
        {
            ContentRoot.SetOverride(content);
            // The result is 0 although one file is written, so it does not count the tracks
            // rendered.
            Assert.Equal(0, MusicLibrary.RenderAll(shipped));
            var built = Assert.Single(Directory.GetFiles(shipped));
            // Made recognisable: the shipped file of the same name is a short silence, not the tune.
            WavFile.Write(built, AudioClip.Silence("tune", 0.25f));
            MusicLibrary.ShippedFolder = shipped;
            MusicLibrary.RenderCacheFolder = cache;

            string run1 = Path.Combine(root.FullName, "run1");
            CopyTree(content, run1);
            ContentRoot.SetOverride(run1);
            var clip = MusicLibrary.Get("tune")!;
            // A quarter second at 22050 Hz is 5512.5 frames. Integer division gives 5512, and the
            // margin of one accepts either way of rounding. The tune itself would be about twice
            // as long, so this length proves that the silent file was read.
            Assert.InRange(clip.Samples, 22050 / 4 - 1, 22050 / 4 + 1);
            Assert.False(Directory.Exists(Path.Combine(cache, "music")), "a shipped track was rendered into the cache");

            string run2 = Path.Combine(root.FullName, "run2");
            CopyTree(content, run2);
            // Only this run's copy is edited. The shipped silence no longer belongs to it, so the
            // tune is rendered in full, its length differs from the silent clip's, and the cache
            // receives its first file.
            File.WriteAllText(Path.Combine(run2, "music", "tune.json"), Tune.Replace("C5", "D5"));
            ContentRoot.SetOverride(run2);
            var edited = MusicLibrary.Get("tune")!;
            Assert.NotEqual(clip.Samples, edited.Samples);
            Assert.Single(Directory.GetFiles(Path.Combine(cache, "music")));

            // Rendering again replaces what no longer matches a track and leaves the rest.
            ContentRoot.SetOverride(run2);
            // The content is now the edited copy, so the file built from the first version matches
            // no track. One file under a new name shows that it was removed as well as replaced.
            Assert.Equal(0, MusicLibrary.RenderAll(shipped));
            var now = Assert.Single(Directory.GetFiles(shipped));
            Assert.NotEqual(built, now);
        }
        finally
        {
            MusicLibrary.ShippedFolder = before;
            MusicLibrary.RenderCacheFolder = null;
            ContentRoot.SetOverride(null);
            root.Delete(true);
        }
    }

    /// <summary>
    /// Folders are created before the files that go into them, and the target itself is created
    /// even when the source has no subfolders. File.Copy throws if a file already exists, so the
    /// target must be new.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to));
    }
}
