using Engine;
using Engine.Physics;
using GloamKnights.Foundation;

namespace GloamKnights.Player;

/// <summary>Hands the interactable on its object to the player while the player stands in its trigger area. The
/// first one entered keeps the player's attention until the player leaves an interactable's area.</summary>
public class InteractableObject : Behaviour, ITriggerListener2D
{
    /// <summary>Some interactable has handed itself to the player.</summary>
    public static bool isLooking;
    static InteractableObject() => Singleton.ClearWhenRunEnds(() => isLooking = false);

    public Interactable_Script? interactable;

    // The player this object handed itself to, while it holds the claim.
    private Player_Controller? claimedBy;

    public override void OnEnable()
    {
        interactable = GetComponent<Interactable_Script>();
        if (interactable is null) Log.Warning("No interactable found");
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        if (isLooking || interactable is null || !other.CompareTag(GameTags.Player)) return;
        var player = PlayerOf(other);
        if (player is null) return;
        player.Interactable = interactable;
        isLooking = true;
        claimedBy = player;
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (!isLooking || !other.CompareTag(GameTags.Player)) return;
        var player = PlayerOf(other);
        if (player is null) return;
        player.Interactable = null;
        isLooking = false;
        claimedBy = null;
    }

    // A holder that is switched off or destroyed (a restart, a scene change, an opened chest removed) sends no exit,
    // so it gives the claim back itself; otherwise no other interactable could ever take it.
    public override void OnDisable() => ReleaseClaim();
    public override void OnDestroy() => ReleaseClaim();

    private void ReleaseClaim()
    {
        if (claimedBy is null) return;
        if (claimedBy.Interactable == interactable) claimedBy.Interactable = null;
        claimedBy = null;
        isLooking = false;
    }

    private static Player_Controller? PlayerOf(Collider2D c) =>
        c.AttachedRigidbody?.GetComponent<Player_Controller>() ?? c.GetComponent<Player_Controller>();
}
