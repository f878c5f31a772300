using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Microsoft.Xna.Framework;

namespace GloamKnights.Enemies;

/// <summary>Gives a freshly created object an upward pop with a random sideways kick, and an optional sound.</summary>
public class Trow_Script : Behaviour
{
    public const float MaxSoundDelay = 0.1f, MinPitch = 0.8f, MaxPitch = 1.5f;

    public float trowForce = 4f;
    public bool makeSound;
    public Rigidbody2D? rb;
    public AudioSource? audioSource;

    public override void Start()
    {
        rb ??= GetComponent<Rigidbody2D>();
        audioSource ??= GetComponent<AudioSource>();
        rb?.AddForce(new Vector2(GameRandom.Range(-1f, 1f), trowForce), ForceMode2D.Impulse);
        if (makeSound) StartCoroutine(Sound());
    }

    // Many items dropped together would sound in unison without the small random wait.
    private IEnumerator Sound()
    {
        yield return new WaitForSeconds(GameRandom.Range(0f, MaxSoundDelay));
        if (audioSource is null || !audioSource) yield break;
        audioSource.Pitch = GameRandom.Range(MinPitch, MaxPitch);
        audioSource.Play();
    }
}
