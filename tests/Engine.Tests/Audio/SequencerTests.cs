/*
 * Renders small tracks written as JSON and checks the samples that come out: loop joins, timing,
 * panning and repeatability, plus note names and error messages. Track wraps instrument and
 * pattern fragments into a whole document and parses it, and Sequencer.Render turns the result
 * into a stereo clip. The Smooth and Kit fragments supply the instruments for most cases. MaxStep
 * and WrapStep then compare movement inside a clip with the step at its loop point.
 */
using Engine.Audio;
using Engine.Audio.Synthesis;

namespace Engine.Tests.Audio;

public class SequencerTests
{
    /// <summary>
    /// The doubled dollar sign makes double braces insert values while single braces stay JSON.
    /// With the defaults a row lasts 60 / 150 / 4 = 0.1 s, or 2205 frames, so a 16-row pattern
    /// gives 35,280 frames. The default order plays a pattern named A, which the patterns argument
    /// has to define.
    /// </summary>
    private static MusicTrack Track(string instruments, string patterns, string order = "[\"A\"]", int loop = 0, int rate = 22050, float tempo = 150)
        => MusicTrack.Parse($$"""
            { "tempo": {{tempo}}, "rowsPerBeat": 4, "sampleRate": {{rate}}, "instruments": { {{instruments}} },
            "patterns": { {{patterns}} }, "order": {{order}}, "loop": {{loop}} }
            """, "t.json");

    /// <summary>
    /// Members without their enclosing braces, so that Kit can be appended after a comma. The
    /// releases of 0.3 s and 0.5 s outlast several rows of 0.1 s, which lets notes near the end
    /// ring past the loop point.
    /// </summary>
    private const string Smooth = """
        "lead": { "wave": "triangle", "volume": 0.4, "envelope": { "attack": 0.01, "decay": 0.05, "sustain": 0.8, "release": 0.3 } },
        "pad": { "wave": "sine", "volume": 0.3, "pan": 0.5, "envelope": { "attack": 0.2, "decay": 0, "sustain": 1, "release": 0.5 } }
        """;

    /// <summary>
    /// The decays of 0.3 s and 0.6 s are longer than a row, so a hit on the last row is still
    /// sounding when the loop wraps.
    /// </summary>
    private const string Kit = """
        "drums": { "volume": 0.5, "kit": {
            "k": { "layers": [ { "wave": "sine", "frequency": 150, "frequencyEnd": 40, "envelope": { "attack": 0, "decay": 0.3, "sustain": 0, "hold": 0, "release": 0 } } ] },
            "c": { "layers": [ { "wave": "noise", "frequency": 9000, "envelope": { "attack": 0, "decay": 0.6, "sustain": 0, "hold": 0, "release": 0 } } ] } } }
        """;

    /// <summary>The largest step between neighbouring samples inside the clip, per channel.</summary>
    private static int MaxStep(AudioClip clip, int channel)
    {
        // Subtracting two shorts gives an int, so even a swing from -32768 to 32767 is measured
        // without overflow.
        int max = 0;
        for (int i = 1; i < clip.Samples; i++) max = Math.Max(max, Math.Abs(clip.GetSample(i, channel) - clip.GetSample(i - 1, channel)));
        return max;
    }

    /// <summary>
    /// The step heard when playback goes from the last frame back to the loop start, which lies
    /// after the intro if there is one.
    /// </summary>
    private static int WrapStep(AudioClip clip, int channel)
        => Math.Abs(clip.GetSample(clip.Samples - 1, channel) - clip.GetSample(clip.LoopStartFrame, channel));

