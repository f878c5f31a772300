using Engine;
using Engine.Physics;
using GloamKnights.Foundation;
using GloamKnights.World.Collectibles;
using Microsoft.Xna.Framework;

namespace GloamKnights.Enemies;

/// <summary>A breakable or pushable object (a vase, a breakable chest): with loot it breaks open on the first hit,
/// without it is pushed about.</summary>
public class Hittable_Object_Script : Behaviour, IDamageable
{
    public Rigidbody2D? rb;
    public float knockbackForce = 4f;
    /// <summary>The upward part of a push, as a fraction of <see cref="knockbackForce"/>.</summary>
    public float throwforce = 0.5f;
    public bool containsLoot;
    public Chest_Script? loot;
    public bool isDropingLoot;

    public override void Awake()
    {
        rb ??= GetComponent<Rigidbody2D>();
        loot ??= GetComponent<Chest_Script>();
    }

    /// <summary>Broken open and on its way out.</summary>
    public bool IsDead => isDropingLoot;

    /// <summary>Any hit, whatever its strength, breaks a loot holder open or pushes the object away from the hitter.</summary>
    public void TakeDamage(int damage, Vector2 from) => TakeKnockback(from);

    public void TakeKnockback(Vector2 knockbackDirection)
    {
        if (containsLoot && !isDropingLoot)
        {
            isDropingLoot = true;
            if (loot is not null) loot.DropLoot();
            else Log.Warning($"'{Name}' is set to hold loot but has no chest component to drop it");
            Destroy(GameObject);
            return;
        }
        if (rb is null) return;
        rb.Velocity = Vector2.Zero;
        float x = Transform.Position.X;
        if (knockbackDirection.X > x) rb.AddForce(new Vector2(-knockbackForce, knockbackForce * throwforce), ForceMode2D.Impulse);
        else if (knockbackDirection.X < x) rb.AddForce(new Vector2(knockbackForce, knockbackForce * throwforce), ForceMode2D.Impulse);
    }
}
