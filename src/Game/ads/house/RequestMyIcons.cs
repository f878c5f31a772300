/*
 * Stores the icon and install-button caption of each house ad for RequestMyAds, which requests,
 * loads and deletes them by ad id. Awake fills adInfo from the records of earlier runs,
 * RequestIcon downloads what is missing, and LoadIcon turns a cached file into a Sprite. A
 * download is recorded only after its file has passed the check and been moved into place.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.Storage;
using GloamKnights.Foundation;
using Microsoft.Xna.Framework;

namespace GloamKnights.Ads;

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
            // Swaps an older absolute path for the plain file name, so the record still holds if
            // the data folder moves.
            if (old) PlayerPrefs.SetString(StoredKeys.Icon(n), id + "," + fileName + "," + string.Join(',', fields.Skip(2)));
            migrated |= old;
            // The caption is the third field alone; HouseAdCatalogue splits its lines at commas,
            // so the captions it passes on hold none.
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
        // RequestIcon sees only finished icons, so this set stops a second download of one still
        // on its way.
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
        // FreeSlot gives the lowest unused number: with ICON0 and ICON2 stored, the new record
        // becomes ICON1 and neither is overwritten.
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
        // The file was checked when downloaded but may since have been removed or damaged; a
        // failed load then costs the ad only its picture.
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
        // Remove doubles as the test: an ad whose icon never arrived has no entry, so DeleteAd can
        // call this for it and nothing happens.
        if (!adInfo.Remove(id)) return;
        DataFolder.Delete(id + HouseAdFiles.IconExtension);
        HouseAdFiles.DeleteRecords(StoredKeys.Icon, id);
        PlayerPrefs.Save();
    }
}
