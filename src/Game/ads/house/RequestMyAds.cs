/*
 * Keeps downloaded house-ad trailers for later runs and builds complete ads from them. Awake
 * rebuilds the in-memory index from the stored records; later HouseAdCatalogue calls DeleteAd for
 * ids the server has dropped and RequestVideo for those it lists. A finished download leaves a
 * file, a record and an index entry, and DeleteAd takes all three away. RequestMyIcons holds the
 * icon and caption under the same id, and LoadAd joins the two halves.
 */
using System.Collections;
using Engine;
using Engine.Storage;
using GloamKnights.Foundation;

namespace GloamKnights.Ads;

/// <summary>The cache of house-ad trailers: the files and their stored "TRAILER" + n records.</summary>
public class RequestMyAds : Behaviour
{
    /// <summary>Ad id → (trailer file path, game link, game name).</summary>
    public Dictionary<string, (string path, string link, string name)> adInfo = new();
    public RequestMyIcons? iconDownloader;
    /// <summary>
    /// The keys of adInfo as a list, so that LoadRandomAd can pick by index; Add and DeleteAd keep
    /// the two in step.
    /// </summary>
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
            // The path in use is rebuilt from the id; the stored one only has to name the same
            // file, so id "knight" accepts "knight.gif" or a rooted path ending in it.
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
        // The callback carries the path out of the coroutine, null meaning failure; the finally
        // frees the id either way, so a later request can try again.
        try { yield return HouseAdFiles.Download(address, id + HouseAdFiles.VideoExtension, HouseAdFiles.CheckTrailer, p => path = p); }
        finally { downloading.Remove(id); }
        if (path is null)
        {
            Log.Error("No se pudo obtener el video");
            yield break;
        }
        if (adInfo.ContainsKey(id)) yield break;
        // Written only once the file is in place. The name goes last because it may hold commas:
        // "Run, Knight" makes the record five fields, and Awake joins the last two again.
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
        // An ad without a cached icon is still returned, with an empty caption and a null icon.
        string caption = iconDownloader is not null && iconDownloader.adInfo.TryGetValue(id, out var icon) ? icon.caption : "";
        return new AdInformation(id, entry.path, entry.link, iconDownloader?.LoadIcon(id), caption, entry.name);
    }

    /// <summary>
    /// Shrinks the list behind CachedIds, so a loop over that property must run on a copy, as
    /// HouseAdCatalogue does with ToList.
    /// </summary>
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
