using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using GloamKnights.Foundation;

namespace GloamKnights.Enemies.Hazards;

/// <summary>A bomb: lights its fuse when it lands (not in its first moment), explodes when the fuse runs out or at
/// once when an enemy or a boss touches it lit.</summary>
public class TNT_Script : Behaviour, ICollisionListener2D, ITriggerListener2D
{
    /// <summary>A bomb touching ground sooner than this after it was made (still leaving the thrower) does not light.</summary>
    public const float ArmingSeconds = 0.25f;
    public const float IgniteMinPitch = 0.75f, IgniteMaxPitch = 1.25f;

    public Animator? anim;
    public LayerMask ground;
    public float countdown = 3f;
    public AudioSource? igniteSound;
    public bool isGrounded;
    public bool isInCountdown;
    public float aliveTime;
    public Template? boomParticle;

    private bool exploded;

    public override void Start() => anim ??= GetComponent<Animator>();

    public override void Update()
    {
        float dt = Time.DeltaTime;
        aliveTime += dt;
        if (isGrounded) isInCountdown = true;
        if (isInCountdown) countdown -= dt;
        if (countdown <= 0) Blow();
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!ground.Contains(collision.GameObject.Layer) || aliveTime <= ArmingSeconds) return;
        isGrounded = true;
        if (anim is not null && anim) anim.SetBool("isGrounded", true);
        if (igniteSound is not null && igniteSound)
        {
            igniteSound.Pitch = GameRandom.Range(IgniteMinPitch, IgniteMaxPitch);
            igniteSound.Play();
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (isGrounded && (other.CompareTag(GameTags.Boss) || other.CompareTag(GameTags.Enemy))) countdown = 0;
    }

    private void Blow()
    {
        if (exploded) return;
        exploded = true;
        if (boomParticle is not null) Instantiate(boomParticle, Transform.Position, Transform.Rotation);
        Destroy(GameObject);
    }
}
