using Engine;
using Engine.Audio;

namespace GloamKnights.World;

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
