using Engine;
using Engine.Audio;
using Engine.Rendering;
using GloamKnights.Foundation.Content;

namespace GloamKnights.Enemies;

/// <summary>A short effect (hit spark, death puff, blast): plays its frames once, sounds once, then removes itself.</summary>
public class OneShotEffect : Behaviour
{
    public List<Sprite> frames = new();
    public float fps = 12f;
    public AudioClip? sound;
    public float minPitch = 0.85f, maxPitch = 1f;

    /// <summary>Makes <paramref name="go"/> an effect of the sheet's frames named by <paramref name="prefix"/>
    /// ("hit_0", "hit_1"…), drawn over the level, with an optional sound file.</summary>
    public static OneShotEffect Build(GameObject go, string sheet, string prefix, float fps, string? soundFile)
    {
        TemplateParts.Picture(go, null, TemplateParts.EffectOrder);
        var fx = go.AddComponent<OneShotEffect>();
        fx.frames = ContentFolders.Sheet(sheet)?.GetSequence(prefix.TrimEnd('_')) ?? new List<Sprite>();
        fx.fps = fps;
        if (soundFile is not null) fx.sound = GameClips.At(soundFile);
        return fx;
    }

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
