namespace GloamKnights.Player;

/// <summary>What an interactable offers for each of its two actions; picks the touch buttons' icons.</summary>
public enum InteractableScriptType
{
    None = 0,
    PickUp = 1,
    Dialogue = 2,
    Sell = 3,
    Buy = 4,
    Open = 5,
    Go = 6,
}

/// <summary>Everything the player can use: stands, the item machine, characters, doors, chests.</summary>
public interface Interactable_Script
{
    void Interact(Player_Controller player);
    void InteractTwo(Player_Controller player);
    InteractableScriptType GetInteractTypeOne();
    InteractableScriptType GetInteractTypeTwo();
}
