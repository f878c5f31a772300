/*
 * Measures loudness from the raw samples of the loaded clips, and checks in a running game which
 * clips the knight's sources start. The mix test cuts each clip into short windows, scales the
 * chosen level by its group's volume and turns it into decibels, so a difference between two
 * levels is a ratio of amplitudes. The play test steps the game frame by frame and compares each
 * audio source with its state of the frame before.
 */
using Engine;
using Engine.Audio;
using Game.Tests.Bots;
using GloamKnights.Foundation;
using GloamKnights.Foundation.Content;
using GloamKnights.Player;
using Xunit.Abstractions;

namespace Game.Tests.Content;

/// <summary>
/// The mix as the clips and their volumes make it: every move of the knight (a strike, a jump, a roll, a landing)
/// stands clearly over the music of the worlds, and no move is much quieter than a strike. Levels are those of the
/// loudest 50 ms of an effect against the median 50 ms of a world's theme, each at its source's volume.
/// </summary>
[Collection("Bosses")]
public class MoveSoundMixTests(ITestOutputHelper output)
{
    /// <summary>
    /// As ratios of amplitude, 9 dB is about 2.8 times the music, and 2 dB lets a move fall to
    /// about 0.8 of a strike.
    /// </summary>
    public const double OverMusicDb = 9, BelowStrikeDb = 2;
    public static readonly string[] Moves = { "player_strike", "player_jump", "player_roll", "player_land" };

    private static double[] Windows(AudioClip clip, double seconds = 0.05)
    {
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples);
        // Counts interleaved values, not frames: a stereo clip at 44100 Hz gives 2205 frames, so
        // 4410 values. The minimum of one frame keeps the loop advancing. A tail shorter than a
        // window is dropped, so a clip shorter than one window gives an empty array, on which the
        // callers' Max and median lookup throw.
        int per = Math.Max(1, (int)(clip.Frequency * seconds)) * clip.Channels;
        var levels = new List<double>();
        for (int i = 0; i + per <= samples.Length; i += per)
        {
            double sum = 0;
            for (int j = i; j < i + per; j++) sum += samples[j] * samples[j];
            levels.Add(Math.Sqrt(sum / per));
        }
        return levels.ToArray();
    }

    /// <summary>
    /// The floor of 1e-9 turns digital silence into -180 dB instead of negative infinity.
    /// </summary>
    private static double Db(double level) => 20 * Math.Log10(Math.Max(level, 1e-9));

    [Fact]
    public void Every_move_of_the_knight_stands_nine_decibels_over_the_music_like_a_strike()
    {
        using var game = BotGame.InRoom("w1_sendero", 1);
        double loudestMusic = double.NegativeInfinity;
        for (int world = 1; world <= 3; world++)
        {
            var theme = GameClips.Music(MusicLibrary.WorldTheme(world));
            Assert.NotNull(theme);
            var windows = Windows(theme!).OrderBy(l => l).ToArray();
            loudestMusic = Math.Max(loudestMusic, Db(windows[windows.Length / 2] * SoundMix.Music));
        }
        var levels = Moves.ToDictionary(m => m, m =>
        {
            var clip = GameClips.Sound(m);
            Assert.True(clip is not null, $"no sound {m}");
            return Db(Windows(clip!).Max() * SoundMix.Player);
        });
        output.WriteLine($"music (loudest world's median) {loudestMusic:0.0} dB; " + string.Join(", ", levels.Select(l => $"{l.Key} {l.Value - loudestMusic:+0.0;-0.0} dB")));
        foreach (var (move, level) in levels)
        {
            Assert.True(level - loudestMusic >= OverMusicDb, $"{move} stands only {level - loudestMusic:0.0} dB over the music");
            Assert.True(levels["player_strike"] - level <= BelowStrikeDb, $"{move} is {levels["player_strike"] - level:0.0} dB under a strike");
        }
    }

    [Fact]
    public void The_knight_carries_a_sound_for_each_move()
    {
        foreach (var move in Moves) Assert.Contains($"sounds/{move}.json", PlayerTemplates.SoundFiles);
    }

    /// <summary>Which of the knight's sounds start this frame (a source playing a clip it was not playing before).</summary>
    private static IEnumerable<string> Started(Player_Controller knight, Dictionary<AudioSource, (AudioClip? Clip, float Time)> before)
    {
        foreach (var source in knight.audioSources)
        {
            var was = before.TryGetValue(source, out var b) ? b : (null, 0f);
            // A restart of the same clip shows only as a playback time that went backwards, hence
            // the comparison of times.
            if (source.IsPlaying && source.Clip is { } clip && (clip != was.Clip || source.Time < was.Time)) yield return clip.Name;
            // A stopped source is stored without a clip, so playing the same clip again later
            // counts as a start.
            before[source] = (source.IsPlaying ? source.Clip : null, source.Time);
        }
    }

    [Fact]
    public void A_jump_its_landing_and_a_roll_each_play_their_own_sound()
    {
        using var game = BotGame.InRoom("w1_aldea", 2);
        var knight = game.Knight;
        string Clip(int index) => knight.audioClips[index]!.Name;
        var heard = new List<(int Frame, string Clip)>();
        var before = new Dictionary<AudioSource, (AudioClip? Clip, float Time)>();
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                game.Step();
                // Started is lazy and updates the dictionary while it is enumerated; AddRange runs
                // it to its end in each frame.
                heard.AddRange(Started(knight, before).Select(c => (game.Frames, c)));
            }
        }
        game.Idle(0.5f);
        // This frame records what is already playing, and the Clear after it keeps those starts
        // out of the result.
        Watch(1);
        heard.Clear();
        game.Keys.Jump();
        Watch(90);
        game.Keys.Roll();
        Watch(60);
        output.WriteLine(string.Join(", ", heard.Select(h => $"{h.Clip}@{h.Frame}")));
        var names = heard.Select(h => h.Clip).ToList();
        Assert.Equal(new[] { Clip(Player_Controller.SoundJump), Clip(Player_Controller.SoundLand), Clip(Player_Controller.SoundRoll) }, names);
    }
}
