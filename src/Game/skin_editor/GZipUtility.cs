using System.IO.Compression;

namespace GloamKnights.SkinEditor;

/// <summary>The outer layer of a skin file: one gzip stream.</summary>
public static class GZipUtility
{
    /// <summary>Largest decompressed skin file we accept: a 12 × 12 skin is a few kilobytes, so anything near this
    /// is damaged or hostile.</summary>
    public const int DefaultMaxDecompressedBytes = 4 * 1024 * 1024;

    public static byte[] Compress(byte[] data)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(data, 0, data.Length);
        return output.ToArray();
    }

    /// <summary>The whole decompressed content. Throws <see cref="InvalidDataException"/> for data that is not gzip,
    /// is truncated, or inflates beyond <paramref name="maxBytes"/>.</summary>
    public static byte[] Decompress(byte[] data, int maxBytes = DefaultMaxDecompressedBytes)
    {
        if (data.Length < 18 || data[0] != 0x1f || data[1] != 0x8b)
            throw new InvalidDataException("The data is not a gzip stream");
        using var input = new MemoryStream(data, writable: false);
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        // A skin inflates to a few kilobytes: start the output there, and borrow the copy buffer (the skin reader
        // decompresses thousands of files in a row).
        using var output = new MemoryStream(Math.Min(maxBytes, 8 * 1024));
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(16 * 1024);
        int read;
        try
        {
            while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + read > maxBytes)
                    throw new InvalidDataException($"The gzip stream inflates beyond {maxBytes} bytes");
                output.Write(buffer, 0, read);
            }
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("The gzip stream is truncated", e);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
        return output.ToArray();
    }
}
