using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;

namespace GloamKnights.World;

/// <summary>A background character's body (a child of the character): at start it picks one of three idles, a
/// facing and a pace, so a crowd never moves in step.</summary>
public class NPC_BG_Script : Behaviour
{
    public const int AnimationTypes = 3;
    public Animator? animator;

    public override void Start()
    {
        animator ??= GetComponent<Animator>();
        animator?.SetInteger("AnimationType", GameRandom.Range(0, AnimationTypes));
        var body = Transform.Parent ?? Transform;
        body.LocalScale = new Vector2(GameRandom.Range(0, 2) == 0 ? -1f : 1f, 1f);
        if (animator is not null) animator.Speed = GameRandom.Range(0.8f, 1.2f);
    }
}

/// <summary>Plays its object's animation at a pace drawn at start, so lanterns and flames do not flicker together.</summary>
public class RandomAnimatorSpeed_Script : Behaviour
{
    public Animator? anim;

    public override void Start()
    {
        anim ??= GetComponent<Animator>();
        if (anim is not null) anim.Speed = GameRandom.Range(0.7f, 1.3f);
    }
}

/// <summary>Shows one picture drawn at start from its list (crystals, rocks of several shapes).</summary>
public class SpriteRandomizer_Script : Behaviour
{
    public List<Sprite?> sprites = new();
    public SpriteRenderer? spriteRenderer;

    public override void Start()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (sprites.Count == 0 || spriteRenderer is null)
        {
            Log.Warning($"{GameObject.Name}: no sprites assigned or no renderer to show them");
            return;
        }
        spriteRenderer.Sprite = sprites[GameRandom.Range(0, sprites.Count)];
    }
}

/// <summary>Shakes the camera once when it appears (a crash, a rumble).</summary>
public class SingleShake_Script : Behaviour
{
    public float shakeMagnitude = 1f, shakeDuration = 0.3f;

    public override void Start() => Canvas_Manager.Instance?.SacudirCamara(shakeMagnitude, shakeDuration);
}

/// <summary>Turns its object steadily about an axis of its own (only the screen axis turns a 2D picture).</summary>
public class RotateConstant : Behaviour
{
    public float speed = 1f;
    public Vector3 rotationAxis = new(0, 0, 1);

    public override void Update()
    {
        // Degrees per second about the axis; a 2D object only turns about the screen axis, so the z part counts.
        Transform.LocalRotation += speed * Time.DeltaTime * rotationAxis.Z;
    }
}

/// <summary>Plays its object's sound once at a pitch drawn at start, from deep to a little high.</summary>
public class SingleSoundRandomizer_Script : Behaviour
{
    public AudioSource? audioSource;

    public override void Start()
    {
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource is null) return;
        audioSource.Pitch = GameRandom.Range(0.4f, 1.2f);
        audioSource.Play();
    }
}

/// <summary>Marks a scene that has lights set up; it does nothing by itself.</summary>
public class Light_Manager : Behaviour { }
