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
