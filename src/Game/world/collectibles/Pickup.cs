using System.Collections;
using Engine;

namespace GloamKnights.World.Collectibles;

/// <summary>The delay every pickup shares: a fresh drop is seen before it can be taken.</summary>
internal static class Pickup
{
    public static IEnumerator AllowCollectingAfter(float seconds, Action allow)
    {
        yield return new WaitForSeconds(seconds);
        allow();
    }

    /// <summary>Expiry removes the pickup's own object after <paramref name="seconds"/>, and with it the root it hangs
    /// from when that root holds nothing else: a dropped coin's root is its falling body, which would otherwise stay
    /// in the room for good, invisible, and pile up over a long wave fight. A root that carries other parts of the
    /// drop keeps them.</summary>
    public static void ExpireAfter(Component own, float seconds)
    {
        var parent = own.Transform.Parent;
        bool alone = parent is not null && parent.ChildCount == 1 && parent.GameObject.GetComponent<Coin_Script>() is null
                     && parent.GameObject.GetComponent<Healing_Object_Script>() is null;
        EngineObject.Destroy(alone ? parent!.GameObject : own.GameObject, seconds);
    }

    /// <summary>Collecting takes the whole pickup: the root object under which the trigger sits.</summary>
    public static void TakeWhole(Component trigger)
    {
        var parent = trigger.Transform.Parent;
        EngineObject.Destroy(parent is not null ? parent.GameObject : trigger.GameObject);
    }
}
