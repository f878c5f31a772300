using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace GloamKnights.Enemies;

/// <summary>A short effect (hit spark, death puff, blast): plays its frames once, sounds once, then removes itself.</summary>
public class OneShotEffect : Behaviour
{
    public List<Sprite> frames = new();
    public float fps = 12f;
    public AudioClip? sound;
    public float minPitch = 0.85f, maxPitch = 1f;

    private SpriteRenderer? picture;
    private float age;
    private int shown = -1;

    public override void Start()
    {
        picture = GetComponent<SpriteRenderer>();
        if (sound is not null)
        {
            var source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
            source.Clip = sound;
            source.Pitch = GameRandom.Range(minPitch, maxPitch);
            source.Play();
        }
        float life = frames.Count / MathF.Max(fps, 0.01f);
        // Long enough for the sound to finish as well as the picture.
        Destroy(GameObject, MathF.Max(life, sound?.Length ?? 0f));
    }

    public override void Update()
    {
        age += Time.DeltaTime;
        int frame = (int)(age * fps);
        if (frame == shown || picture is null) return;
        shown = frame;
        picture.Sprite = frame < frames.Count ? frames[frame] : null;
    }
}
