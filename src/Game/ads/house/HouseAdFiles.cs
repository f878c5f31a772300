using System.Collections;
using Engine;
using Engine.Net;
using Engine.Rendering;
using Engine.Storage;
using GloamKnights.Online;
using StbImageSharp;

namespace GloamKnights.Ads;

/// <summary>
/// Where the cached house-ad files live: the data folder, one file per ad id. Ids come from the studio's server
/// and the stored settings, so only plain file names are accepted. Records store the file's name relative to the
/// data folder, so a moved folder keeps its cache; a record of the older absolute form is read when it names the
/// ad's own file, and a stored path naming any other file is never read or deleted.
/// </summary>
internal static class HouseAdFiles
{
    public const string VideoExtension = ".gif", IconExtension = ".png";
    /// <summary>Largest trailer picture and icon a house ad may have.</summary>
    public const int MaxTrailerWidth = 1920, MaxTrailerHeight = 1080, MaxIconSide = 512;
    /// <summary>Record numbers looked at when a record is deleted (gaps left by earlier deletions included).</summary>
    public const int MaxRecords = 4 * HouseAdCatalogue.MaxAds;

    public static bool IsUsableId(string? id) => !string.IsNullOrEmpty(id) && id.Length <= 64 && DataFolder.IsSafeFileName(id) && !id.Contains(',');

    public static string? VideoPath(string id) => DataFolder.FullPath(id + VideoExtension);
    public static string? IconPath(string id) => DataFolder.FullPath(id + IconExtension);

    /// <summary>True when a stored path names the ad's own file: the relative name, or the older absolute form of
    /// it (<paramref name="old"/>), whichever folder that once was in.</summary>
    public static bool IsOwnPath(string stored, string fileName, out bool old)
    {
        old = false;
        if (stored == fileName) return true;
        if (!Path.IsPathRooted(stored) || Path.GetFileName(stored) != fileName) return false;
        old = true;
        return true;
    }

    /// <summary>The first record number with no record: a gap left by a deleted ad is filled first, so a new ad never
    /// overwrites a kept one and the records stay readable from 0 on.</summary>
    public static int FreeSlot(Func<int, string> key)
    {
        int n = 0;
        while (PlayerPrefs.HasKey(key(n))) n++;
        return n;
    }

    /// <summary>Deletes every record of <paramref name="id"/>, past any gap: none may outlive its file.</summary>
    public static void DeleteRecords(Func<int, string> key, string id)
    {
        for (int n = 0; n < MaxRecords; n++)
            if (PlayerPrefs.HasKey(key(n)) && PlayerPrefs.GetString(key(n), "").Split(',')[0] == id)
                PlayerPrefs.DeleteKey(key(n));
    }

    /// <summary>
    /// Downloads <paramref name="address"/> into the data file <paramref name="fileName"/>: the answer is streamed
    /// to a temporary file beside it (never held whole in memory, cut off past the size cap), checked off the loop
    /// thread by <paramref name="check"/> (null when usable, else why not) and only then renamed into place.
    /// <paramref name="done"/> gets the file's path, or null after a failure (logged; nothing is left behind).
    /// </summary>
    public static IEnumerator Download(string address, string fileName, Func<string, string?> check, Action<string?> done)
    {
        string? target = DataFolder.FullPath(fileName);
        if (target is null) { done(null); yield break; }
        string temp;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            temp = AtomicFile.TemporaryPathFor(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write {fileName} in the data folder: {e.Message}");
            done(null);
            yield break;
        }
        var settings = OnlineSettings.Current;
        var request = WebRequest.Get(address);
        request.Timeout = settings.HouseAdTimeoutSeconds;
        request.MaxBodyBytes = settings.HouseAdMaxBytes;
        request.BodyFile = temp;
        request.LogsFailure = false;
        yield return request.Send();
        string? type = request.GetResponseHeader("Content-Type");
        if (request.Success && !IsPictureType(type))
        {
            // A portal's or a server's web page in the file's place: not the studio's file, whatever it holds.
            TryDelete(temp);
            Log.Warning($"Unexpected content type '{OutsideText.ForLog(type, 80)}' IN LINK: " + address);
            done(null);
            yield break;
        }
        if (!request.Success)
        {
            Log.Warning(OutsideText.ForLog(request.Error ?? "request failed") + " IN LINK: " + address);
            done(null);
            yield break;
        }
        var checking = Task.Run(() => check(temp));
        while (!checking.IsCompleted) yield return null;
        string? problem = checking.IsFaulted ? checking.Exception!.InnerException?.Message ?? "unreadable" : checking.Result;
        if (problem is null) MoveInto(temp, target, out problem);
        if (problem is not null)
        {
            TryDelete(temp);
            Log.Warning($"The house-ad file {fileName} from {address} is not stored: {problem}");
            done(null);
            yield break;
        }
        done(target);
    }

    /// <summary>Trailers and icons come as pictures; an answer without a type, or the generic binary one, is judged
    /// by the check.</summary>
    private static bool IsPictureType(string? contentType)
    {
        if (string.IsNullOrWhiteSpace(contentType)) return true;
        string t = contentType.Split(';')[0].Trim().ToLowerInvariant();
        return t.StartsWith("image/", StringComparison.Ordinal) || t == "application/octet-stream";
    }

    private static void MoveInto(string temp, string target, out string? problem)
    {
        problem = null;
        try { File.Move(temp, target, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Null when the file is an animated GIF trailer of sane size that decodes to its last frame; else why
    /// not. Runs off the loop thread.</summary>
    public static string? CheckTrailer(string path)
    {
        using var stream = File.OpenRead(path);
        var header = new byte[16];
        if (stream.Read(header, 0, header.Length) < 10 || header[0] != 'G' || header[1] != 'I' || header[2] != 'F') return "it is not a GIF trailer";
        int width = header[6] | header[7] << 8, height = header[8] | header[9] << 8;
        if (width == 0 || height == 0 || width > MaxTrailerWidth || height > MaxTrailerHeight) return $"its pictures are {width}×{height}";
        stream.Position = 0;
        int frames = 0;
        try
        {
            foreach (var frame in ImageResult.AnimatedGifFramesFromStream(stream, ColorComponents.RedGreenBlueAlpha))
                if (frame.Width != width || frame.Height != height) return "its frames change size"; else frames++;
        }
        catch (Exception e) { return "it does not decode: " + e.Message; }   // the decoder's exceptions are assorted
        return frames == 0 ? "it holds no picture" : null;
    }

    /// <summary>Null when the file is a PNG icon of sane size (read from its header before decoding) that decodes;
    /// else why not. Runs off the loop thread.</summary>
    public static string? CheckIcon(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (!ImageCodec.IsPng(bytes) || !ImageCodec.TryReadSize(bytes, out int width, out int height)) return "it is not a PNG icon";
        if (width > MaxIconSide || height > MaxIconSide) return $"it is {width}×{height}";
        try { ImageCodec.Decode(bytes, "icon"); }
        catch (ImageFormatException e) { return e.Message; }
        return null;
    }
}
