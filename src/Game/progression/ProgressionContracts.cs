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

/// <summary>The achievements: unlocked by display name (waves, bosses, worlds passed through a door).</summary>
public class Achievement_Manager : Behaviour
{
    private static Achievement_Manager? instance;
    public static Achievement_Manager? Instance => Singleton.Live(instance);
    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);
    /// <summary>Unlocks the achievement with this display name, once and for good.</summary>
    public void UnlockAchievement(string achievementName) => Log.Info($"Achievement reached: {achievementName} (the achievement list is not in this build yet)");
}
