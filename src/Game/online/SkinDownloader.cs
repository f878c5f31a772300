using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.Storage;
using GloamKnights.Foundation;
using GloamKnights.SkinEditor;

namespace GloamKnights.Online;

/// <summary>
/// Fetches the skins and coin codes the studio publishes. Once the device is online it reads the skin list, downloads
/// every listed skin not yet on the device with <see cref="maxWorkers"/> workers side by side and stores each as a
/// skin file, then reads the coin codes. The skin selector asks it for one skin by code (<see cref="DownloadSkin(string,int)"/>)
/// and looks coin codes up in <see cref="moneyCodeInfo"/>. Everything runs as routines on the main loop; the network
/// work itself happens off it.
/// </summary>
public class SkinDownloader : Behaviour
{
    public enum DownloadSkinResult { Success = 0, AlreadyDownloaded = 1, MetadataNotLoaded = 2, NoInternetConnection = 3, SkinNotFound = 4, Other = 5 }

    /// <summary>The outcome of one download run, for a caller that must not read a slot another run may share.</summary>
    public sealed class DownloadOutcome
    {
        public DownloadSkinResult result = DownloadSkinResult.Other;
    }

    public static SkinDownloader? instance;
    static SkinDownloader() => Singleton.ClearWhenRunEnds(() => instance = null);

    /// <summary>Seconds of game time a worker rests after a finished download.</summary>
    public const float skinDownloadDelay = 0.25f;
    public const int maxWorkers = 5;

    public string url = "";
    public string format = ".png";
    public string included = "/skins/included/";
    public string notIncluded = "/skins/extra/";
    public string metadataFile = "list.txt";
    public string youtuberCodesFile = "/codes/coins.txt";

    /// <summary>Coin codes by upper-case code.</summary>
    public Dictionary<string, CodeData> moneyCodeInfo = new(StringComparer.Ordinal);
    /// <summary>The blank 12 × 12 skin every stored skin is built on.</summary>
    public Sprite? defaultSkinToEdit;
    /// <summary>The published skins (code, price), one per valid line; null until the list has loaded.</summary>
    public (string code, int price)[]? skinsIncluded;
    /// <summary>The start-up sequence has finished (the workers may still run).</summary>
    public bool hasFinishedDownloading;
    /// <summary>The outcome of the latest download run of each worker index.</summary>
    public DownloadSkinResult[] results = NewResults();

    private readonly HashSet<string> downloading = new(StringComparer.Ordinal);
    private int lastSaveFrame = -1;
    private WaitForSeconds? workerRest;

    /// <summary>Workers still going through the list.</summary>
    public int RunningWorkers { get; private set; }

    public static SkinDownloader? Instance => Singleton.Live(instance);

    /// <summary>Makes the downloader with the addresses of the settings (the title scene makes one on every visit).</summary>
    public static SkinDownloader Create(OnlineSettings settings, Sprite? blankSkin)
    {
        var go = new GameObject("SkinDownloader");
        go.SetActive(false); // the addresses are in place before it wakes
        var downloader = go.AddComponent<SkinDownloader>();
        downloader.url = settings.DataHost;
        downloader.format = settings.SkinFormat;
        downloader.included = settings.SkinsIncludedFolder;
        downloader.notIncluded = settings.SkinsNotIncludedFolder;
        downloader.metadataFile = settings.SkinListFile;
        downloader.youtuberCodesFile = settings.CoinCodesFile;
        downloader.defaultSkinToEdit = blankSkin ?? BlankSkin();
        go.SetActive(true);
        return downloader;
    }

    /// <summary>The editor's blank skin from the content, or a transparent 12 × 12 one.</summary>
    public static Sprite BlankSkin()
    {
        var sprite = SpriteSheetCache.Of(Runtime.Current).Get(SkinEditorScene.BlankSkinSheet)?.Get("blank_skin");
        if (sprite is not null) return sprite;
        var texture = new Texture(SkinEditorManager.GridSize, SkinEditorManager.GridSize, "blank_skin");
        texture.Apply();
        return new Sprite(texture, new Microsoft.Xna.Framework.Rectangle(0, 0, texture.Width, texture.Height), new Microsoft.Xna.Framework.Vector2(0.5f, 0f), Sprite.DefaultPixelsPerUnit, "blank_skin");
    }

    private static DownloadSkinResult[] NewResults()
    {
        var r = new DownloadSkinResult[maxWorkers];
        Array.Fill(r, DownloadSkinResult.Other);
        return r;
    }

