using Engine;
using Engine.Physics;
using GloamKnights.Player;
using GloamKnights.Progression;
using GloamKnights.Foundation;

namespace GloamKnights.Hud;

/// <summary>
/// A menu station in the level: with the player in its area, interacting opens its menu. Put an
/// <see cref="InteractableObject"/> beside it so the player's interact action reaches it. The arrow and title above
/// it are hidden while that menu is open.
/// </summary>
public abstract class HudActivator : Behaviour, Interactable_Script, ITriggerListener2D
{
    public GameObject? visualArrow;
    public GameObject? menuTitle;
    /// <summary>The player stands in the station's area.</summary>
    public bool isReadyToOpen;

    public abstract bool IsOpened();
    public abstract void Open();

    public override void Update()
    {
        bool shown = !IsOpened();
        if (visualArrow is not null && visualArrow.ActiveSelf != shown) visualArrow.SetActive(shown);
        if (menuTitle is not null && menuTitle.ActiveSelf != shown) menuTitle.SetActive(shown);
    }

    // The station is handed to the player's interact action by the InteractableObject beside it; here it only
    // notes whether the player stands in its area.
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(GameTags.Player)) isReadyToOpen = true;
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag(GameTags.Player)) isReadyToOpen = false;
    }

    public void Interact(Player_Controller player)
    {
        if (isReadyToOpen && !IsOpened()) Open();
    }

    public void InteractTwo(Player_Controller player) { }

    public InteractableScriptType GetInteractTypeOne() => InteractableScriptType.Open;
    public InteractableScriptType GetInteractTypeTwo() => InteractableScriptType.None;
}

/// <summary>Opens the daily quests.</summary>
public class MissionsHudActivator_Script : HudActivator
{
    public override bool IsOpened() => DailyQuestsManager.Instance?.IsOpened ?? false;
    public override void Open() => DailyQuestsManager.Instance?.OpenDailyQuests();
}

/// <summary>Opens the pet selector.</summary>
public class PetHudActivator_Script : HudActivator
{
    private PetManager? pets;
    public override void Start() => pets = PetManager.Instance;
    public override bool IsOpened() => pets is not null && pets && pets.isChangingSkin;
    public override void Open() { if (pets is not null && pets) pets.StartUI(); }
}

/// <summary>Opens the skin selector.</summary>
public class SkinHudActivator_Script : HudActivator
{
    private Skin_Manager? skins;
    public override void Start() => skins = Skin_Manager.Instance;
    public override bool IsOpened() => skins is not null && skins && skins.isChangingSkin;
    public override void Open() { if (skins is not null && skins) skins.StartUI(); }
}