    public static TheoryData<string, string, string, int> Loops() => new()
    {
        // A note held over the loop point, a pad that swells across it, and a release ringing over the end.
        { Smooth, "\"A\": { \"lead\": \"C4 - - - E4 - - - G4 - - - A4 - - -\", \"pad\": \"C3 - - - - - - - - - - - - - - -\" }", "[\"A\"]", 0 },
        { Smooth, "\"A\": { \"lead\": \"C4 - E4 - G4 - . . C5 - - - B4 - . .\", \"pad\": \"A2 - - - - - - - - - - - . . . .\" }", "[\"A\"]", 0 },
        // A cymbal and a kick on the last row ring into the head.
        { Smooth + "," + Kit, "\"A\": { \"lead\": \"C4 - - - - - - - - - - - - - - -\", \"drums\": \"k . . . . . . . . . . . . . . k+c\" }", "[\"A\"]", 0 },
        // An intro before the loop point.
        { Smooth + "," + Kit, "\"I\": { \"lead\": \"G3 - - - - - - -\", \"drums\": \"c . . . . . . c\" }, \"A\": { \"lead\": \"C4 - - - E4 - - -\", \"pad\": \"E3 - - - - - - -\", \"drums\": \"k . . . k . . .\" }", "[\"I\", \"A\", \"A\"]", 1 },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void The_loop_end_runs_into_the_loop_start_without_a_jump(string instruments, string patterns, string order, int loop)
    {
        var clip = Sequencer.Render(Track(instruments, patterns, order, loop), "loop");

        for (int ch = 0; ch < 2; ch++)
        {
            int wrap = WrapStep(clip, ch);
            // Smooth waves move at most a few hundred steps per sample; the join must be no worse than the music.
            Assert.True(wrap <= MaxStep(clip, ch), $"channel {ch}: join step {wrap} > largest inner step {MaxStep(clip, ch)}");
            // An absolute ceiling as well, because the noise in the kit can make the largest inner
            // step so big that the comparison above proves little.
            Assert.True(wrap < 1500, $"channel {ch}: join step {wrap}");
        }
    }

    [Fact]
    public void A_note_held_over_the_join_continues_instead_of_restarting_from_silence()
    {
        // The first pass starts its note from silence (the attack), while the loop's end is mid-note: played as
        // it is, the join would jump from the held note to 0. The head is the note's continuation instead.
        var track = Track(Smooth, "\"A\": { \"lead\": \"C#4 - - - - - - - - - - - - - - -\" }");
        var clip = Sequencer.Render(track, "held");
        int last = clip.GetSample(clip.Samples - 1);
        // Without a loud end the next check would prove nothing, since a silent clip also joins
        // without a step.
        Assert.True(Math.Abs(last) > 2000, $"the end is mid-note: {last}");
        Assert.True(Math.Abs(clip.GetSample(clip.LoopStartFrame) - last) < 600);
    }

    [Fact]
    public void Length_and_loop_point_follow_tempo_and_order()
    {
        var clip = Sequencer.Render(Track(Smooth, "\"I\": { \"lead\": \"C4 - - -\" }, \"A\": { \"lead\": \"C4 - - - - - - -\" }", "[\"I\", \"A\", \"A\"]", loop: 1, rate: 20000, tempo: 120), "len");
        // 120 bpm, 4 rows per beat → 0.125 s per row; 4 + 8 + 8 rows.
        Assert.Equal((2, 20000), (clip.Channels, clip.Frequency));
        // 20 rows × 0.125 s × 20,000 Hz = 50,000 frames.
        Assert.Equal(50000, clip.Samples);
        // Loop index 1 starts after the 4 rows of pattern I: 4 × 2500 frames = 10,000.
        Assert.Equal(10000, clip.LoopStartFrame);
    }

    [Fact]
    public void Rendering_is_deterministic()
    {
        var track = Track(Smooth + "," + Kit, "\"A\": { \"lead\": \"C4+E4+G4 - . . A3 - . .\", \"drums\": \"k c k c\" }");
        // The clip names differ on purpose: just the samples have to match.
        Assert.Equal(Sequencer.Render(track, "a").Data.ToArray(), Sequencer.Render(track, "b").Data.ToArray());
    }

    [Fact]
    public void Pan_places_a_channel_between_the_speakers()
    {
        var clip = Sequencer.Render(Track("\"x\": { \"wave\": \"sine\", \"pan\": 1, \"volume\": 0.5 }", "\"A\": { \"x\": \"A4 - - -\" }"), "pan");
        long left = 0, right = 0;
        for (int i = 0; i < clip.Samples; i++) { left += Math.Abs((int)clip.GetSample(i, 0)); right += Math.Abs((int)clip.GetSample(i, 1)); }
        // Left must stay under about a thousandth of right: a right total of 2,000,000 allows at
        // most 2000 on the left. The added 1 keeps the limit above zero when the division rounds
        // down to 0.
        Assert.True(left < right / 1000 + 1, $"left {left} right {right}");
    }

    /// <summary>
    /// The number is (octave + 1) × 12 plus the semitone above C, so Bb3 is 4 × 12 + 10 = 58 and
    /// C-1 is 0. Lower case is accepted. Null means no note: an unknown letter, a missing octave,
    /// or C10, which would be 132 and beyond MIDI's top note 127.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("c#4", 61)]
    [InlineData("Db4", 61)]
    [InlineData("Bb3", 58)]
    [InlineData("B3", 59)]
    [InlineData("C-1", 0)]
    [InlineData("H4", null)]
    [InlineData("C", null)]
    [InlineData("C#", null)]
    [InlineData("C10", null)]
    public void Note_names(string note, int? midi) => Assert.Equal(midi, Sequencer.NoteNumber(note));

    /// <summary>
    /// The third value is a piece of the expected message. Rows are counted from 1 there, so X4,
    /// the second entry, is in row 2. Bar lines alone make no rows, and the case with pattern B
    /// fails because the default order asks for A.
    /// </summary>
    public static TheoryData<string, string, string> BadTracks() => new()
    {
        { Smooth, "\"A\": { \"lead\": \"C4 X4 -\" }", "row 2: 'X4' is not a note" },
        { Smooth, "\"A\": { \"bass\": \"C4\" }", "channel 'bass', which has no instrument" },
        { Smooth + "," + Kit, "\"A\": { \"drums\": \"k s\" }", "'s' is not a sound of the kit" },
        { Smooth, "\"B\": { \"lead\": \"C4\" }", "pattern 'A', which does not exist" },
        { Smooth, "\"A\": { \"lead\": \"| |\" }", "has no rows" },
    };

    [Theory]
    [MemberData(nameof(BadTracks))]
    public void Unusable_tracks_are_refused_saying_where(string instruments, string patterns, string reason)
    {
        // Parsing and rendering both happen inside the lambda, so the error may come from either
        // stage.
        var e = Assert.Throws<AudioFormatException>(() => Sequencer.Render(Track(instruments, patterns), "t.json"));
        Assert.Contains("t.json", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
