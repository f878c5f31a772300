/*
 * Collects RGBA frames and encodes them as one looping GIF. Add only checks and stores; Encode
 * does the work once the frames are in, because the shared palette needs the colour counts of all
 * of them. It turns each frame into palette indices, finds the rectangle that differs from the
 * previous frame, blanks unchanged pixels with the transparent index and packs the result with
 * WriteLzw. Comparisons are made on indices, not on RGBA values.
 */
namespace TrailerBuilder;

/// <summary>
/// Writes an animated GIF (89a, looping) from RGBA frames of one size. The game's pictures use a few dozen colours,
/// so one global palette holds them exactly; should a frame bring more than 255, the rarest fold into the nearest
/// kept colour. Frames after the first store only the rectangle that changed, with unchanged pixels transparent.
/// </summary>
public sealed class GifWriter
{
    /// <summary>
    /// BuildPalette hands out indices 0 to 254 at most, so this one never stands for a real colour.
    /// </summary>
    private const int Transparent = 255;
    private readonly int width, height;
    private readonly List<byte[]> frames = new();
    private readonly List<int> delaysCs = new();

    public GifWriter(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public int FrameCount => frames.Count;

    /// <summary>Adds a frame (RGBA, row by row from the top) shown for <paramref name="delayMs"/>.</summary>
    public void Add(byte[] rgba, int delayMs)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("frame size differs from the trailer's");
        // The array is kept, not copied, so the caller must pass a fresh one for each frame and
        // leave it unchanged until Encode.
        frames.Add(rgba);
        // GIF counts time in hundredths of a second. The delay is rounded to the nearest one, with
        // a floor of 2: 83 ms becomes 8, and 4 ms becomes 2.
        delaysCs.Add(Math.Max(2, (delayMs + 5) / 10));
    }

    public byte[] Encode()
    {
        var (palette, lookup) = BuildPalette();
        using var output = new MemoryStream();
        var w = new BinaryWriter(output);
        w.Write("GIF89a"u8);
        w.Write((ushort)width);
        w.Write((ushort)height);
        w.Write((byte)0xF7);          // global table of 256 entries
        w.Write((byte)0);
        w.Write((byte)0);
        for (int i = 0; i < 256; i++)
        {
            // The header promises 256 entries, so unused slots are filled with black to keep the
            // data that follows in place.
            uint c = i < palette.Count ? palette[i] : 0;
            w.Write((byte)(c >> 16)); w.Write((byte)(c >> 8)); w.Write((byte)c);
        }
        // Loop for ever.
        w.Write(new byte[] { 0x21, 0xFF, 0x0B });
        w.Write("NETSCAPE2.0"u8);
        w.Write(new byte[] { 3, 1, 0, 0, 0 });

        byte[]? previous = null;
        for (int f = 0; f < frames.Count; f++)
        {
            var indices = Index(frames[f], lookup);
            var (x0, y0, x1, y1) = previous is null ? (0, 0, width - 1, height - 1) : Changed(indices, previous);
            if (x1 < x0) (x0, y0, x1, y1) = (0, 0, 0, 0);   // nothing changed: a one-pixel frame keeps the timing
            int fw = x1 - x0 + 1, fh = y1 - y0 + 1;
            var part = new byte[fw * fh];
            for (int y = 0; y < fh; y++)
            for (int x = 0; x < fw; x++)
            {
                int i = (y0 + y) * width + x0 + x;
                // Compares with the full index picture of the frame before, not with the part
                // written for it, which may hold transparent pixels.
                part[y * fw + x] = previous is not null && previous[i] == indices[i] ? (byte)Transparent : indices[i];
            }
            // Graphic control: keep the previous picture under this one, index 255 transparent.
            w.Write(new byte[] { 0x21, 0xF9, 4, 0x05 });
            w.Write((ushort)delaysCs[f]);
            w.Write((byte)Transparent);
            w.Write((byte)0);
            w.Write((byte)0x2C);
            w.Write((ushort)x0); w.Write((ushort)y0); w.Write((ushort)fw); w.Write((ushort)fh);
            w.Write((byte)0);
            WriteLzw(w, part);
            // Keeps the whole frame's indices, since the next comparison covers the full picture.
            previous = indices;
        }
        w.Write((byte)0x3B);
        w.Flush();
        return output.ToArray();
    }

    private (List<uint> palette, Dictionary<uint, byte> lookup) BuildPalette()
    {
        var counts = new Dictionary<uint, long>();
        foreach (var frame in frames)
            for (int i = 0; i < frame.Length; i += 4)
            {
                // Alpha is left out here and in Index, so pixels that differ only in alpha share
                // one entry.
                uint c = (uint)(frame[i] << 16 | frame[i + 1] << 8 | frame[i + 2]);
                counts[c] = counts.TryGetValue(c, out long n) ? n + 1 : 1;
            }
        var palette = counts.OrderByDescending(kv => kv.Value).Take(255).Select(kv => kv.Key).ToList();
        var lookup = new Dictionary<uint, byte>();
        for (int i = 0; i < palette.Count; i++) lookup[palette[i]] = (byte)i;
        // Gives each leftover colour an entry too, so the lookup in Index finds a key for every
        // pixel.
        foreach (var c in counts.Keys)
            if (!lookup.ContainsKey(c)) lookup[c] = Nearest(palette, c);
        return (palette, lookup);
    }

