using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using StbImageSharp;
using StbImageWriteSharp;

namespace Engine.Rendering;

/// <summary>A picture file that could not be read or written.</summary>
public sealed class ImageFormatException : Exception
{
    public ImageFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// PNG and JPEG decoding into <see cref="Texture"/> and PNG encoding, on the CPU (headless-safe).
/// Pixels stay in straight (non-premultiplied) alpha everywhere: decoded files are straight alpha, textures keep
/// it, and the renderer blends non-premultiplied.
/// </summary>
public static class ImageCodec
{
    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Reads a PNG or JPEG file. Throws <see cref="ImageFormatException"/> naming the file when it is
    /// missing, unreadable or not a picture.</summary>
    public static Texture Load(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ImageFormatException($"Cannot read picture {path}: {e.Message}", e);
        }
        return Decode(data, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Reads a picture, or logs an error and returns null.</summary>
    public static Texture? TryLoad(string path)
    {
        try { return Load(path); }
        catch (ImageFormatException e) { Log.Error(e.Message); return null; }
    }

    /// <summary>Decodes PNG or JPEG bytes. <paramref name="source"/> names the origin in error messages.</summary>
    public static Texture Decode(ReadOnlySpan<byte> data, string name = "", string? source = null)
    {
        string where = source ?? (name.Length > 0 ? name : "picture");
        if (data.Length == 0) throw new ImageFormatException($"Picture {where} is empty");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new ImageFormatException($"Picture {where} is not a readable PNG or JPEG: {e.Message}", e);
        }
        if (image is null || image.Data is null || image.Width <= 0 || image.Height <= 0)
            throw new ImageFormatException($"Picture {where} is not a readable PNG or JPEG");
        if (image.Data.Length < image.Width * image.Height * 4)
            throw new ImageFormatException($"Picture {where} decoded to fewer pixels than its size {image.Width}×{image.Height}");
        // Color is laid out R, G, B, A in memory, the same as the decoder's bytes.
        var pixels = MemoryMarshal.Cast<byte, Color>(image.Data.AsSpan(0, image.Width * image.Height * 4));
        var texture = new Texture(image.Width, image.Height, name);
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>The picture's size from its header alone (PNG, JPEG or GIF), without decoding a pixel: a file far
    /// too large is refused before it costs any memory. False when the header is not one of those.</summary>
    public static bool TryReadSize(byte[] data, out int width, out int height)
    {
        width = height = 0;
        if (data is null || data.Length < 8) return false;
        if (IsPng(data))
        {
            // The first chunk of every PNG is IHDR: width and height, four bytes each, most significant first.
            if (data.Length < 24 || data[12] != 'I' || data[13] != 'H' || data[14] != 'D' || data[15] != 'R') return false;
            width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16));
            height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20));
            return width > 0 && height > 0;
        }
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            var info = ImageInfo.FromStream(stream);
            if (info is not { } i || i.Width <= 0 || i.Height <= 0) return false;
            width = i.Width;
            height = i.Height;
            return true;
        }
        catch (Exception) { return false; }   // the reader reports damaged headers with assorted exceptions
    }

    /// <summary>True when the bytes start with the PNG signature.</summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(PngSignature);

    /// <summary>Encodes a texture as PNG bytes (RGBA, straight alpha).</summary>
    public static byte[] EncodePng(Texture texture)
    {
        var bytes = MemoryMarshal.AsBytes(texture.Pixels).ToArray();
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(bytes, texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Writes a texture as a PNG file, atomically (a temporary file renamed over the target), creating the
    /// folder. Throws <see cref="ImageFormatException"/> naming the file when it cannot be written.</summary>
    public static void SavePng(Texture texture, string path)
    {
        var png = EncodePng(texture);
        string temp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(png);
                fs.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { }
            throw new ImageFormatException($"Cannot write picture {path}: {e.Message}", e);
        }
    }
}
