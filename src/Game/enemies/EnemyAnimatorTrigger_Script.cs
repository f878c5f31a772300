using Engine;

namespace GloamKnights.Enemies;

/// <summary>
/// Relays the animation events of a graph that plays on a child (a weapon arm, a separate body picture) to the
/// enemy it belongs to. The strike event also sounds the swing, which the enemy's own handler does not.
/// </summary>
public class EnemyAnimatorTrigger_Script : Behaviour
{
    public Enemy_Script? enemy;

    public void ActivateAttackBool() { if (enemy is not null) enemy.IsAttacking = true; }
    // Unlike the enemy's own handler this leaves hasHurted alone.
    public void DeactivateAttackBool() { if (enemy is not null) enemy.IsAttacking = false; }

    public void ActivateTriggerAttack()
    {
        if (enemy is null) return;
        enemy.canHurt = true;
        enemy.PlaySound(Enemy_Script.SoundAttack);
    }

    public void DeactivateTriggerAttack() { if (enemy is not null) enemy.canHurt = false; }
    public void ActivateTriggerBlock() { if (enemy is not null) enemy.IsBlocking = true; }
    public void DeactivateTriggerBlock() { if (enemy is not null) enemy.IsBlocking = false; }
}
