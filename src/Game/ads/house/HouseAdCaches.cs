using System.Collections;
using Engine;
using Engine.Net;
using Engine.Rendering;
using Engine.Storage;
using GloamKnights.Foundation;
using GloamKnights.Online;
using Microsoft.Xna.Framework;
using StbImageSharp;

namespace GloamKnights.Ads;

/// <summary>One playable house ad.</summary>
public record struct AdInformation(string id, string videoPath, string gameLink, Sprite? icon, string buttonType, string nameGame)
{
    public bool IsEmpty => string.IsNullOrEmpty(id);
}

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

/// <summary>The cache of house-ad icons: the files and their stored "ICON" + n records.</summary>
public class RequestMyIcons : Behaviour
{
    /// <summary>Ad id → (icon file path, install button caption).</summary>
    public Dictionary<string, (string path, string caption)> adInfo = new();
    private readonly HashSet<string> downloading = new(StringComparer.Ordinal);

    public override void Awake()
    {
        bool migrated = false;
        for (int n = 0; PlayerPrefs.HasKey(StoredKeys.Icon(n)); n++)
        {
            var fields = PlayerPrefs.GetString(StoredKeys.Icon(n), "").Split(',');
            if (fields.Length < 3 || !HouseAdFiles.IsUsableId(fields[0]) || adInfo.ContainsKey(fields[0])) continue;
            string id = fields[0], fileName = id + HouseAdFiles.IconExtension;
            if (!HouseAdFiles.IsOwnPath(fields[1], fileName, out bool old) || HouseAdFiles.IconPath(id) is not { } path)
            {
                Log.Warning($"Stored house-ad icon {id} points outside the game's folder; ignored");
                continue;
            }
            if (old) PlayerPrefs.SetString(StoredKeys.Icon(n), id + "," + fileName + "," + string.Join(',', fields.Skip(2)));
            migrated |= old;
            adInfo[id] = (path, fields[2]);
        }
        if (migrated) PlayerPrefs.Save();
    }

    public void RequestIcon(string id, string iconAddress, string caption)
    {
        if (adInfo.ContainsKey(id))
        {
            Log.Info("icono " + id + " ya descargado");
            return;
        }
        StartCoroutine(DownloadIcon(id, iconAddress, caption));
    }

    private IEnumerator DownloadIcon(string id, string address, string caption)
    {
        if (!downloading.Add(id)) yield break;
        string? path = null;
        try { yield return HouseAdFiles.Download(address, id + HouseAdFiles.IconExtension, HouseAdFiles.CheckIcon, p => path = p); }
        finally { downloading.Remove(id); }
        if (path is null)
        {
            Log.Error("Error al obtener el icono");
            yield break;
        }
        if (adInfo.ContainsKey(id)) yield break;
        PlayerPrefs.SetString(StoredKeys.Icon(HouseAdFiles.FreeSlot(StoredKeys.Icon)), id + "," + id + HouseAdFiles.IconExtension + "," + caption);
        PlayerPrefs.Save();
        adInfo[id] = (path, caption);
        Log.Info("icono " + id + " descargado");
    }

    /// <summary>The icon picture of <paramref name="id"/>, or null (logged) when it is not cached or cannot be read.</summary>
    public Sprite? LoadIcon(string id)
    {
        if (!adInfo.TryGetValue(id, out var entry))
        {
            Log.Error("No se encontró el icono del anuncio");
            return null;
        }
        try
        {
            var texture = Texture.Load(entry.path);
            return new Sprite(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, id);
        }
        catch (Exception e) when (e is ImageFormatException or IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"The icon of house ad {id} cannot be read ({e.Message})");
            return null;
        }
    }

    public void DeleteIcon(string id)
    {
        if (!adInfo.Remove(id)) return;
        DataFolder.Delete(id + HouseAdFiles.IconExtension);
        HouseAdFiles.DeleteRecords(StoredKeys.Icon, id);
        PlayerPrefs.Save();
    }
}

