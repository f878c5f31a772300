/*
 * Turns a track's note text into one stereo 16-bit clip in two stages. Compile checks the track
 * and, through ParseLine and NoteNumber, flattens its patterns into one row array per channel, all
 * equally long. Render then places those rows on a shared table of frame positions and has
 * RenderMelodic or RenderKit fill a mono buffer for each channel, which it pans onto a melodic or
 * a drum bus. Only after all channels are summed does it blend the loop's joins, add the buses and
 * write the samples. Settings that cannot be rendered throw AudioFormatException, while milder
 * trouble is added to the problems list and rendering goes on.
 */
using System.Buffers.Binary;

namespace Engine.Audio.Synthesis;

/// <summary>
/// Renders music tracks to looping stereo clips. Melodic channels are monophonic and continuous: a new note takes
/// over the oscillator's phase and the envelope's current level, so notes change without clicks. The loop joins
/// without a click: the music is rendered a little past its end (into the start of the next pass), and the
/// head of the loop is cross-faded from that continuation into the first pass, so the sample after the last one
/// is the one the music would really have played; drum sounds ringing past the end are folded back into the
/// head exactly.
/// </summary>
public static class Sequencer
{
    /// <summary>Length of the cross-fade at the loop's head, seconds.</summary>
    public const double CrossfadeSeconds = 0.015;

    /// <summary>
    /// Hold must keep the value 0: Compile fills its row arrays only where a line has text and
    /// relies on untouched rows being holds.
    /// </summary>
    private enum RowKind : byte { Hold, Off, Note }

    /// <summary>
    /// One step of one channel. A note row carries Frequencies on a melodic channel or Hits on a
    /// kit channel, never both; hold and off rows carry neither.
    /// </summary>
    private readonly struct Row
    {
        public readonly RowKind Kind;
        /// <summary>
        /// In Hz, transposition included; more than one entry is a chord, which RenderMelodic
        /// cycles through.
        /// </summary>
        public readonly double[]? Frequencies;
        public readonly SoundDefinition[]? Hits;
        public Row(RowKind kind, double[]? freqs = null, SoundDefinition[]? hits = null) { Kind = kind; Frequencies = freqs; Hits = hits; }
    }

    private sealed class Channel
    {
        public required string Name;
        public required Instrument Instrument;
        public required Row[] Rows; // the whole order list, row after row
    }

