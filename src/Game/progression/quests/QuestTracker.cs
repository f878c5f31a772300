using System.Globalization;
using Engine;
using Engine.Platform;
using Engine.Storage;
using GloamKnights.Foundation;
using GloamKnights.Hud;

namespace GloamKnights.Progression;

/// <summary>
/// One daily quest slot (1–3) as it is stored: the day it was filled, its quest, the progress and whether its reward
/// has been paid. The static operations read and write the slots; <see cref="AddProgressToQuest"/> is how the rest
/// of the game counts kills, food, bosses and waves.
/// </summary>
public sealed class QuestTracker
{
    public const int SlotCount = 3;
    public const char PartSeparator = '@';
    public const string NoQuest = "NULL";

    public QuestData questData = new();
    public int currentProgress;
    public DateTime questDate;
    public bool claimed;

    /// <summary>Adds progress to the first of today's slots whose quest has that type (a claimed one keeps its
    /// progress). True when some slot has the type, claimed or not.</summary>
    public static bool AddProgressToQuest(QuestData.QuestType qType, int amount)
    {
        for (int slot = 1; slot <= SlotCount; slot++)
        {
            var tracker = GetQuestTracker(slot);
            if (tracker is null || tracker.questData.questType != qType) continue;
            if (!tracker.claimed)
            {
                tracker.currentProgress = Clamp(tracker, (long)tracker.currentProgress + amount);
                SetQuestTracker(slot, tracker);
            }
            return true;
        }
        return false;
    }

    // --- reading and writing slots ---------------------------------------------------------------------------------

    /// <summary>Slot <paramref name="index"/>, or null when it is empty, from an earlier day, or cannot be read.</summary>
    public static QuestTracker? GetQuestTracker(int index)
    {
        string key = StoredKeys.Quest(index);
        string stored = PlayerPrefs.GetString(key, EmptySlotText());
        var parts = stored.Split(PartSeparator);
        if (parts.Length != 4 || !Locale.TryParseShortDate(parts[0], out var date))
        {
            Log.Warning($"The daily quest slot {key} holds a damaged text; it reads as empty and is filled again");
            return null;
        }
        if (date.Date < Today || parts[1] == NoQuest) return null;
        try
        {
            return new QuestTracker
            {
                questData = new QuestData(parts[1]),
                currentProgress = int.Parse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
                questDate = date,
                claimed = parts[3] == "1",
            };
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Warning($"The daily quest slot {key} holds a damaged text ({e.Message}); it reads as empty and is filled again");
            return null;
        }
    }

    /// <summary>Slots 1, 2, 3; null for an empty or expired slot.</summary>
    public static QuestTracker?[] GetQuestTrackers()
    {
        var trackers = new QuestTracker?[SlotCount];
        for (int i = 0; i < SlotCount; i++) trackers[i] = GetQuestTracker(i + 1);
        return trackers;
    }

    /// <summary>Fills a slot with a new quest for today: no progress, not claimed.</summary>
    public static void SetQuestTracker(int index, QuestData quest)
        => Store(index, Locale.ToShortDate(Today), quest, 0, false);

    public static void SetQuestTracker(int index, QuestTracker tracker)
        => Store(index, Locale.ToShortDate(tracker.questDate), tracker.questData, Clamp(tracker, tracker.currentProgress), tracker.claimed);

    private static void Store(int index, string date, QuestData quest, int progress, bool claimed)
    {
        string text = string.Join(PartSeparator, date, quest.ToString(), progress.ToString(CultureInfo.InvariantCulture), claimed ? "1" : "0");
        PlayerPrefs.SetString(StoredKeys.Quest(index), text);
    }

    private static int Clamp(QuestTracker tracker, long progress) => (int)Math.Clamp(progress, 0, Math.Max(0, tracker.questData.questQuantity));

    public static void IncreaseQuestProgress(int index, int quantity)
    {
        var tracker = GetQuestTracker(index);
        if (tracker is null) return;
        tracker.currentProgress = Clamp(tracker, (long)tracker.currentProgress + quantity);
        SetQuestTracker(index, tracker);
    }

    /// <summary>Pays a complete, unclaimed quest's reward into the wallet, once.</summary>
    public static void ClaimQuest(int index)
    {
        var tracker = GetQuestTracker(index);
        if (tracker is null || tracker.claimed || tracker.currentProgress < tracker.questData.questQuantity) return;
        tracker.claimed = true;
        SetQuestTracker(index, tracker);
        // The claimed flag is on disk before the reward is, so a crash between the two can never pay twice.
        PlayerPrefs.Save();
        var wallet = CoinHud_Script.Instance;
        if (wallet is null)
        {
            Log.Warning("A daily quest was claimed with no wallet in the scene; its reward is lost");
            return;
        }
        if (tracker.questData.rewardType == QuestData.RewardType.Gems) wallet.AddGems(tracker.questData.questRewardQuantity);
        else wallet.AddCoins(tracker.questData.questRewardQuantity);
    }

    public static bool IsQuestCompleted(int index) => GetQuestTracker(index) is { } t && t.currentProgress >= t.questData.questQuantity;
    public static bool IsQuestClaimed(int index) => GetQuestTracker(index) is { claimed: true };
    public static int GetQuestProgress(int index) => GetQuestTracker(index)?.currentProgress ?? 0;

    /// <summary>The day the slots were last filled ("QUEST_REFRESH"); yesterday when never, or when unreadable.</summary>
    public static DateTime lastTimeRefreshed
    {
        get
        {
            string stored = PlayerPrefs.GetString(StoredKeys.QuestRefresh, Locale.ToShortDate(Today.AddDays(-1)));
            return Locale.TryParseShortDate(stored, out var date) ? date.Date : Today.AddDays(-1);
        }
        set => PlayerPrefs.SetString(StoredKeys.QuestRefresh, Locale.ToShortDate(value.Date));
    }

    /// <summary>Today's date on the device's local clock.</summary>
    public static DateTime Today => Locale.Now.Date;

    /// <summary>What an absent slot reads as: an empty slot from yesterday.</summary>
    private static string EmptySlotText() => Locale.ToShortDate(Today.AddDays(-1)) + "@NULL@0@0";
}
