using Engine;

namespace GloamKnights.Foundation;

/// <summary>The build's platform switch. The game is built as its phone edition (touch layer, revive offers, the
/// gallery wording), which also plays with keyboard, mouse and gamepad.</summary>
public static class GamePlatform
{
    public static bool IsMobile() => true;
    public static bool IsDesktop() => false;
}

/// <summary>Shows its object only on the platforms it is marked for; the phone edition counts as Android.</summary>
public class IncludedInPlatforms : Behaviour
{
    public bool pc;
    public bool android;
    public bool ios;

    public override void Start() => GameObject.SetActive(android);
}

/// <summary>Fires its configured lists when its object is shown or hidden.</summary>
public class OnEnableEvent : Behaviour
{
    public EventList? onEnableEvent = new();
    public EventList? onDisableEvent = new();

    public override void OnEnable() => onEnableEvent?.Invoke();
    public override void OnDisable() => onDisableEvent?.Invoke();
}

/// <summary>A leftover of the desktop store integration: it removes itself and its slot stays empty.</summary>
public class SteamManager : Behaviour
{
    /// <summary>Always empty: nothing takes this slot.</summary>
    public static SteamManager? Instance => null;

    public override void Awake() => Destroy(GameObject);
}

/// <summary>A hook for loading game data; it holds nothing yet.</summary>
public class GameData_Manager : Behaviour
{
    private static GameData_Manager? instance;
    static GameData_Manager() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static GameData_Manager? Instance => Singleton.Live(instance);

    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);

    public void LoadGameData() { }
}
