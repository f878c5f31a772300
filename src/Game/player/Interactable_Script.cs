namespace GloamKnights.Player;

/// <summary>Everything the player can use: stands, the item machine, characters, doors, chests.</summary>
public interface Interactable_Script
{
    void Interact(Player_Controller player);
    void InteractTwo(Player_Controller player);
    InteractableScriptType GetInteractTypeOne();
    InteractableScriptType GetInteractTypeTwo();
}