    private static byte Nearest(List<uint> palette, uint c)
    {
        int best = 0; long bestD = long.MaxValue;
        for (int i = 0; i < palette.Count; i++)
        {
            // Squared distance over red, green and blue. The signed casts matter, as uint
            // subtraction would wrap below zero. On a tie the lower index wins, which is the
            // colour at least as common.
            long dr = (int)(palette[i] >> 16 & 255) - (int)(c >> 16 & 255), dg = (int)(palette[i] >> 8 & 255) - (int)(c >> 8 & 255), db = (int)(palette[i] & 255) - (int)(c & 255);
            long d = dr * dr + dg * dg + db * db;
            if (d < bestD) { bestD = d; best = i; }
        }
        return (byte)best;
    }

    private byte[] Index(byte[] rgba, Dictionary<uint, byte> lookup)
    {
        var result = new byte[width * height];
        for (int i = 0; i < result.Length; i++)
            result[i] = lookup[(uint)(rgba[i * 4] << 16 | rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2])];
        return result;
    }

    private (int, int, int, int) Changed(byte[] now, byte[] before)
    {
        // The bounds start inverted, so with no difference x1 stays -1, below x0; Encode tests for
        // exactly that. Otherwise they are inclusive on all sides.
        int x0 = width, y0 = height, x1 = -1, y1 = -1;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int i = y * width + x;
            if (now[i] == before[i]) continue;
            if (x < x0) x0 = x; if (x > x1) x1 = x;
            if (y < y0) y0 = y; if (y > y1) y1 = y;
        }
        return (x0, y0, x1, y1);
    }

    /// <summary>Variable-width LZW of 8-bit indices, in sub-blocks of up to 255 bytes.</summary>
    private static void WriteLzw(BinaryWriter w, byte[] data)
    {
        // Codes 0 to 255 are the indices themselves, so the first free code is 258. Pixels 7, 7, 7
        // give clear, 7, 258, end: the first pair is stored as 258 and then matched by the last
        // two pixels.
        const int minCodeSize = 8, clear = 256, end = 257, maxCode = 4095;
        w.Write((byte)minCodeSize);
        var blocks = new List<byte>();
        int bitBuffer = 0, bitCount = 0, codeSize = minCodeSize + 1, next = end + 1;
        var table = new Dictionary<int, int>();
        void Emit(int code)
        {
            // Codes are packed lowest bit first. The opening clear code, 256 in 9 bits, writes a
            // byte 0 and leaves a single 1 bit for the next code to join.
            bitBuffer |= code << bitCount;
            bitCount += codeSize;
            while (bitCount >= 8) { blocks.Add((byte)bitBuffer); bitBuffer >>= 8; bitCount -= 8; }
        }
        Emit(clear);
        int prefix = data.Length > 0 ? data[0] : 0;
        for (int i = 1; i < data.Length; i++)
        {
            // A prefix is at most 4095, so shifting it by 8 leaves room for the pixel and makes
            // each pair a distinct key.
            int key = prefix << 8 | data[i];
            if (table.TryGetValue(key, out int code)) { prefix = code; continue; }
            Emit(prefix);
            if (next <= maxCode)
            {
                table[key] = next++;
                // The width grows only after code 512 is assigned, when next is 513; code 511
                // still fits in 9 bits. The decoder adds its entries one code later, so growing
                // sooner would put the two out of step.
                if (next > 1 << codeSize && codeSize < 12) codeSize++;
            }
            else
            {
                // All codes are used up. The clear code goes out at the old width, before the
                // reset, because the decoder is still reading at that width.
                Emit(clear);
                table.Clear();
                codeSize = minCodeSize + 1;
                next = end + 1;
            }
            // The pixel that broke the match has not been emitted yet; it starts the next run,
            // also after a clear.
            prefix = data[i];
        }
        Emit(prefix);
        Emit(end);
        // Writes the last 1 to 7 bits, padded with zeros at the top.
        if (bitCount > 0) blocks.Add((byte)bitBuffer);
        for (int i = 0; i < blocks.Count; i += 255)
        {
            int n = Math.Min(255, blocks.Count - i);
            w.Write((byte)n);
            for (int j = 0; j < n; j++) w.Write(blocks[i + j]);
        }
        // A sub-block of length zero ends the image data.
        w.Write((byte)0);
    }
}