/// <summary>The cache of house-ad trailers: the files and their stored "TRAILER" + n records.</summary>
public class RequestMyAds : Behaviour
{
    /// <summary>Ad id → (trailer file path, game link, game name).</summary>
    public Dictionary<string, (string path, string link, string name)> adInfo = new();
    public RequestMyIcons? iconDownloader;
    private readonly List<string> ids = new();
    private readonly HashSet<string> downloading = new(StringComparer.Ordinal);

    public override void Awake()
    {
        iconDownloader ??= GameObject.GetComponent<RequestMyIcons>();
        bool migrated = false;
        for (int n = 0; PlayerPrefs.HasKey(StoredKeys.Trailer(n)); n++)
        {
            var fields = PlayerPrefs.GetString(StoredKeys.Trailer(n), "").Split(',');
            if (fields.Length < 4 || !HouseAdFiles.IsUsableId(fields[0]) || adInfo.ContainsKey(fields[0])) continue;
            string id = fields[0], fileName = id + HouseAdFiles.VideoExtension;
            if (!HouseAdFiles.IsOwnPath(fields[1], fileName, out bool old) || HouseAdFiles.VideoPath(id) is not { } path)
            {
                Log.Warning($"Stored house-ad trailer {id} points outside the game's folder; ignored");
                continue;
            }
            // The game name may itself hold commas: everything after the link is the name.
            string name = string.Join(',', fields.Skip(3));
            if (old) PlayerPrefs.SetString(StoredKeys.Trailer(n), id + "," + fileName + "," + fields[2] + "," + name);
            migrated |= old;
            Add(id, (path, fields[2], name));
        }
        if (migrated) PlayerPrefs.Save();
    }

    private void Add(string id, (string, string, string) entry)
    {
        adInfo[id] = entry;
        ids.Add(id);
    }

    /// <summary>Ids of the cached trailers.</summary>
    public IReadOnlyList<string> CachedIds => ids;

    public void RequestVideo(string id, string videoAddress, string gameLink, string iconAddress, string caption, string gameName)
    {
        if (adInfo.ContainsKey(id)) return;
        StartCoroutine(DownloadVideo(id, videoAddress, gameLink, iconAddress, caption, gameName));
    }

    private IEnumerator DownloadVideo(string id, string address, string link, string iconAddress, string caption, string name)
    {
        iconDownloader?.RequestIcon(id, iconAddress, caption);
        if (!downloading.Add(id)) yield break;
        string? path = null;
        try { yield return HouseAdFiles.Download(address, id + HouseAdFiles.VideoExtension, HouseAdFiles.CheckTrailer, p => path = p); }
        finally { downloading.Remove(id); }
        if (path is null)
        {
            Log.Error("No se pudo obtener el video");
            yield break;
        }
        if (adInfo.ContainsKey(id)) yield break;
        PlayerPrefs.SetString(StoredKeys.Trailer(HouseAdFiles.FreeSlot(StoredKeys.Trailer)), id + "," + id + HouseAdFiles.VideoExtension + "," + link + "," + name);
        PlayerPrefs.Save();
        Add(id, (path, link, name));
        Log.Info("video " + id + " descargado");
    }

    /// <summary>A uniformly random cached ad (an empty record, logged, when there is none).</summary>
    public AdInformation LoadRandomAd()
    {
        if (ids.Count == 0)
        {
            Log.Error("No se encontraron anuncios");
            return default;
        }
        return LoadAd(ids[GameRandom.Range(0, ids.Count)]);
    }

    public AdInformation LoadAd(string id)
    {
        if (!adInfo.TryGetValue(id, out var entry))
        {
            Log.Error("Anuncio " + id + " no encontrado");
            return default;
        }
        string caption = iconDownloader is not null && iconDownloader.adInfo.TryGetValue(id, out var icon) ? icon.caption : "";
        return new AdInformation(id, entry.path, entry.link, iconDownloader?.LoadIcon(id), caption, entry.name);
    }

    public void DeleteAd(string id)
    {
        if (!adInfo.ContainsKey(id)) return;
        DataFolder.Delete(id + HouseAdFiles.VideoExtension);
        iconDownloader?.DeleteIcon(id);
        adInfo.Remove(id);
        ids.Remove(id);
        HouseAdFiles.DeleteRecords(StoredKeys.Trailer, id);
        PlayerPrefs.Save();
    }
}
