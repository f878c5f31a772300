using System.Collections;
using Engine;
using Engine.Net;
using GloamKnights.Online;

namespace GloamKnights.Ads;

/// <summary>
/// The house ads the studio's server offers, from its list file (one ad a line: id, trailer path, game page, icon
/// path, install caption, game name). Once the remote table has loaded it asks the caches for every listed ad they
/// lack, then drops the cached ads the server no longer lists. Without a list (offline, server down, a damaged
/// file: not text, or not one usable line) the caches are left as they are, so the trailers already here keep
/// playing. The list is read off the loop thread and never past <see cref="MaxListBytes"/>.
/// </summary>
public class HouseAdCatalogue : Behaviour
{
    public const int MaxAds = 32;
    /// <summary>Largest list accepted: a few hundred bytes a line for <see cref="MaxAds"/> lines, with room.</summary>
    public const int MaxListBytes = 64 * 1024;

    public string listFile = "HouseAds.csv";
    public RequestMyAds? videos;

    private readonly HashSet<string> current = new(StringComparer.Ordinal);

    /// <summary>The list has been read from the server this run.</summary>
    public bool HasList { get; private set; }

    /// <summary>The server lists <paramref name="id"/> as a current house ad.</summary>
    public bool HasAdKey(string id) => HasList && current.Contains(id);

    public override void Start()
    {
        videos ??= GameObject.GetComponent<RequestMyAds>();
        StartCoroutine(Refresh());
    }

    private IEnumerator Refresh()
    {
        var online = AdsOnline.Current;
        while (!online.RemoteTableLoaded()) yield return null;
        yield return null;
        string host = online.DataHost();
        if (host.Length == 0 || !online.IsConnected()) yield break;
        var request = WebRequest.Get(host + "/" + online.GameTag() + "/" + listFile);
        request.Timeout = OnlineSettings.Current.RequestTimeoutSeconds;
        request.MaxBodyBytes = MaxListBytes;
        request.LogsFailure = false;
        yield return request.Send();
        if (!request.Success)
        {
            Log.Warning($"The list of house ads could not be fetched ({OutsideText.ForLog(request.Error)}); the cached ones are kept");
            yield break;
        }
        if (!RequestServerInfo.Accepts(AnswerKind.Text, request.GetResponseHeader("Content-Type")))
        {
            Log.Warning($"The list of house ads came as '{OutsideText.ForLog(request.GetResponseHeader("Content-Type"), 80)}', not as text; the cached ones are kept");
            yield break;
        }
        var body = request.Bytes;
        var parsing = Task.Run(() => RequestServerInfo.TryDecodeText(body, out var text) ? Parse(text, host) : null);
        while (!parsing.IsCompleted) yield return null;
        var entries = parsing.IsCompletedSuccessfully ? parsing.Result : null;
        if (entries is null || entries.Count == 0)
        {
            Log.Warning($"The list of house ads is {(entries is null ? "not text" : "without one usable line")}; the cached ones are kept");
            yield break;
        }
        HasList = true;
        foreach (var e in entries) current.Add(e.id);
        online.CurrentHouseAds(current);
        if (videos is null) yield break;
        foreach (var id in videos.CachedIds.ToList())
        {
            if (current.Contains(id)) continue;
            Log.Info("Ad " + id + " no longer exists on server, deleting local data...");
            videos.DeleteAd(id);
        }
        foreach (var e in entries) videos.RequestVideo(e.id, e.video, e.link, e.icon, e.caption, e.name);
    }

    /// <summary>The usable lines of a list: a line with a bad id, an address off the studio's host or a page that is
    /// not a web address is logged and skipped.</summary>
    public static List<(string id, string video, string link, string icon, string caption, string name)> Parse(string text, string host)
    {
        var result = new List<(string, string, string, string, string, string)>();
        int lineNumber = 0, skipped = 0;
        void Skip(string why)
        {
            // A damaged list could hold thousands of bad lines: the first few say what is wrong.
            if (++skipped <= 5) Log.Warning($"House ad list line {lineNumber}: {why}; skipped");
        }
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var f = line.Split(',');
            if (f.Length < 6) { Skip("needs six fields"); continue; }
            string id = f[0].Trim(), video = f[1].Trim(), link = f[2].Trim(), icon = f[3].Trim(), caption = f[4].Trim();
            string name = string.Join(',', f.Skip(5)).Trim();
            if (!HouseAdFiles.IsUsableId(id) || !IsServerPath(video) || !IsServerPath(icon)
                || !Uri.TryCreate(link, UriKind.Absolute, out var page) || page.Scheme is not ("https" or "http"))
            {
                Skip("unusable id, file path or game page");
                continue;
            }
            if (result.Exists(e => e.Item1 == id)) continue;
            if (result.Count == MaxAds) break;
            result.Add((id, host + video, link, host + icon, caption, name));
        }
        if (skipped > 5) Log.Warning($"House ad list: {skipped} lines skipped in all");
        return result;
    }

    /// <summary>A path on the studio's host ("/houseads/x.gif"): no other host, no way up the folder tree.</summary>
    private static bool IsServerPath(string path) =>
        path.StartsWith('/') && !path.StartsWith("//", StringComparison.Ordinal) && !path.Contains("..", StringComparison.Ordinal)
        && !path.Contains('\\') && !path.Contains(':');
}
