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

    /// <summary>Collecting takes the whole pickup: the root object under which the trigger sits.</summary>
    public static void TakeWhole(Component trigger)
    {
        var parent = trigger.Transform.Parent;
        EngineObject.Destroy(parent is not null ? parent.GameObject : trigger.GameObject);
    }
}
