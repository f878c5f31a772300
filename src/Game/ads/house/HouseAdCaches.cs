using System.Collections;
using Engine;
using Engine.Net;
using Engine.Rendering;
using Engine.Storage;
using GloamKnights.Foundation;
using Microsoft.Xna.Framework;

namespace GloamKnights.Ads;

/// <summary>One playable house ad.</summary>
public record struct AdInformation(string id, string videoPath, string gameLink, Sprite? icon, string buttonType, string nameGame)
{
    public bool IsEmpty => string.IsNullOrEmpty(id);
}

/// <summary>
/// Where the cached house-ad files live: the data folder, one file per ad id. Ids come from the studio's server
/// and the stored settings, so only plain file names are accepted and a stored path outside the data folder is
/// never read or deleted.
/// </summary>
internal static class HouseAdFiles
{
    public const string VideoExtension = ".gif", IconExtension = ".png";

    public static bool IsUsableId(string? id) => !string.IsNullOrEmpty(id) && id.Length <= 64 && DataFolder.IsSafeFileName(id) && !id.Contains(',');

    public static string? VideoPath(string id) => DataFolder.FullPath(id + VideoExtension);
    public static string? IconPath(string id) => DataFolder.FullPath(id + IconExtension);

    /// <summary>The stored path is the file the cache would use for this id (anything else was not written by it).</summary>
    public static bool IsOwnPath(string stored, string? expected) =>
        expected is not null && string.Equals(Path.GetFullPath(stored), expected, StringComparison.Ordinal);

    /// <summary>The first record number with no record: a gap left by a deleted ad is filled first, so a new ad never
    /// overwrites a kept one and the records stay readable from 0 on.</summary>
    public static int FreeSlot(Func<int, string> key)
    {
        int n = 0;
        while (PlayerPrefs.HasKey(key(n))) n++;
        return n;
    }

    /// <summary>Fetches <paramref name="address"/>; null (logged by the caller) when it fails.</summary>
    public static IEnumerator Fetch(string address, Action<byte[]?> done)
    {
        var request = WebRequest.Get(address);
        yield return request.Send();
        if (request.Success) done(request.Bytes);
        else
        {
            Log.Warning((request.Error ?? "request failed") + " IN LINK: " + address);
            done(null);
        }
    }
}

/// <summary>The cache of house-ad icons: the files and their stored "ICON" + n records.</summary>
public class RequestMyIcons : Behaviour
{
    /// <summary>Ad id → (icon file path, install button caption).</summary>
    public Dictionary<string, (string path, string caption)> adInfo = new();

    public override void Awake()
    {
        for (int n = 0; PlayerPrefs.HasKey(StoredKeys.Icon(n)); n++)
        {
            var fields = PlayerPrefs.GetString(StoredKeys.Icon(n), "").Split(',');
            if (fields.Length < 3 || !HouseAdFiles.IsUsableId(fields[0]) || adInfo.ContainsKey(fields[0])) continue;
            if (!HouseAdFiles.IsOwnPath(fields[1], HouseAdFiles.IconPath(fields[0])))
            {
                Log.Warning($"Stored house-ad icon {fields[0]} points outside the game's folder; ignored");
                continue;
            }
            adInfo[fields[0]] = (fields[1], fields[2]);
        }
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
        byte[]? bytes = null;
        yield return HouseAdFiles.Fetch(address, b => bytes = b);
        if (bytes is null || adInfo.ContainsKey(id))
        {
            if (bytes is null) Log.Error("Error al obtener el icono");
            yield break;
        }
        string? path = HouseAdFiles.IconPath(id);
        if (path is null || !DataFolder.WriteAllBytes(id + HouseAdFiles.IconExtension, bytes)) yield break;
        PlayerPrefs.SetString(StoredKeys.Icon(HouseAdFiles.FreeSlot(StoredKeys.Icon)), id + "," + path + "," + caption);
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"The icon of house ad {id} cannot be read ({e.Message})");
            return null;
        }
    }

    public void DeleteIcon(string id)
    {
        if (!adInfo.Remove(id)) return;
        DataFolder.Delete(id + HouseAdFiles.IconExtension);
        for (int n = 0; PlayerPrefs.HasKey(StoredKeys.Icon(n)); n++)
            if (PlayerPrefs.GetString(StoredKeys.Icon(n), "").Split(',')[0] == id)
            {
                PlayerPrefs.DeleteKey(StoredKeys.Icon(n));
                break;
            }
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

    public override void Awake()
    {
        iconDownloader ??= GameObject.GetComponent<RequestMyIcons>();
        for (int n = 0; PlayerPrefs.HasKey(StoredKeys.Trailer(n)); n++)
        {
            var fields = PlayerPrefs.GetString(StoredKeys.Trailer(n), "").Split(',');
            if (fields.Length < 4 || !HouseAdFiles.IsUsableId(fields[0]) || adInfo.ContainsKey(fields[0])) continue;
            if (!HouseAdFiles.IsOwnPath(fields[1], HouseAdFiles.VideoPath(fields[0])))
            {
                Log.Warning($"Stored house-ad trailer {fields[0]} points outside the game's folder; ignored");
                continue;
            }
            // The game name may itself hold commas: everything after the link is the name.
            Add(fields[0], (fields[1], fields[2], string.Join(',', fields.Skip(3))));
        }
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
        byte[]? bytes = null;
        yield return HouseAdFiles.Fetch(address, b => bytes = b);
        if (bytes is null)
        {
            Log.Error("No se pudo obtener el video");
            yield break;
        }
        if (adInfo.ContainsKey(id)) yield break;
        string? path = HouseAdFiles.VideoPath(id);
        DataFolder.Delete(id + HouseAdFiles.VideoExtension);
        if (path is null || !DataFolder.WriteAllBytes(id + HouseAdFiles.VideoExtension, bytes)) yield break;
        PlayerPrefs.SetString(StoredKeys.Trailer(HouseAdFiles.FreeSlot(StoredKeys.Trailer)), id + "," + path + "," + link + "," + name);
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
        for (int n = 0; PlayerPrefs.HasKey(StoredKeys.Trailer(n)); n++)
            if (PlayerPrefs.GetString(StoredKeys.Trailer(n), "").Split(',')[0] == id)
            {
                PlayerPrefs.DeleteKey(StoredKeys.Trailer(n));
                break;
            }
        PlayerPrefs.Save();
    }
}