    /// <summary>Renders a track to a clip whose <see cref="AudioClip.LoopStartFrame"/> is the loop point.</summary>
    public static AudioClip Render(MusicTrack track, string name, List<string>? problems = null)
    {
        // Without a caller's list the warnings go to a temporary one and are lost; errors still
        // throw.
        problems ??= new List<string>();
        var (channels, totalRows, loopRow) = Compile(track, name, problems);
        int rate = track.SampleRate;
        double rowSeconds = track.RowSeconds;
        // Each boundary is rounded from the track's start, not added to the previous one, so
        // rounding errors never build up. At 120 beats, 4 rows per beat and 44100 Hz a row is
        // 5512.5 frames: row 1 starts at 5512 and row 2 at exactly 11025.
        long RowStart(int r) => (long)Math.Round(r * rowSeconds * rate);

        int end = (int)RowStart(totalRows);
        int loopStart = (int)RowStart(loopRow);
        int loopLength = end - loopStart;
        // At 44100 Hz this is 661 frames. The limit of a quarter of the loop keeps the blended
        // head and the loop's last moments, which the intro blend reads, from overlapping in very
        // short loops.
        int fade = (int)Math.Min(CrossfadeSeconds * rate, loopLength / 4);
        int loopRows = totalRows - loopRow;

        // Row boundaries of the first pass, then of the loop played again (exactly one loop length later).
        int extraRows = 0;
        while (extraRows < loopRows && RowStart(loopRow + extraRows) - loopStart < fade) extraRows++;
        // One entry more than there are rows, since a row's end is read from the next entry.
        var starts = new long[totalRows + extraRows + 1];
        for (int r = 0; r <= totalRows; r++) starts[r] = RowStart(r);
        for (int k = 1; k <= extraRows; k++) starts[totalRows + k] = end + (RowStart(loopRow + k) - loopStart);

        // Melodic channels and drums go on separate buses: only the melodic one is cross-faded, the drums are
        // already exactly periodic.
        var melL = new float[end + fade];
        var melR = new float[end + fade];
        var kitL = new float[end];
        var kitR = new float[end];
        var mono = new float[end + fade];
        foreach (var ch in channels)
        {
            // The buffer is shared by all channels and the renderers add to it, so the previous
            // channel must be wiped first.
            Array.Clear(mono);
            bool isKit = ch.Instrument.Kit is not null;
            if (isKit) RenderKit(ch, mono, starts, totalRows, loopStart, end, rate);
            else RenderMelodic(ch, mono, starts, totalRows, loopRow, extraRows, end + fade, rate);
            float pan = Math.Clamp(ch.Instrument.Pan, -1f, 1f);
            // Equal-power panning scaled by √2, so a centred channel keeps gain 1 on both sides,
            // while one panned hard left gets about 1.414 on the left and 0 on the right.
            double angle = (pan + 1) * Math.PI / 4;
            float gl = (float)(Math.Cos(angle) * Math.Sqrt(2)), gr = (float)(Math.Sin(angle) * Math.Sqrt(2));
            var (l, r) = isKit ? (kitL, kitR) : (melL, melR);
            for (int i = 0; i < l.Length; i++) { l[i] += mono[i] * gl; r[i] += mono[i] * gr; }
        }

        // The loop's head starts as the continuation of its end and turns into the first pass. With an intro, the
        // intro's last moments turn into the loop's last moments the same way, so entering the loop is as smooth.
        var introEnd = new float[2 * fade];
        // Skipped when the intro is shorter than the fade, or absent, as there would be no room
        // before the loop point.
        if (loopStart >= fade)
            for (int i = 0; i < fade; i++)
            {
                // The weight reaches 1 on the last frame, so the frame before the loop point
                // equals the loop's own last frame and both ways into the head sound alike.
                float w = (float)(i + 1) / fade;
                introEnd[2 * i] = melL[loopStart - fade + i] * (1 - w) + melL[end - fade + i] * w;
                introEnd[2 * i + 1] = melR[loopStart - fade + i] * (1 - w) + melR[end - fade + i] * w;
            }
        for (int i = 0; i < fade; i++)
        {
            // The weight starts at 0, so the head's first frame is exactly the one rendered at the
            // end position; from there the first pass takes over.
            float w = (float)i / fade;
            melL[loopStart + i] = melL[end + i] * (1 - w) + melL[loopStart + i] * w;
            melR[loopStart + i] = melR[end + i] * (1 - w) + melR[loopStart + i] * w;
        }
        if (loopStart >= fade)
            for (int i = 0; i < fade; i++) { melL[loopStart - fade + i] = introEnd[2 * i]; melR[loopStart - fade + i] = introEnd[2 * i + 1]; }

        // Straight to the clip's 16-bit samples: a float copy of the whole stereo track would double what a render
        // holds at its peak.
        float gain = track.Volume;
        // Four bytes per frame: two channels of 16 bits, left first.
        var pcm = new byte[end * 4];
        float peak = 0;
        for (int i = 0; i < end; i++)
        {
            float l = (melL[i] + kitL[i]) * gain, r = (melR[i] + kitR[i]) * gain;
            // Measured before clamping, so the warning can tell how far the mix goes over full
            // scale.
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
            BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(4 * i, 2), AudioClip.FloatToPcm(Math.Clamp(l, -1f, 1f)));
            BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(4 * i + 2, 2), AudioClip.FloatToPcm(Math.Clamp(r, -1f, 1f)));
        }
        if (peak > 1f) problems.Add($"{name}: the mix peaks at {peak:0.00} and is clipped; lower the volumes");
        var clip = AudioClip.FromPcmBytes(name, pcm, 2, rate);
        clip.LoopStartFrame = loopStart;
        return clip;
    }

    /// <summary>
    /// Adds one melodic channel to the mono buffer. Oscillator, filter, level and stage live
    /// outside the row loop and carry over from row to row and into the extra rows, which is what
    /// makes the rendered continuation follow on from the end without a break.
    /// </summary>
    private static void RenderMelodic(Channel ch, float[] mono, long[] starts, int totalRows, int loopRow, int extraRows, int limit, int rate)
    {
        var ins = ch.Instrument;
        var env = ins.Envelope;
        var osc = new Oscillator(ins.Seed);
        var filter = new OnePole();
        // A coefficient of 1 makes the filter pass its input unchanged.
        double lp = ins.Lowpass is float f && f > 0 ? OnePole.Coefficient(f, rate) : 1;
        double dt = 1.0 / rate;
        double level = 0, noteTime = 0;
        int stage = 0; // 0 silent, 1 attack, 2 decay, 3 sustain, 4 release
        double[]? freqs = null;
        int loopRows = totalRows - loopRow;

        for (int r = 0; r < totalRows + extraRows; r++)
        {
            var row = ch.Rows[r < totalRows ? r : loopRow + (r - totalRows) % loopRows];
            // The level is deliberately left alone: the attack climbs from wherever it is, so a
            // note arriving at 0.7 needs only 30% of the attack time. Resetting the note time
            // restarts arpeggio, pitch drop and vibrato delay.
            if (row.Kind == RowKind.Note) { freqs = row.Frequencies; stage = 1; noteTime = 0; }
            else if (row.Kind == RowKind.Off && stage != 0) stage = 4;

            long from = starts[r], to = Math.Min(starts[r + 1], limit);
            for (long i = from; i < to; i++)
            {
                switch (stage)
                {
                    case 1:
                        level += dt / env.EffectiveAttack;
                        if (level >= 1) { level = 1; stage = env.Decay > 0 ? 2 : 3; }
                        break;
                    case 2:
                        // Falls from 1 to the sustain level in Decay seconds. The attack enters
                        // this stage only when Decay is above 0, so the division is valid.
                        level -= (1 - env.Sustain) * dt / env.Decay;
                        if (level <= env.Sustain) { level = env.Sustain; stage = 3; }
                        break;
                    case 4:
                        // Release is the time from full level to silence, so a lower level ends
                        // sooner: from 0.7 with a release of 0.08 s it takes 56 ms. Zero cuts at
                        // once.
                        level = env.Release > 0 ? level - dt / env.Release : 0;
                        if (level <= 0) { level = 0; stage = 0; }
                        break;
                }
                // Before the first note and after a finished release nothing is written and the
                // oscillator stands still, keeping its phase for the next note.
                if (stage == 0 && level == 0 || freqs is null) { noteTime += dt; continue; }

                // With a step of 0.02 s, a three-note chord plays its third note at 0.05 s and is
                // back on its first at 0.07 s.
                double freq = freqs.Length == 1 ? freqs[0] : freqs[(int)(noteTime / ins.ArpeggioStep) % freqs.Length];
                double semis = 0;
                // The drop shrinks linearly in semitones: 12 semitones over 0.05 s still add 6
                // after 0.025 s.
                if (ins.PitchDrop != 0 && noteTime < ins.PitchDropTime) semis += ins.PitchDrop * (1 - noteTime / ins.PitchDropTime);
                if (ins.VibratoDepth != 0 && noteTime > ins.VibratoDelay)
                    semis += ins.VibratoDepth * Math.Sin(2 * Math.PI * ins.VibratoRate * (noteTime - ins.VibratoDelay));
                if (semis != 0) freq *= Math.Pow(2, semis / 12);
                // The frequency is held to half the sample rate, so the phase moves at most half a
                // cycle per sample.
                double v = osc.Next(ins.Wave, Math.Min(freq, rate / 2.0) / rate, ins.Duty);
                v = filter.Process(v, lp, 0);
                mono[i] += (float)(v * level * ins.Volume);
                noteTime += dt;
            }
        }
    }

    /// <summary>
    /// Adds one drum channel to the mono buffer, up to the end position only. Each hit is an
    /// independent one-shot that mixes with those still ringing, so hold rows need no work.
    /// </summary>
    private static void RenderKit(Channel ch, float[] mono, long[] starts, int totalRows, int loopStart, int end, int rate)
    {
        // Keeps each synthesised sound for the channel's later hits, so repeated drums are
        // rendered once.
        var rendered = new Dictionary<SoundDefinition, float[]>();
        int loopLength = end - loopStart;
        float gain = ch.Instrument.Volume;
        // Hits of the intro stop at the loop point (with a short fade) so they never sound again in the loop.
        int introFade = Math.Min(loopStart, rate / 200);
        var intro = loopStart > 0 ? new float[loopStart] : Array.Empty<float>();
        for (int r = 0; r < totalRows; r++)
        {
            var hits = ch.Rows[r].Hits;
            if (hits is null) continue;
            int at = (int)starts[r];
            foreach (var def in hits)
            {
                if (!rendered.TryGetValue(def, out var sound)) rendered[def] = sound = Synthesizer.RenderSamples(def, rate);
                for (int i = 0; i < sound.Length; i++)
                {
                    int p = at + i;
                    float v = sound[i] * gain;
                    if (at < loopStart)
                    {
                        // A hit is sorted by where it starts: one from the intro is cut here, even
                        // if it would ring on into the loop.
                        if (p >= loopStart) break;
                        intro[p] += v;
                    }
                    else
                    {
                        // Past the end the sound carries on into the loop's head, as it does when the loop wraps.
                        if (p >= end) p = loopStart + (p - end) % loopLength;
                        mono[p] += v;
                    }
                }
            }
        }
        for (int i = 0; i < intro.Length; i++)
        {
            // At 44100 Hz the fade is 220 frames, going from 220/221 down to 1/221 on the last
            // frame before the loop point.
            float w = i >= loopStart - introFade ? (float)(loopStart - i) / (introFade + 1) : 1f;
            mono[i] += intro[i] * w;
        }
    }

    // --- reading the note text ----------------------------------------------------------------------------------

    private static (List<Channel> channels, int totalRows, int loopRow) Compile(MusicTrack track, string name, List<string> problems)
    {
        // The finite check is needed because NaN would pass both comparisons. Together with the
        // row limit this keeps a row at 9.375 ms or longer.
        if (!float.IsFinite(track.Tempo) || track.Tempo < 20 || track.Tempo > 400)
            throw new AudioFormatException($"Music track '{name}': tempo {track.Tempo} is outside 20–400 beats per minute");
        if (track.RowsPerBeat < 1 || track.RowsPerBeat > 16)
            throw new AudioFormatException($"Music track '{name}': {track.RowsPerBeat} rows per beat (1–16 are allowed)");
        if (track.SampleRate < AudioClip.MinFrequency || track.SampleRate > AudioClip.MaxFrequency)
            throw new AudioFormatException($"Music track '{name}': sample rate {track.SampleRate} Hz is outside {AudioClip.MinFrequency}–{AudioClip.MaxFrequency} Hz");
        if (track.Instruments is null || track.Instruments.Count == 0) throw new AudioFormatException($"Music track '{name}' has no instruments");
        if (track.Order is null || track.Order.Length == 0) throw new AudioFormatException($"Music track '{name}' has an empty order list");
        if (track.Patterns is null) throw new AudioFormatException($"Music track '{name}' has no patterns");

        // Holds the definitions returned by Checked; ParseLine takes its sounds from here, not
        // from the instrument's own kit.
        var kits = new Dictionary<string, Dictionary<string, SoundDefinition>>();
        foreach (var (chName, ins) in track.Instruments)
        {
            if (ins is null) throw new AudioFormatException($"Music track '{name}': instrument '{chName}' is empty");
            if (ins.Kit is null) continue;
            var kit = new Dictionary<string, SoundDefinition>(StringComparer.Ordinal);
            foreach (var (key, def) in ins.Kit)
            {
                if (def is null) throw new AudioFormatException($"Music track '{name}': kit sound '{key}' of '{chName}' is empty");
                kit[key] = def.Checked($"{name} kit '{chName}' sound '{key}'", problems);
            }
            kits[chName] = kit;
        }

        // Each pattern's rows per channel.
        var parsed = new Dictionary<string, (int rows, Dictionary<string, Row[]> lines)>();
        // Patterns are parsed whether or not the order list uses them, so a bad note in an unused
        // one still throws.
        foreach (var (patName, lines) in track.Patterns)
        {
            var perChannel = new Dictionary<string, Row[]>();
            int rows = 0;
            foreach (var (chName, text) in lines ?? new())
            {
                if (!track.Instruments.ContainsKey(chName))
                    throw new AudioFormatException($"Music track '{name}': pattern '{patName}' plays channel '{chName}', which has no instrument");
                var r = ParseLine(text ?? "", track.Instruments[chName], kits.GetValueOrDefault(chName), $"{name} pattern '{patName}' channel '{chName}'");
                perChannel[chName] = r;
                rows = Math.Max(rows, r.Length);
            }
            foreach (var (chName, r) in perChannel)
                if (r.Length != rows) problems.Add($"{name}: pattern '{patName}' channel '{chName}' has {r.Length} rows of {rows}; the rest hold");
            // Also catches a pattern without any lines. With at least one row in each pattern, the
            // loop always has some length.
            if (rows == 0) throw new AudioFormatException($"Music track '{name}': pattern '{patName}' has no rows");
            parsed[patName] = (rows, perChannel);
        }

        int loopIndex = track.Loop;
        if (loopIndex < 0 || loopIndex >= track.Order.Length)
        {
            problems.Add($"{name}: loop entry {track.Loop} is outside the order list; the loop starts at the beginning");
            loopIndex = 0;
        }
        int total = 0, loopRow = 0;
        for (int o = 0; o < track.Order.Length; o++)
        {
            if (!parsed.TryGetValue(track.Order[o] ?? "", out var p))
                throw new AudioFormatException($"Music track '{name}': the order list names pattern '{track.Order[o]}', which does not exist");
            // Turns the loop's order index into a row: with patterns of 16, 32 and 16 rows and a
            // loop index of 1, the loop starts at row 16 of 64.
            if (o == loopIndex) loopRow = total;
            total += p.rows;
        }

        var channels = new List<Channel>();
        foreach (var (chName, ins) in track.Instruments)
        {
            var rows = new Row[total];
            int at = 0;
            foreach (var patName in track.Order)
            {
                var (n, lines) = parsed[patName];
                if (lines.TryGetValue(chName, out var line))
                    for (int i = 0; i < line.Length; i++) rows[at + i] = line[i];
                else if (ins.Kit is null) rows[at] = new Row(RowKind.Off); // a pattern without this channel rests it
                at += n;
            }
            channels.Add(new Channel { Name = chName, Instrument = ins, Rows = rows });
        }
        return (channels, total, loopRow);
    }

    private static Row[] ParseLine(string text, Instrument ins, Dictionary<string, SoundDefinition>? kit, string where)
    {
        // A null separator splits on any white space; the cast picks the character overload.
        var tokens = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var rows = new List<Row>(tokens.Length);
        foreach (var token in tokens)
        {
            if (token == "|") continue;
            if (token == "-") { rows.Add(new Row(RowKind.Hold)); continue; }
            // Drum sounds play to their own end, so on a kit channel a release means nothing and
            // counts as a hold.
            if (token == ".") { rows.Add(new Row(kit is null ? RowKind.Off : RowKind.Hold)); continue; }
            var parts = token.Split('+');
            if (kit is not null)
            {
                var hits = new SoundDefinition[parts.Length];
                // Row numbers in the messages count from 1 within the line and leave out bar
                // marks.
                for (int i = 0; i < parts.Length; i++)
                    if (!kit.TryGetValue(parts[i], out hits[i]!))
                        throw new AudioFormatException($"Music track {where}, row {rows.Count + 1}: '{parts[i]}' is not a sound of the kit ({string.Join(", ", kit.Keys)})");
                rows.Add(new Row(RowKind.Note, hits: hits));
                continue;
            }
            var freqs = new double[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                int? midi = NoteNumber(parts[i]);
                if (midi is null) throw new AudioFormatException($"Music track {where}, row {rows.Count + 1}: '{parts[i]}' is not a note (like C4, F#3, Bb5), '-' or '.'");
                // Equal temperament around A4 = 69 = 440 Hz: C4 is 60, nine semitones lower, which
                // gives about 261.6 Hz.
                freqs[i] = 440.0 * Math.Pow(2, (midi.Value + ins.Transpose - 69) / 12.0);
            }
            rows.Add(new Row(RowKind.Note, freqs));
        }
        return rows.ToArray();
    }

    /// <summary>The MIDI number of a note name ("A4" = 69, "C4" = 60, "F#3", "Bb5"), or null.</summary>
    public static int? NoteNumber(string note)
    {
        if (note.Length < 2) return null;
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semitone < 0) return null;
        int i = 1;
        // Accidentals may cross the octave: "Cb4" gives 59, the same as "B3", and "B#4" gives 72,
        // the same as "C5".
        if (note[i] == '#') { semitone++; i++; }
        else if (note[i] == 'b' && note.Length > 2) { semitone--; i++; }
        // The sign is allowed for octave −1. A name with no octave, such as "C#", leaves nothing
        // to parse and returns null.
        if (!int.TryParse(note.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)) return null;
        if (octave < -1 || octave > 9) return null;
        // Octave −1 starts at number 0, hence the added 1: "Bb5" is 6 × 12 + 10 = 82.
        return (octave + 1) * 12 + semitone;
    }
}
