using System.Collections;
using GloamKnights.Online;

namespace GloamKnights.Progression;

/// <summary>The code box's view of the online skin downloader: its coin code table and its download by code.</summary>
public sealed class OnlineSkinDownloads : ISkinDownloads
{
    /// <summary>The worker slot the code box downloads on.</summary>
    public const int CodeWorker = 0;
    private readonly SkinDownloader downloader;

    public OnlineSkinDownloads(SkinDownloader downloader) => this.downloader = downloader;

    /// <summary>The running downloader, or null when there is none.</summary>
    public static ISkinDownloads? Current() => SkinDownloader.Instance is { } d ? new OnlineSkinDownloads(d) : null;

    public bool FindCoinCode(string code, out int amount)
    {
        amount = 0;
        if (!downloader.moneyCodeInfo.TryGetValue(code, out var data)) return false;
        amount = data.amount;
        return true;
    }

    public bool TryUseCoinCode(string code) => downloader.moneyCodeInfo.TryGetValue(code, out var data) && data.TryUseCode();

    public IEnumerator DownloadSkin(string code, SkinDownloadOutcome outcome)
    {
        // The run's own outcome rather than the shared slot, which a background worker may overwrite meanwhile.
        var own = new SkinDownloader.DownloadOutcome();
        yield return downloader.StartCoroutine(downloader.DownloadSkin(code, CodeWorker, own));
        outcome.result = (SkinDownloadResult)(int)own.result;
    }
}
