using Microsoft.Xna.Framework;

namespace GloamKnights.Foundation;

/// <summary>
/// Anything a blow, a falling rock or a blast can hurt: the player, enemies, bosses, vases and breakable chests.
/// A hitter finds what it touched, skips the dead and calls <see cref="TakeDamage"/>; each kind answers by its own
/// rules (knockback, invulnerability, breaking open).
/// </summary>
public interface IDamageable
{
    /// <summary>Gone for good (or on its way out): no further hit reaches it.</summary>
    bool IsDead { get; }

    /// <summary>A hit of <paramref name="damage"/> points from a hitter standing at <paramref name="from"/>.</summary>
    void TakeDamage(int damage, Vector2 from);
}
