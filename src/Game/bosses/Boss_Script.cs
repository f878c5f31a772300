using Engine;
using Microsoft.Xna.Framework;

namespace GloamKnights.Bosses;

/// <summary>The health and hits shared by every boss.</summary>
public class Boss_Script : Behaviour
{
    public bool isDead;
    public int currentHealth;
    public int maxHealth;
    public bool canHurtOnContact;
    public void TakeDamage(int damage, Vector2 knockbackDirection) { }
    public void PlaySound(int index) { }
}
