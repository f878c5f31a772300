/*
 * Declares the flags and hit methods of enemies and hittable objects; the method bodies are empty,
 * so calling them changes nothing.
 */
using Engine;
using Microsoft.Xna.Framework;

namespace GloamKnights.Enemies;

/// <summary>A common enemy.</summary>
public class Enemy_Script : Behaviour
{
    public bool isDead;
    public bool isKnockbacked;
    public void TakeDamage(int damage, Vector2 knockbackDirection) { }
}

/// <summary>A breakable or pushable object.</summary>
public class Hittable_Object_Script : Behaviour
{
    public bool containsLoot;
    public void TakeKnockback(Vector2 knockbackDirection) { }
}
