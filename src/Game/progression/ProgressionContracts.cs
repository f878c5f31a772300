using Engine;
using GloamKnights.Foundation;

namespace GloamKnights.Progression;

/// <summary>The skin selector; while it is open the player is frozen.</summary>
public class Skin_Manager : Behaviour
{
    private static Skin_Manager? instance;
    public static Skin_Manager? Instance => Singleton.Live(instance);
    public bool isChangingSkin;
    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);
    /// <summary>Opens the selector; while it is open <see cref="isChangingSkin"/> is set.</summary>
    public void StartUI() => Log.Warning("The skin selector is not in this build yet");
}

/// <summary>The pet selector; while it is open the player is frozen.</summary>
public class PetManager : Behaviour
{
    private static PetManager? instance;
    public static PetManager? Instance => Singleton.Live(instance);
    public bool isChangingSkin;
    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);
    /// <summary>Opens the selector; while it is open <see cref="isChangingSkin"/> is set.</summary>
    public void StartUI() => Log.Warning("The pet selector is not in this build yet");
}

/// <summary>The daily quests panel.</summary>
public class DailyQuestsManager : Behaviour
{
    private static DailyQuestsManager? instance;
    public static DailyQuestsManager? Instance => Singleton.Live(instance);
    /// <summary>The panel is open.</summary>
    public bool IsOpened { get; protected set; }
    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);
    /// <summary>Opens the panel; <see cref="IsOpened"/> holds until it closes.</summary>
    public void OpenDailyQuests() => Log.Warning("The daily quests are not in this build yet");
}

/// <summary>A daily quest definition.</summary>
public class QuestData
{
    public enum QuestType { KillEnemies = 0, EatFood = 1, KillBosses = 2, SurviveRaids = 3 }
}

/// <summary>Progress on the three daily quest slots.</summary>
public class QuestTracker
{
    /// <summary>Adds progress to today's first quest of that type; false when no slot has it.</summary>
    public static bool AddProgressToQuest(QuestData.QuestType qType, int amount) => false;
}

/// <summary>
/// The achievements: unlocking one by its display name stores it for good under its picture's name; a second
/// unlock does nothing. The banner that slides in belongs to the achievements panel.
/// </summary>
public class Achievement_Manager : Behaviour
{
    private static Achievement_Manager? instance;
    public static Achievement_Manager? Instance => Singleton.Live(instance);
    public AchievementList? achievementList;

    public override void Awake()
    {
        if (!Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins)) return;
        achievementList ??= AchievementList.Load();
    }

    /// <summary>Unlocks the first entry named exactly <paramref name="achievementName"/>; unknown or already unlocked
    /// names change nothing.</summary>
    public void UnlockAchievement(string achievementName)
    {
        var entry = achievementList?.Achievements.Find(a => a?.AchName == achievementName);
        if (entry is null) return;
        string key = StoredKeys.AchievementUnlocked(entry.Image);
        if (Engine.Storage.PlayerPrefs.GetInt(key, 0) == 1) return;
        Engine.Storage.PlayerPrefs.SetInt(key, 1);
        Log.Info("Logro conseguido: " + entry.AchName);
    }

    /// <summary>Whether the entry named <paramref name="achievementName"/> is unlocked.</summary>
    public bool IsUnlocked(string achievementName)
    {
        var entry = achievementList?.Achievements.Find(a => a?.AchName == achievementName);
        return entry is not null && Engine.Storage.PlayerPrefs.GetInt(StoredKeys.AchievementUnlocked(entry.Image), 0) == 1;
    }
}
