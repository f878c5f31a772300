using Engine;
using GloamKnights.Foundation;
using Microsoft.Xna.Framework;

namespace GloamKnights.Bosses;

/// <summary>The health and hits shared by every boss.</summary>
public class Boss_Script : Behaviour, IDamageable
{
    public bool isDead;
    public int currentHealth;
    public int maxHealth;
    public bool canHurtOnContact;
    bool IDamageable.IsDead => isDead;
    public void TakeDamage(int damage, Vector2 knockbackDirection) { }
    public void PlaySound(int index) { }
}
