/*
 * Covers the path from a JSON sound definition to a mono clip, with expected lengths and levels
 * worked out from the envelope times. Def parses the text into a SoundDefinition and
 * Synthesizer.Render turns that into samples, which the tests measure by peak, level or zero
 * crossings. The last two tests stop at parsing. They separate definitions that are refused with
 * an exception from values that are corrected and reported in a list.
 */
using Engine.Audio;
using Engine.Audio.Synthesis;

namespace Engine.Tests.Audio;

public class SynthesizerTests
{
    private static SoundDefinition Def(string json) => SoundDefinition.Parse(json, "test.json");

    [Theory]
    [InlineData("square")]
    [InlineData("triangle")]
    [InlineData("saw")]
    [InlineData("sine")]
    [InlineData("noise")]
    public void Each_wave_renders_a_mono_16_bit_clip_of_the_envelope_length_that_ends_silent(string wave)
    {
        var def = Def($$"""
            { "sampleRate": 22050, "layers": [ { "wave": "{{wave}}", "frequency": 300, "volume": 0.8,
            "envelope": { "attack": 0.01, "decay": 0.02, "sustain": 0.5, "hold": 0.05, "release": 0.02 } } ] }
            """);

        var clip = Synthesizer.Render(def, "w");

        Assert.Equal((1, 22050), (clip.Channels, clip.Frequency));
        // Attack, decay, hold and release add up to 0.01 + 0.02 + 0.05 + 0.02 = 0.1 s, which is
        // 2205 samples. Sustain is a level and adds no time.
        Assert.Equal((int)Math.Ceiling(0.1 * 22050), clip.Samples);
        var d = clip.Data;
        int peak = 0;
        foreach (var s in d) peak = Math.Max(peak, Math.Abs((int)s));
        Assert.InRange(peak, 8000, 32767);           // audible, not clipped to nothing
        Assert.True(Math.Abs((int)d[0]) < 200);       // starts from silence (attack)
        Assert.True(Math.Abs((int)d[^1]) < 400);      // and ends there (release)
    }

