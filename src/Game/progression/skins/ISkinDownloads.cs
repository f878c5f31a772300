using System.Collections;

namespace GloamKnights.Progression;

/// <summary>What the code box needs from the online skin service: its coin codes and a download by code.</summary>
public interface ISkinDownloads
{
    /// <summary>The coin amount of a published coin code (upper case); false when the table has no such code.</summary>
    bool FindCoinCode(string code, out int amount);
    /// <summary>Marks a coin code used on this device; false when it already was.</summary>
    bool TryUseCoinCode(string code);
    /// <summary>Downloads and stores the skin of that code; the routine ends with the outcome in <paramref name="outcome"/>.</summary>
    IEnumerator DownloadSkin(string code, SkinDownloadOutcome outcome);
}

/// <summary>How a download by code ended (the online service's result numbers).</summary>
public enum SkinDownloadResult { Success = 0, AlreadyDownloaded = 1, MetadataNotLoaded = 2, NoInternetConnection = 3, SkinNotFound = 4, Other = 5 }

public sealed class SkinDownloadOutcome
{
    public SkinDownloadResult result = SkinDownloadResult.Other;
}
