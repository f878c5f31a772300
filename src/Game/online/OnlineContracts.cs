using Engine;

namespace GloamKnights.Online;

// What the title screen needs of the online services before they are in the game: the connectivity flag and the
// skin downloader's start-up flag. The online services replace these with the real ones.

/// <summary>Whether the device is online; every online feature and every ad asks first.</summary>
public static class InternetChecker
{
    /// <summary>False until a connectivity check says otherwise.</summary>
    public static bool IsConnected { get; set; }
}

/// <summary>The service that fetches the published skins and coin codes.</summary>
public class SkinDownloader : Behaviour
{
    public static SkinDownloader? instance;
    /// <summary>Its start-up sequence has finished (the skin workers may still run).</summary>
    public bool hasFinishedDownloading;
}