    [Fact]
    public void Rendering_is_deterministic_and_the_noise_seed_decides_the_noise()
    {
        const string json = """
            { "layers": [ { "wave": "noise", "frequency": 8000, "seed": 42, "envelope": { "hold": 0.1 } },
            { "wave": "square", "duty": 0.125, "frequency": 220, "frequencyEnd": 880, "vibratoDepth": 0.5, "arpeggio": [0, 7], "lowpass": 3000 } ] }
            """;
        var a = Synthesizer.Render(Def(json), "a").Data.ToArray();
        var b = Synthesizer.Render(Def(json), "b").Data.ToArray();
        // Changes the seed and nothing else. The search text must match the JSON above to the
        // letter, or the replacement does nothing and the last assertion fails.
        var c = Synthesizer.Render(Def(json.Replace("\"seed\": 42", "\"seed\": 43")), "c").Data.ToArray();

        // Each render parses the JSON afresh, so equality also shows that no random state carries
        // over from one render to the next.
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Layers_mix_and_delays_lengthen_the_sound()
    {
        // At 10,000 Hz a millisecond is 10 samples, which keeps the positions below easy to read:
        // the first layer ends at 1010 and the second starts at 2000.
        var def = Def("""
            { "sampleRate": 10000, "layers": [ { "wave": "sine", "envelope": { "attack": 0, "decay": 0, "hold": 0.1, "release": 0 } },
            { "wave": "sine", "delay": 0.2, "envelope": { "attack": 0, "decay": 0, "hold": 0.1, "release": 0 } } ] }
            """);
        var clip = Synthesizer.Render(def, "two");
        Assert.Equal(3010, clip.Samples); // 0.2 s delay + 0.1 s hold + the 1 ms attack every sound has
        // Root mean square over samples from (included) to to (excluded).
        double Rms(int from, int to) { double s = 0; for (int i = from; i < to; i++) s += Math.Pow(clip.GetSample(i), 2); return Math.Sqrt(s / (to - from)); }
        Assert.True(Rms(0, 1000) > 1000);
        // The window keeps 40 samples clear of the first layer's end and 50 clear of the second's
        // start, so neither edge leaks into the measurement.
        Assert.True(Rms(1050, 1950) < 1);   // the gap between the layers is silent
        Assert.True(Rms(2000, 3000) > 1000);
    }

    [Fact]
    public void A_slide_ends_at_its_target_frequency()
    {
        var def = Def("""
            { "sampleRate": 40000, "layers": [ { "wave": "sine", "frequency": 200, "frequencyEnd": 800, "slideSeconds": 0.1,
            "envelope": { "attack": 0, "decay": 0, "sustain": 1, "hold": 0.5, "release": 0 } } ] }
            """);
        var clip = Synthesizer.Render(def, "slide");
        // Zero crossings over the last 0.2 s, long after the slide: 800 Hz → 160 cycles → 320 crossings.
        int crossings = 0;
        // Looks at 0.3 s to 0.5 s, while the slide is over at 0.1 s. Zero counts as positive, so a
        // run such as -1, 0, 1 is one crossing and not two. The tolerance of 4 crossings is about
        // 10 Hz.
        for (int i = 12001; i < 20000; i++) if ((clip.GetSample(i - 1) < 0) != (clip.GetSample(i) < 0)) crossings++;
        Assert.InRange(crossings, 316, 324);
    }

    /// <summary>
    /// Pairs of JSON and a piece of the expected message. An envelope with all four times at zero
    /// is refused, although a sound with a zero attack and some hold is given a 1 ms attack when
    /// rendered.
    /// </summary>
    public static TheoryData<string, string> BadDefinitions() => new()
    {
        { "{ \"layers\": [] }", "no layers" },
        { "{ \"layers\": [ { \"wave\": \"organ\" } ] }", "not valid" },
        { "{ \"layers\": [ { \"wav\": \"sine\" } ] }", "not valid" },                   // a misspelt field is an error, not ignored
        { "[1, 2]", "not valid" },
        { "{ \"layers\": [ { \"wave\": \"square\", \"envelope\": { \"attack\": 0, \"decay\": 0, \"hold\": 0, \"release\": 0 } } ] }", "lasts no time" },
        { "{ \"layers\": [ { \"wave\": \"square\", \"envelope\": { \"hold\": 60 } } ] }", "at most 30 s" },
        { "{ \"layers\": [ { \"frequency\": 440 } ] }", "Wave" },                      // a layer that lost its wave shape
    };

    [Theory]
    [MemberData(nameof(BadDefinitions))]
    public void Unusable_definitions_are_refused_with_the_file_name(string json, string reason)
    {
        // Parse itself must throw, so an unusable definition never reaches the renderer.
        var e = Assert.Throws<AudioFormatException>(() => SoundDefinition.Parse(json, "broken.json"));
        Assert.Contains("broken.json", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Out_of_range_values_are_corrected_and_reported()
    {
        var problems = new List<string>();
        // Passing a list collects one message per corrected value. Nothing is thrown here, unlike
        // for the definitions above.
        var def = SoundDefinition.Parse("""{ "sampleRate": 96000, "layers": [ { "wave": "square", "duty": 2, "frequency": -5, "envelope": { "attack": -1, "sustain": 3 } } ] }""", "odd.json", problems);

        Assert.Equal(44100, def.SampleRate);
        var layer = def.Layers[0];
        // Duty, attack and sustain move to the nearest limit, but a frequency of -5 becomes 440.
        Assert.Equal((0.95f, 440f, 0f, 1f), (layer.Duty, layer.Frequency, layer.Envelope.Attack, layer.Envelope.Sustain));
        // Five values were out of range: sample rate, duty, frequency, attack and sustain.
        Assert.Equal(5, problems.Count);
        Assert.All(problems, p => Assert.Contains("odd.json", p));
    }
}
