using Engine;
using GloamKnights.Foundation;

namespace GloamKnights.Progression;

/// <summary>The skin selector; while it is open the player is frozen.</summary>
public class Skin_Manager : Behaviour
{
    private static Skin_Manager? instance;
    static Skin_Manager() => Singleton.ClearWhenRunEnds(() => instance = null);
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
    static PetManager() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static PetManager? Instance => Singleton.Live(instance);
    public bool isChangingSkin;
    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);
    /// <summary>Opens the selector; while it is open <see cref="isChangingSkin"/> is set.</summary>
    public void StartUI() => Log.Warning("The pet selector is not in this build yet");
}
