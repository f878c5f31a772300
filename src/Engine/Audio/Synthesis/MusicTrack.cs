using System.Text.Json;

namespace Engine.Audio.Synthesis;

/// <summary>
/// A channel's sound in a music track: an oscillator with an envelope (attack, decay, sustain level, release;
/// a note sustains until the next note or rest), or a drum kit whose letters name one-shot sounds.
/// </summary>
public sealed record Instrument
{
    public Waveform Wave { get; init; } = Waveform.Square;
    public float Duty { get; init; } = 0.5f;
    public Envelope Envelope { get; init; } = new() { Attack = 0.005f, Decay = 0.1f, Sustain = 0.7f, Release = 0.08f };
    public float Volume { get; init; } = 0.3f;

    /// <summary>Stereo position, −1 (left) to 1 (right).</summary>
    public float Pan { get; init; }

    /// <summary>Vibrato in semitones and Hz, starting <see cref="VibratoDelay"/> seconds into each note.</summary>
    public float VibratoDepth { get; init; }
    public float VibratoRate { get; init; } = 5.5f;
    public float VibratoDelay { get; init; } = 0.15f;

    /// <summary>Each note starts this many semitones high and falls to its pitch over <see cref="PitchDropTime"/>.</summary>
    public float PitchDrop { get; init; }
    public float PitchDropTime { get; init; } = 0.05f;

    /// <summary>Seconds per note when a row plays a chord ("C4+E4+G4"), which is arpeggiated.</summary>
    public float ArpeggioStep { get; init; } = 1f / 50f;

    /// <summary>One-pole low-pass cut-off in Hz (null = open).</summary>
    public float? Lowpass { get; init; }

    /// <summary>Semitones added to every note.</summary>
    public int Transpose { get; init; }

    /// <summary>Seed of this channel's noise.</summary>
    public uint Seed { get; init; } = 7;

    /// <summary>For a drum channel: its sounds by the names the patterns use ("k", "s", "h"…).</summary>
    public Dictionary<string, SoundDefinition>? Kit { get; init; }
}

/// <summary>
/// A looping piece of music as note data: a tempo, channels (one per instrument), patterns of rows written as
/// text, an order list of patterns and the order entry the loop returns to. In a pattern each channel is a line
/// of space-separated rows: a note ("C4", "F#3", "Bb5"), a chord played as a fast arpeggio ("C4+E4+G4"),
/// "-" to hold what sounds, "." to release it; drum channels use their kit's names ("k", "s+h"). "|" marks bars
/// and is skipped.
/// </summary>
public sealed record MusicTrack
{
    /// <summary>Beats per minute.</summary>
    public float Tempo { get; init; } = 120f;

    /// <summary>Rows in one beat (4 = sixteenth notes).</summary>
    public int RowsPerBeat { get; init; } = 4;

    public int SampleRate { get; init; } = 44100;

    /// <summary>Gain of the whole mix.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>The channels, each with its instrument, by name.</summary>
    public Dictionary<string, Instrument> Instruments { get; init; } = new();

    /// <summary>Patterns by name: for each channel a line of rows.</summary>
    public Dictionary<string, Dictionary<string, string>> Patterns { get; init; } = new();

    /// <summary>Pattern names in playing order.</summary>
    public string[] Order { get; init; } = Array.Empty<string>();

    /// <summary>Index in <see cref="Order"/> where the loop starts again.</summary>
    public int Loop { get; init; }

    /// <summary>Seconds one row lasts.</summary>
    public double RowSeconds => 60.0 / (Tempo * RowsPerBeat);

    /// <summary>Reads a track from JSON; throws <see cref="AudioFormatException"/> naming <paramref name="source"/>.</summary>
    public static MusicTrack Parse(string json, string source)
    {
        MusicTrack? t;
        try { t = JsonSerializer.Deserialize<MusicTrack>(json, SoundDefinition.Json); }
        catch (JsonException e) { throw new AudioFormatException($"Music track '{source}' is not valid: {e.Message}"); }
        if (t is null) throw new AudioFormatException($"Music track '{source}' is empty");
        return t;
    }
}
