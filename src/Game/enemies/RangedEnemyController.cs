using Engine;
using Engine.Physics;
using GloamKnights.Foundation;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace GloamKnights.Enemies;

/// <summary>Lets an enemy throw projectiles at the player at intervals, beside its own melee behaviour.</summary>
public class RangedEnemyController : Behaviour
{
    /// <summary>Throws aim this far above the player's feet.</summary>
    public const float AimRaise = 0.25f;

    public float detectionRange = 8f;
    public Template? projectileTemplate;
    public Transform? projectileSpawnPoint;
    public float throwForce = 10f;
    public float throwInterval = 2f;
    public float throwRange = 5f;
    public float proyectileTime = 2f;
    public float ThrowTime;
    public Rigidbody2D? rb;
    public GameObject? player;
    public bool playerInRange;
    public Enemy_Script? ParentScript;

    public override void Awake() => ThrowTime = throwInterval;

    public override void Start()
    {
        rb ??= GetComponent<Rigidbody2D>();
        player ??= GameObject.FindWithTag(GameTags.Player);
        ParentScript ??= GetComponent<Enemy_Script>();
    }

    public override void Update()
    {
        if (ParentScript is null || !ParentScript.isSpawned) return;
        // Nothing to aim at while the scene's opening cover hides the room.
        if (OpeningCover.HidesRoom) return;
        // The clock runs while the player is away, so the first throw after a long wait comes at once.
        ThrowTime -= Time.DeltaTime;

        if (player is null || !player) return;
        float distance = Vector2.Distance(Transform.Position, player.Transform.Position);
        playerInRange = distance <= detectionRange;
        if (!playerInRange || ParentScript.isDead) return;

        var target = Player_Controller.Instance;
        if (target is null || target.isDead || target.isReviving || ThrowTime > 0 || distance > throwRange) return;
        Throw(player.Transform.Position);
        ThrowTime = throwInterval;
    }

    private void Throw(Vector2 playerPosition)
    {
        if (projectileTemplate is null) return;
        Vector2 from = projectileSpawnPoint is not null ? projectileSpawnPoint.Position : Transform.Position;
        var projectile = Instantiate(projectileTemplate, from, 0f);
        if (proyectileTime > 0) Destroy(projectile, proyectileTime);

        // Aimed from this enemy's own position at a point a little above the player's feet.
        Vector2 aim = playerPosition + new Vector2(0, AimRaise) - (Vector2)Transform.Position;
        float length = aim.Length();
        aim = length > 0.00001f ? aim / length : Vector2.Zero;

        projectile.GetComponent<Rigidbody2D>()?.AddForce(aim * throwForce, ForceMode2D.Impulse);
        projectile.Transform.Rotation = MathHelper.ToDegrees(MathF.Atan2(aim.Y, aim.X));
    }
}
