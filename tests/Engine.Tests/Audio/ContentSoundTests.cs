/*
 * Measures the shipped sound files against limits a listener would notice: length, level, clicks,
 * repeated effects, loop joins and silent gaps. The first test to touch the library makes a lazy
 * field load both content folders and capture what is logged meanwhile. The other tests read that
 * same library and log, so they can run in any order and must not alter the clips. Effects are
 * checked through one shared list of names, music through its own list of tracks.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>The game's own sounds and music: every file renders cleanly, sounds are short and audible, music loops
/// are long enough and join without a jump. Set GK_ARTIFACTS to get them all as WAV files to listen to.</summary>
public class ContentSoundTests
{
    /// <summary>
    /// Climbs from the folder of the running test binaries until a parent holds the solution file,
    /// so the tests don't depend on the working directory. The device recording tests also use it
    /// to find the sound tool.
    /// </summary>
    internal static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GloamKnights.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("Repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Lazy runs this once, even with several threads waiting, and remembers a failure: if loading
    /// throws, each test that reads the library fails with that same exception.
    /// </summary>
    private static readonly Lazy<(AudioLibrary library, List<LogLine> log)> loaded = new(() =>
    {
        var log = new List<LogLine>();
        // The list is locked because the event may be raised from more than one thread. The
        // handler is removed in the finally block, since a static event would otherwise go on
        // filling the list after the load.
        void Add(LogLine l) { lock (log) log.Add(l); }
        Log.LineLogged += Add;
        var lib = new AudioLibrary();
        try
        {
            lib.LoadDirectory(Path.Combine(Root(), "content", "sounds"));
            lib.LoadDirectory(Path.Combine(Root(), "content", "music"));
        }
        finally { Log.LineLogged -= Add; }
        return (lib, log);
    });

    private static AudioLibrary Library => loaded.Value.library;

    private static readonly string[] EffectNames =
    {
        "hit", "block", "shieldBreak", "jump", "roll", "pickup", "food", "coin", "gem", "levelUp", "Deny", "Forbidden",
        "door", "chest", "explosion", "typewriter", "footstep", "hurt", "enemyDeath", "ignite", "Left", "Right", "Select",
        "Grab", "GrabGem",
    };

    public static TheoryData<string> Effects() => new(EffectNames);

    [Fact]
    public void Every_content_file_loads_without_a_warning()
    {
        // Comparing the texts instead of a count makes a failure print the offending log lines.
        Assert.Empty(loaded.Value.log.Where(l => l.Level != LogLevel.Information).Select(l => l.Text));
        static int Clips(string folder) => Directory.GetFiles(Path.Combine(Root(), "content", folder))
            .Count(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".wav", StringComparison.Ordinal));
        // Counts the .json and .wav files directly inside each folder; subfolders are not
        // searched. A file that adds no clip of its own makes the two numbers differ.
        int files = Clips("sounds") + Clips("music");
        Assert.Equal(files, Library.Count);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_are_short_audible_unclipped_and_start_and_end_quietly(string name)
    {
        Assert.True(Library.TryGet(name, out var clip), $"no sound '{name}'");
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, 0.01f, 1.2f);
        int peak = 0;
        // Widened to int first, because Math.Abs on a short throws for -32768.
        foreach (var s in clip.Data) peak = Math.Max(peak, Math.Abs((int)s));
        Assert.InRange(peak, 6000, 32000);
        Assert.True(Math.Abs((int)clip.GetSample(0)) < 3000, "starts with a click");
        Assert.True(Math.Abs((int)clip.GetSample(clip.Samples - 1)) < 1500, "ends with a click");
    }

    [Fact]
    public void Effects_are_distinct_from_each_other()
    {
        var names = EffectNames;
        // Starting b at a + 1 compares each pair once and no sound with itself: 25 names give 300
        // comparisons.
        for (int a = 0; a < names.Length; a++)
            for (int b = a + 1; b < names.Length; b++)
                Assert.False(Library.Get(names[a])!.Data.SequenceEqual(Library.Get(names[b])!.Data), $"{names[a]} sounds exactly like {names[b]}");
    }

    [Theory]
    [InlineData("menuTheme")]
    [InlineData("world1Theme")]
    [InlineData("world2Theme")]
    [InlineData("world3Theme")]
    [InlineData("bossTheme")]
    [InlineData("cutsceneTheme")]
    [InlineData("boss_orvek")]
    [InlineData("boss_bomber")]
    [InlineData("boss_grimsel")]
    [InlineData("boss_tavro")]
    [InlineData("boss_brulwick")]
    [InlineData("boss_halden")]
    [InlineData("boss_merrowin")]
    [InlineData("boss_pelko")]
    [InlineData("boss_dorrin")]
    [InlineData("boss_fennick")]
    public void Music_loops_for_30_to_60_seconds_joins_smoothly_and_never_falls_silent(string name)
    {
        Assert.True(Library.TryGet(name, out var clip));
        Assert.Equal(2, clip.Channels);
        // Samples counts frames per channel, and an intro before the loop start is left out. At
        // 44100 Hz, 1,764,000 frames with the loop starting at 441,000 give 1,323,000 / 44100 = 30
        // s.
        float loop = (clip.Samples - clip.LoopStartFrame) / (float)clip.Frequency;
        Assert.InRange(loop, 30f, 60f);
        for (int ch = 0; ch < 2; ch++)
        {
            int join = Math.Abs(clip.GetSample(clip.Samples - 1, ch) - clip.GetSample(clip.LoopStartFrame, ch));
            Assert.True(join < 2000, $"channel {ch} jumps by {join} at the loop");
        }
        // Every second has music in it (melody, bass and drums throughout, no dead bar).
        for (int s = 0; s + clip.Frequency <= clip.Samples; s += clip.Frequency)
        {
            // Root mean square of the left channel over one second. The loop condition skips an
            // incomplete last second, which would otherwise be read past the end of the clip.
            double sum = 0;
            for (int i = s; i < s + clip.Frequency; i++) { double v = clip.GetSample(i, 0); sum += v * v; }
            Assert.True(Math.Sqrt(sum / clip.Frequency) > 1500, $"second {s / clip.Frequency} is nearly silent");
        }
    }

    [Fact]
    public void The_silent_track_is_silent()
    {
        Assert.True(Library.TryGet("silence", out var clip));
        Assert.True(clip.Length >= 1f);
        Assert.All(clip.Data.ToArray(), s => Assert.Equal(0, s));
    }

    [Fact]
    public void Writes_every_clip_as_wav_for_listening_when_asked()
    {
        var artifacts = Environment.GetEnvironmentVariable("GK_ARTIFACTS");
        if (string.IsNullOrEmpty(artifacts)) return; // only when a run collects artifacts
        var written = Library.ExportWav(Path.Combine(artifacts, "sounds"));
        Assert.Contains(written, p => p.EndsWith("menuTheme-twice.wav"));
        // A plain PCM WAV header takes 44 bytes, so a longer file holds samples too.
        foreach (var p in written) Assert.True(new FileInfo(p).Length > 44);
    }
}
