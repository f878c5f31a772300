/*
 * Checks two static flags, InteractableObject.isLooking and Player_Controller.isSelecting, which
 * let one object at a time hold the player's attention. The tests call the trigger methods
 * directly with the player's collider instead of moving bodies, so they decide exactly which
 * object claims and in what order. They then remove an object without calling a trigger exit, step
 * a frame and look at the flags. As the flags are static, one left set would block other objects
 * too.
 */
using Engine;
using Engine.Physics;
using GloamKnights.Foundation.Content;
using GloamKnights.Player;
using GloamKnights.World.Collectibles;

namespace Game.Tests.Player;

/// <summary>The player's one-at-a-time interact claims go back when their holder goes away without a trigger exit
/// (destroyed, switched off, the scene restarted while the knight stands at it).</summary>
public sealed class InteractClaimTests : IDisposable
{
    private readonly PlayerRig rig;

    public InteractClaimTests()
    {
        Log.ToConsole = false;
        ContentRoot.SetOverride(ContentRoot.FindRepositoryContent());
        rig = PlayerRig.Create();
        rig.Step();
    }

    public void Dispose()
    {
        FreshHost.CloseLast();
        ContentRoot.SetOverride(null);
    }

    private Collider2D PlayerCollider => rig.Player.GetComponent<Collider2D>()!;

    private static InteractableObject Interactable(string name)
    {
        var go = new GameObject(name);
        // The object is inactive while it is put together, so neither component starts before the
        // other is there.
        go.SetActive(false);
        go.AddComponent<Chest_Script>();
        var obj = go.AddComponent<InteractableObject>();
        go.SetActive(true);
        return obj;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_holder_that_goes_away_gives_both_claims_back_to_the_next_chest(bool destroy)
    {
        var first = Interactable("First chest");
        first.OnTriggerStay2D(PlayerCollider);
        first.GetComponent<Chest_Script>()!.OnTriggerEnter2D(PlayerCollider);
        Assert.True(InteractableObject.isLooking);
        Assert.True(Player_Controller.isSelecting);

        // Both ways of going away must release the claims, and no exit method is called for
        // either; the step afterwards gives the removal a frame to take effect.
        if (destroy) EngineObject.Destroy(first.GameObject); else first.GameObject.SetActive(false);
        rig.Step();

        Assert.False(InteractableObject.isLooking);
        Assert.False(Player_Controller.isSelecting);
        Assert.Null(rig.Player.Interactable);

        // Cleared flags alone don't prove the release, so a second chest has to take both claims,
        // become the player's interactable and be ready to open.
        var next = Interactable("Next chest");
        next.OnTriggerStay2D(PlayerCollider);
        var chest = next.GetComponent<Chest_Script>()!;
        chest.OnTriggerEnter2D(PlayerCollider);
        Assert.Same(next.interactable, rig.Player.Interactable);
        Assert.True(chest.canOpen);
    }

    [Fact]
    public void A_chest_that_never_held_the_claim_leaves_the_holder_s_claim_alone()
    {
        var holder = Interactable("Holder");
        holder.GetComponent<Chest_Script>()!.OnTriggerEnter2D(PlayerCollider);
        var other = Interactable("Other");
        // The holder already has the claim when this chest is entered, so this one never owns it.
        // Its removal must not clear the shared flag, or the holder would lose a claim it still
        // needs.
        other.GetComponent<Chest_Script>()!.OnTriggerEnter2D(PlayerCollider);

        EngineObject.Destroy(other.GameObject);
        rig.Step();

        Assert.True(Player_Controller.isSelecting);
        Assert.True(holder.GetComponent<Chest_Script>()!.canOpen);
    }
}
