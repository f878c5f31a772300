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
        Assert.InRange(clip.LoopStartFrame, 0, clip.Samples - 1);
        Assert.Same(clip, MusicLibrary.Get(name));
        Assert.Contains(name, MusicLibrary.Names());
    }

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
        void Add(LogLine l) { lock (log) log.Add(l); }
        Log.LineLogged += Add;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "music"));
            File.WriteAllText(Path.Combine(dir.FullName, "music", "broken.json"), """{ "tempo": 120, "patterns": { "a": { "x": "C4" } }, "order": ["a"] }""");
            ContentRoot.SetOverride(dir.FullName);

            Assert.Null(MusicLibrary.Get("broken"));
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
}
