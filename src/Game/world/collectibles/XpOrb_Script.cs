/*
 * Gives the player experience on contact, testing on each physics step so that an orb already
 * being touched is taken once its delay ends.
 */
using Engine;
using Engine.Physics;
using GloamKnights.Player;
using GloamKnights.Foundation;

namespace GloamKnights.World.Collectibles;

/// <summary>An experience orb: taken by touch once its delay has passed; it never expires.</summary>
public class XpOrb_Script : Behaviour, ITriggerListener2D
{
    public int xpValue = 1;
    public float delayBeforeCollecting = 0.5f;
    public bool canBeCollected;
    public Template? CoinParticle;

    private bool collected;

    public override void Start() =>
        StartCoroutine(Pickup.AllowCollectingAfter(delayBeforeCollecting, () => canBeCollected = true));

    public void OnTriggerStay2D(Collider2D other)
    {
        if (collected || !canBeCollected || !other.CompareTag(GameTags.Player)) return;
        var player = Player_Controller.Instance;
        // Leaving before the flag is set keeps the orb in place, to be tried again on the next
        // step.
        if (player is null) return;
        // Set before the reward, so another contact cannot pay out twice.
        collected = true;
        player.AddXP(xpValue);
        if (CoinParticle is not null) Instantiate(CoinParticle, Transform.Position, Transform.Rotation);
        Pickup.TakeWhole(this);
    }
}