    public override void Awake()
    {
        // The title scene's downloader always starts afresh; elsewhere the first one found stays.
        var live = Instance;
        if (GameObject.Scene.BuildIndex == 0 && live is not null && !ReferenceEquals(live, this))
        {
            Destroy(live.GameObject);
            instance = null;
        }
        if (!Singleton.Claim(ref instance, this, ManagerLifetime.SurvivesSceneLoads)) return;
        hasFinishedDownloading = false;
    }

    public override void Start() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        hasFinishedDownloading = false;
        waiting = Waiting.Connection;
        while (!InternetChecker.IsConnected) yield return null;

        // The two lists are fetched side by side: a slow server costs the title one time limit, not two.
        waiting = Waiting.ListAndCodes;
        StartCoroutine(FetchCodes());
        yield return RequestMetadata();
        waiting &= ~Waiting.List;
        if (skinsIncluded is not null)
        {
            for (int i = 0; i < maxWorkers; i++)
            {
                results[i] = DownloadSkinResult.Other;
                yield return null;
                StartCoroutine(DownloaderWorker(i, maxWorkers));
            }
        }
        while ((waiting & Waiting.Codes) != 0) yield return null;
        waiting = Waiting.Nothing;
        hasFinishedDownloading = true;
    }

    private IEnumerator FetchCodes()
    {
        try { yield return RequestYoutuberCodes(); }
        finally { waiting &= ~Waiting.Codes; }
    }

    [Flags]
    private enum Waiting { Nothing = 0, Connection = 1, List = 2, Codes = 4, ListAndCodes = List | Codes }

    private Waiting waiting = Waiting.Connection;

    /// <summary>What the start-up still waits for, in the player's words (empty once it has finished): the title's
    /// loading panel shows it.</summary>
    public string WaitingFor => hasFinishedDownloading ? "" : waiting switch
    {
        Waiting.Connection => "Esperando conexión...",
        Waiting.ListAndCodes => "Descargando aspectos y códigos...",
        Waiting.List => "Descargando aspectos...",
        Waiting.Codes => "Descargando códigos...",
        _ => "",
    };

    // ---- the two lists ------------------------------------------------------------------------------------------

    public IEnumerator RequestMetadata()
    {
        var fetch = new RequestServerInfo();
        yield return fetch.RequestInfoFromWeb(url + included + metadataFile, AnswerKind.Text);
        var parsed = fetch.success ? ParseMetadata(fetch.data) : null;
        if (parsed is null) { Log.Warning("Metadata download failed."); yield break; }
        skinsIncluded = parsed;
        Log.Info($"Skin list loaded: {parsed.Length} skins");
    }

    public IEnumerator RequestYoutuberCodes()
    {
        moneyCodeInfo = new Dictionary<string, CodeData>(StringComparer.Ordinal);
        var fetch = new RequestServerInfo();
        yield return fetch.RequestInfoFromWeb(url + youtuberCodesFile, AnswerKind.Text);
        var parsed = fetch.success ? ParseCodes(fetch.data) : null;
        if (parsed is null) { Log.Warning("Youtuber codes download failed."); yield break; }
        moneyCodeInfo = parsed;
        Log.Info($"Coin codes loaded: {parsed.Count}");
    }

    /// <summary>The skin list: one (code, price) per line that splits at "," into exactly two parts with an integer
    /// price. White space around either part is dropped. Null when the body is not text.</summary>
    public static (string code, int price)[]? ParseMetadata(byte[] data)
    {
        if (!RequestServerInfo.TryDecodeText(data, out var text))
        {
            Log.Warning("The skin list is not UTF-8 text");
            return null;
        }
        var entries = new List<(string, int)>();
        foreach (var line in text.Split('\n'))
        {
            var parts = line.Split(',');
            if (parts.Length != 2) continue;
            string code = parts[0].Trim();
            if (code.Length == 0 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int price)) continue;
            entries.Add((code, price));
        }
        return entries.ToArray();
    }

    /// <summary>The coin codes by upper-case code; the first line of a repeated code wins. Null when the body is not
    /// text.</summary>
    public static Dictionary<string, CodeData>? ParseCodes(byte[] data)
    {
        if (!RequestServerInfo.TryDecodeText(data, out var text))
        {
            Log.Warning("The coin code list is not UTF-8 text");
            return null;
        }
        var codes = new Dictionary<string, CodeData>(StringComparer.Ordinal);
        foreach (var line in TextLines.Split(text))
        {
            var parts = line.Split(',');
            if (parts.Length != 2) continue;
            string code = parts[0].Trim().ToUpper(CultureInfo.CurrentCulture);
            if (code.Length == 0 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount)) continue;
            codes.TryAdd(code, new CodeData(code, amount));
        }
        return codes;
    }

    // ---- downloads ----------------------------------------------------------------------------------------------

    /// <summary>Goes through list entries index, index + workerAmounts, … one download at a time.</summary>
    public IEnumerator DownloaderWorker(int index, int workerAmounts)
    {
        RunningWorkers++;
        try
        {
            workerRest ??= new WaitForSeconds(skinDownloadDelay);
            for (int i = index; skinsIncluded is { } list && i < list.Length; i += Math.Max(1, workerAmounts))
            {
                var outcome = new DownloadOutcome();
                yield return DownloadSkin(list[i].code, index, outcome);
                switch (outcome.result)
                {
                    case DownloadSkinResult.MetadataNotLoaded or DownloadSkinResult.NoInternetConnection:
                        yield break;
                    case DownloadSkinResult.Success:
                        yield return workerRest;
                        break;
                    case DownloadSkinResult.Other:
                        Log.Warning("Unknown error.");
                        yield return workerRest;
                        break;
                }
            }
        }
        finally { RunningWorkers--; }
    }

    /// <summary>Downloads and stores one skin; the outcome is left in <see cref="results"/>[workerIndex].</summary>
    public IEnumerator DownloadSkin(string skinCode, int workerIndex) => DownloadSkin(skinCode, workerIndex, new DownloadOutcome());

    /// <summary>Downloads and stores one skin; the outcome goes to <paramref name="outcome"/> as well as to the slot,
    /// so a caller sharing a slot with a worker acts on its own run.</summary>
    public IEnumerator DownloadSkin(string skinCode, int workerIndex, DownloadOutcome outcome)
    {
        Report(outcome, workerIndex, DownloadSkinResult.Other);
        // The same skin asked twice at once (listed twice, or typed while a worker fetches it) is fetched once.
        while (downloading.Contains(skinCode)) yield return null;
        if (PlayerPrefs.GetInt(StoredKeys.DownloadedSkin(skinCode), 0) == 1)
        {
            // The flag alone does not make a skin: a file lost or damaged (a crash, a bad disk) is set aside and
            // fetched again, or the player would have paid for a skin that never shows.
            var reading = Task.Run(() => IsStoredSkinReadable(skinCode));
            while (!reading.IsCompleted) yield return null;
            if (!reading.IsCompletedSuccessfully || reading.Result)
            {
                Report(outcome, workerIndex, DownloadSkinResult.AlreadyDownloaded);
                yield break;
            }
            SetAsideDamaged(skinCode);
        }
        if (skinsIncluded is null)
        {
            // Offline, the list could not have loaded: the player is told to go online, not that the list failed.
            bool offline = !InternetChecker.IsConnected;
            Log.Warning(offline ? "No internet connection." : "Metadata not loaded.");
            Report(outcome, workerIndex, offline ? DownloadSkinResult.NoInternetConnection : DownloadSkinResult.MetadataNotLoaded);
            yield break;
        }
        string folder = notIncluded;
        int price = 0;
        foreach (var entry in skinsIncluded)
        {
            if (entry.code != skinCode) continue;
            folder = included;
            price = entry.price;
            break;
        }
        downloading.Add(skinCode);
        try
        {
            yield return RequestPicture(url + folder + EscapedSegment(skinCode) + format, skinCode, price, workerIndex, outcome);
        }
        finally { downloading.Remove(skinCode); }
    }

    /// <summary>The stored file of a downloaded skin reads back as a whole skin. Runs off the loop thread.</summary>
    private static bool IsStoredSkinReadable(string skinCode)
    {
        if (SkinExporter.FileNameFor(skinCode) is not { } fileName) return true;
        string path = Path.Combine(SkinExporter.Folder, fileName);
        if (!File.Exists(path)) return false;
        var data = SkinExporter.ImportFromInternal(skinCode);
        return data is not null && data.pixels.Length == SkinEditorManager.GridSize * SkinEditorManager.GridSize;
    }

    /// <summary>Moves an unreadable downloaded skin aside (kept for a person to look at) and forgets that it was
    /// downloaded, so the download below stores it afresh. The price the player saw is kept with the new file.</summary>
    private static void SetAsideDamaged(string skinCode)
    {
        string path = Path.Combine(SkinExporter.Folder, SkinExporter.FileNameFor(skinCode)!);
        if (File.Exists(path)) AtomicFile.MoveAside(path, $"Downloaded skin {skinCode} cannot be read");
        else Log.Warning($"Downloaded skin {skinCode} is missing from the data folder");
        PlayerPrefs.DeleteKey(StoredKeys.DownloadedSkin(skinCode));
        Log.Info($"Skin {skinCode} is fetched again");
    }

    /// <summary>A code is one segment of an address: a code with "/", "\" or ".." names no skin.</summary>
    public static bool IsPathSegment(string code) =>
        code.Length > 0 && code.IndexOfAny(SegmentBreakers) < 0 && !code.Contains("..", StringComparison.Ordinal);

    private static readonly char[] SegmentBreakers = { '/', '\\' };

    // Letters and digits stay as they are; anything that would end the segment or start a query is escaped.
    private static string EscapedSegment(string code) => Uri.EscapeDataString(code);

    private IEnumerator RequestPicture(string link, string skinCode, int price, int workerIndex, DownloadOutcome outcome)
    {
        if (!IsPathSegment(skinCode))
        {
            Log.Warning($"Skin code '{skinCode}' is not a single name; not requested");
            Report(outcome, workerIndex, DownloadSkinResult.SkinNotFound);
            yield break;
        }
        if (!InternetChecker.IsConnected)
        {
            Log.Warning("No internet connection.");
            Report(outcome, workerIndex, DownloadSkinResult.NoInternetConnection);
            yield break;
        }
        var fetch = new RequestServerInfo();
        yield return fetch.RequestInfoFromWeb(link, AnswerKind.Image);
        if (!fetch.success)
        {
            Log.Warning("Skin download failed.");
            Report(outcome, workerIndex, DownloadSkinResult.SkinNotFound);
            yield break;
        }
        // Storing a skin writes its file safely to disk; one a frame keeps five answers arriving together from
        // stretching a single frame.
        while (Time.FrameCount == lastSaveFrame) yield return null;
        lastSaveFrame = Time.FrameCount;
        SaveSkin(fetch.data, skinCode, price, workerIndex, outcome);
    }

    /// <summary>Turns a fetched picture into a stored skin; <see cref="results"/>[workerIndex] stays
    /// <see cref="DownloadSkinResult.Other"/> when the picture does not decode or is not the blank skin's size.</summary>
    public void SaveSkin(byte[] data, string skinCode, int price, int workerIndex) => SaveSkin(data, skinCode, price, workerIndex, new DownloadOutcome());

    private void SaveSkin(byte[] data, string skinCode, int price, int workerIndex, DownloadOutcome outcome)
    {
        var blank = defaultSkinToEdit ??= BlankSkin();
        // The size comes from the picture's header before a pixel is decoded: a picture of any other size, even a
        // huge one that would take the memory of the game to unpack, costs nothing.
        if (!ImageCodec.TryReadSize(data, out int width, out int height))
        {
            Log.Warning($"Skin {skinCode} is not a PNG or JPEG picture; not stored");
            return;
        }
        if (width != blank.Texture.Width || height != blank.Texture.Height)
        {
            Log.Warning($"Skin {skinCode} is {width}×{height}, not {blank.Texture.Width}×{blank.Texture.Height}; not stored");
            return;
        }
        Texture picture;
        try { picture = ImageCodec.Decode(data, skinCode, "skin " + skinCode); }
        catch (ImageFormatException e)
        {
            Log.Warning(e.Message);
            return;
        }
        if (picture.Width != blank.Texture.Width || picture.Height != blank.Texture.Height)
        {
            Log.Warning($"Skin {skinCode} is {picture.Width}×{picture.Height}, not {blank.Texture.Width}×{blank.Texture.Height}; not stored");
            return;
        }
        var sprite = SkinExporter.ConvertToSprite(blank, picture.GetPixelsBottomUp(), skinCode);
        try { SkinExporter.ExportToInternal(sprite, skinCode); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Skin {skinCode} cannot be stored: {e.Message}");
            return;
        }
        if (SkinExporter.FileNameFor(skinCode) is null) return;
        PlayerPrefs.SetInt(StoredKeys.DownloadedSkin(skinCode), 1);
        PlayerPrefs.SetInt(StoredKeys.DownloadedSkinPrice(skinCode), price);
        Log.Info("Skin " + skinCode + " saved!");
        Report(outcome, workerIndex, DownloadSkinResult.Success);
    }

    private void Report(DownloadOutcome outcome, int workerIndex, DownloadSkinResult result)
    {
        outcome.result = result;
        if ((uint)workerIndex < (uint)results.Length) results[workerIndex] = result;
    }
}
