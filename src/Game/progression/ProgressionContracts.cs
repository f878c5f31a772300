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
}

/// <summary>The pet selector; while it is open the player is frozen.</summary>
public class PetManager : Behaviour
{
    private static PetManager? instance;
    public static PetManager? Instance => Singleton.Live(instance);
    public bool isChangingSkin;
    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);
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
