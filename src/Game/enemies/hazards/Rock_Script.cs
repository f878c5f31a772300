using Engine;
using Engine.Physics;
using GloamKnights.Bosses;
using GloamKnights.Enemies;
using GloamKnights.Hud;
using GloamKnights.Player;

namespace GloamKnights.Enemies.Hazards;

/// <summary>A damaging body (a falling rock, a blast): hurts whatever enters it and breaks vases, then goes.</summary>
public class Rock_Script : Behaviour
{
    public const float ShakeMagnitude = 2f, ShakeSeconds = 0.2f;

    public float destroyTime = 2f;
    public int damage = 2;
    /// <summary>Applied against enemies and bosses only: 0 makes a hazard that hurts only the player.</summary>
    public int damageMultiplier = 1;

    public override void Start()
    {
        Destroy(GameObject, destroyTime);
        Canvas_Manager.Instance?.SacudirCamara(ShakeMagnitude, ShakeSeconds);
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.GameObject;
        var at = Transform.Position;
        if (other.CompareTag("Player") && go.GetComponent<Player_Controller>() is { isDead: false } player)
            player.TakeDamage(damage, at);
        if (other.CompareTag("Enemigo") && go.GetComponent<Enemy_Script>() is { isDead: false } enemy)
            enemy.TakeDamage(damage * damageMultiplier, at);
        if (other.CompareTag("Boss") && go.GetComponent<Boss_Script>() is { isDead: false } boss)
            boss.TakeDamage(damage * damageMultiplier, at);
        if (other.CompareTag("Vase") && go.GetComponent<Hittable_Object_Script>() is { containsLoot: true } vase)
            vase.TakeKnockback(at);
    }
}
