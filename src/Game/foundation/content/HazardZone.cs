using Engine;

namespace GloamKnights.Foundation.Content;

/// <summary>A region of hazard tiles (spikes): the player touching it takes <see cref="Damage"/> by its usual damage
/// rules. The tile property "damage" sets it; regions are merged only across tiles of equal damage.</summary>
public sealed class HazardZone : Behaviour
{
    public const int DefaultDamage = 1;
    public int Damage = DefaultDamage;
}
