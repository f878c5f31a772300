namespace GloamKnights.Foundation;

/// <summary>
/// Every key the game keeps in the stored settings, in one place. Composed keys are built by the functions below so
/// no feature spells a key by hand.
/// </summary>
public static class StoredKeys
{
    /// <summary>Coin balance (int, 0 when absent).</summary>
    public const string PlayerCoins = "PlayerCoins";
    /// <summary>Gem balance (int, 0 when absent).</summary>
    public const string PlayerGems = "PlayerGems";
    /// <summary>Developer switch of GodMode (int 0/1).</summary>
    public const string GodMode = "SOLRBTC";
    /// <summary>Music volume, linear 0..1 (float).</summary>
    public const string MusicVolume = "MusicVolume";
    /// <summary>Effects volume, linear 0..1 (float).</summary>
    public const string SfxVolume = "SFXVolume";
    /// <summary>Index of the selected pet (int, -1 for none).</summary>
    public const string LastPetIndex = "LastPetIndex";
    /// <summary>Name of the selected skin (string, "Default"); an int here is the old index format.</summary>
    public const string LastSkinIndex = "LastSkinIndex";
    /// <summary>The fixed promotional code was redeemed (int 0/1).</summary>
    public const string YoutubersCodeUsed = "YoutubersCodeUsed";
    /// <summary>Day the daily quests were last refreshed (short date string).</summary>
    public const string QuestRefresh = "QUEST_REFRESH";
    /// <summary>The introduction cutscene has been shown (int 0/1).</summary>
    public const string HasShownIntroCutscene = "HasShownIntroCutscene";
    /// <summary>1 after the first news check (int 0/1).</summary>
    public const string FirstOpenNews = "firstOpenNEWS";
    /// <summary>Version of the last news seen (int, -1).</summary>
    public const string NewsVersion = "NewsVersion";
    /// <summary>Launches that ran the loading screen (int).</summary>
    public const string OpenCount = "OpenCount";
    /// <summary>The player switched network ads off in the options (int 0/1); house ads still play.</summary>
    public const string NetworkAdsOff = "NetworkAdsOff";
    /// <summary>Anonymous analytics identifier (32 lower-case hex digits).</summary>
    public const string PlayerId = "PlayerID";
    /// <summary>Window size chosen in the options, pixels (int; absent: the game's default window).</summary>
    public const string ScreenWidth = "ScreenWidth", ScreenHeight = "ScreenHeight";
    /// <summary>Full screen chosen in the options (int 0/1).</summary>
    public const string FullScreen = "FullScreen";
    /// <summary>Frames wait for the monitor's refresh (int 0/1, default 1).</summary>
    public const string VSync = "VSync";
    /// <summary>Frame cap without vertical sync, frames per second (int; 0 = the platform's default).</summary>
    public const string FrameCap = "FrameCap";
    /// <summary>The player's own key and button bindings (string, JSON; absent: the defaults).</summary>
    public const string ControlBindings = "ControlBindings";
    /// <summary>Accessibility: the camera never shakes (int 0/1, default 0).</summary>
    public const string ScreenShakeOff = "ScreenShakeOff";
    /// <summary>Accessibility: screen-edge tints and hit flashes are softened (int 0/1, default 0).</summary>
    public const string SoftFlashes = "SoftFlashes";
    /// <summary>Accessibility: game speed in percent, 50–100 in steps of 10 (int, default 100).</summary>
    public const string GameSpeed = "GameSpeed";
    /// <summary>Accessibility: the player takes no damage (int 0/1, default 0).</summary>
    public const string Invincible = "Invincible";

    /// <summary>Pet owned (int 0/1), by the pet definition's name.</summary>
    public static string PetUnlocked(string petName) => "PetUnlocked_" + petName;
    /// <summary>Skin owned (int 0/1), by skin name.</summary>
    public static string SkinUnlocked(string skinName) => "SkinUnlocked_" + skinName;
    /// <summary>Old-format skin ownership by index, read once while migrating.</summary>
    public static string SkinUnlockedByIndex(int index) => "SkinUnlocked_" + index;
    /// <summary>A downloaded skin with this code is stored (int 1).</summary>
    public static string DownloadedSkin(string code) => "skin" + code;
    /// <summary>Price in coins of a stored downloaded skin (int).</summary>
    public static string DownloadedSkinPrice(string name) => "skin" + name + "PRICE";
    /// <summary>A server coin code (upper case) was redeemed (int 0/1).</summary>
    public static string CodeUsed(string code) => code + "codeUsed";
    /// <summary>Daily quest slot 1–3: date "@" definition "@" progress "@" claimed.</summary>
    public static string Quest(int slot) => "QUEST_" + slot;
    /// <summary>Achievement unlocked (int 0/1), by its picture's name.</summary>
    public static string AchievementUnlocked(string imageName) => "AchievementUnlocked_" + imageName;
    /// <summary>Downloaded house-ad video n: id, path, link, name joined by ",".</summary>
    public static string Trailer(int n) => "TRAILER" + n;
    /// <summary>Downloaded house-ad icon n: id, path, caption joined by ",".</summary>
    public static string Icon(int n) => "ICON" + n;
}
