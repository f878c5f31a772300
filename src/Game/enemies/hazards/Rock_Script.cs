using Engine;
using Engine.Physics;
using GloamKnights.Foundation;
using GloamKnights.Hud;

namespace GloamKnights.Enemies.Hazards;

/// <summary>A damaging body (a falling rock, a blast): hurts whatever enters it, once each, and breaks vases, then goes.</summary>
public class Rock_Script : Behaviour, ITriggerListener2D
{
    public const float ShakeMagnitude = 2f, ShakeSeconds = 0.2f;

    public float destroyTime = 2f;
    public int damage = 2;
    /// <summary>Applied against enemies and bosses only: 0 makes a hazard that hurts only the player.</summary>
    public int damageMultiplier = 1;

    // What it has already hurt: a body that slips out of it and back in (a knight at its edge) is hurt once.
    private readonly HashSet<IDamageable> hurt = new();

    public override void Start()
    {
        Destroy(GameObject, destroyTime);
        Canvas_Manager.Instance?.SacudirCamara(ShakeMagnitude, ShakeSeconds);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var target = other.GameObject.GetComponent<IDamageable>();
        if (target is null || target.IsDead || !hurt.Add(target)) return;
        // A blast breaks vases that hold loot open but leaves empty ones where they stand.
        if (target is Hittable_Object_Script { containsLoot: false }) return;
        // The multiplier is for the level's creatures; the player always takes the plain damage.
        int amount = other.CompareTag(GameTags.Player) ? damage : damage * damageMultiplier;
        target.TakeDamage(amount, Transform.Position);
    }
}
