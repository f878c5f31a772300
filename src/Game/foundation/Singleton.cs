using Engine;

namespace GloamKnights.Foundation;

/// <summary>How long a manager's one instance lives.</summary>
public enum ManagerLifetime
{
    /// <summary>The first instance survives scene loads; every later copy destroys its whole object.</summary>
    SurvivesSceneLoads,
    /// <summary>One per scene; a second copy while the first lives destroys its whole object.</summary>
    FirstWins,
    /// <summary>One per scene; the newest copy takes the slot.</summary>
    LastWins,
}

/// <summary>
/// The single-instance convention of the game's managers: each keeps its live instance in a static slot, claimed
/// when the object is created (or at start, where the manager says so). A destroyed instance reads as empty, so
/// a reloaded scene's managers take the slots of the old scene's.
/// </summary>
public static class Singleton
{
    /// <summary>Claims <paramref name="slot"/> for <paramref name="self"/> by the lifetime's rule. Returns false when
    /// this copy lost and its object is being destroyed: the caller must stop its own start-up work.</summary>
    public static bool Claim<T>(ref T? slot, T self, ManagerLifetime lifetime) where T : Component
    {
        switch (lifetime)
        {
            case ManagerLifetime.SurvivesSceneLoads:
                if (slot && !ReferenceEquals(slot, self)) { EngineObject.Destroy(self.GameObject); return false; }
                slot = self;
                EngineObject.DontDestroyOnLoad(self.Transform.Root.GameObject);
                return true;
            case ManagerLifetime.FirstWins:
                if (slot && !ReferenceEquals(slot, self)) { EngineObject.Destroy(self.GameObject); return false; }
                slot = self;
                return true;
            default:
                slot = self;
                return true;
        }
    }

    /// <summary>Registers the reset of a class's static slots and flags (its instance, a claim such as
    /// <c>Player_Controller.isSelecting</c>), run each time a run ends. Call it once, from the class's static
    /// constructor.</summary>
    public static void ClearWhenRunEnds(Action clear) => Runtime.RunEnded += _ => clear();

    /// <summary>The slot's instance while it lives, else null.</summary>
    public static T? Live<T>(T? slot) where T : EngineObject => slot ? slot : null;
}
