/*
 * Runs a pressure plate's cycle as one coroutine. Entering the trigger starts Fire, which shows
 * the plate pressed, waits, drops a copy of the hazard, waits again and, if the plate is
 * renewable, calls RecuperarTrampa. isActivated stays true for that whole time and keeps a second
 * cycle from starting.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.Foundation;

namespace GloamKnights.Enemies.Hazards;

/// <summary>A pressure plate: stepped on by the player or an enemy, it drops a copy of its hazard, and may re-arm.</summary>
public class Trap_Script : Behaviour, ITriggerListener2D
{
    /// <summary>
    /// The waits run one after the other: the hazard drops 1.25 s after the step and the plate
    /// re-arms at 4.25 s.
    /// </summary>
    public const float DropDelaySeconds = 1.25f, RearmDelaySeconds = 3f;
    public const float PressMinPitch = 0.8f, PressMaxPitch = 1.2f, RearmMinPitch = 1.2f, RearmMaxPitch = 1.5f;

    public GameObject? objetoActivable;
    public GameObject? overlay;
    public Template? particulaActivable;
    public Template? particulaRoca;
    public Sprite? placapresionada;
    public Sprite? placanormal;
    public SpriteRenderer? sprite;
    public AudioSource? audiotrampa;
    public bool isActivated;
    public bool isRenovable;

    public override void Start()
    {
        sprite ??= GetComponent<SpriteRenderer>();
        audiotrampa ??= GetComponent<AudioSource>();
        if (sprite is not null) placanormal ??= sprite.Sprite;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (isActivated || !(other.CompareTag(GameTags.Player) || other.CompareTag(GameTags.Enemy))) return;
        StartCoroutine(Fire());
    }

    private IEnumerator Fire()
    {
        // Must be set before the first wait, or another body entering meanwhile would start a
        // second drop.
        isActivated = true;
        ShowPlate(placapresionada);
        PlayPlate(PressMinPitch, PressMaxPitch);
        if (overlay is not null && overlay) overlay.SetActive(false);
        if (particulaActivable is not null) Instantiate(particulaActivable, Transform.Position, 0f);
        // The puff appears where the hazard will drop, 1.25 s ahead of it.
        if (particulaRoca is not null && objetoActivable is not null) Instantiate(particulaRoca, objetoActivable.Transform.Position, 0f);

        yield return new WaitForSeconds(DropDelaySeconds);
        // Tested after the wait because the object may have been destroyed in the meantime.
        if (objetoActivable is not null && objetoActivable)
        {
            // objetoActivable serves as the model and stays in place for later cycles. The copy is
            // switched on explicitly, so the model itself can be kept inactive.
            var hazard = Instantiate(objetoActivable, objetoActivable.Transform.Position, 0f);
            hazard.SetActive(true);
        }
        else Log.Warning($"Trap '{Name}' has no hazard to drop");

        yield return new WaitForSeconds(RearmDelaySeconds);
        // A single-use plate ends here with isActivated still true, so it stays down and ignores
        // later steps.
        if (!isRenovable) yield break;
        RecuperarTrampa();
    }

    /// <summary>Re-arms the plate.</summary>
    public void RecuperarTrampa()
    {
        PlayPlate(RearmMinPitch, RearmMaxPitch);
        ShowPlate(placanormal);
        if (overlay is not null && overlay) overlay.SetActive(true);
        // Only a new entry fires the plate again; a body already standing on it must leave and
        // return.
        isActivated = false;
    }

    private void ShowPlate(Sprite? picture)
    {
        if (sprite is not null && sprite) sprite.Sprite = picture;
    }

    private void PlayPlate(float minPitch, float maxPitch)
    {
        if (audiotrampa is null || !audiotrampa || audiotrampa.Clip is null) return;
        audiotrampa.Pitch = GameRandom.Range(minPitch, maxPitch);
        audiotrampa.Play();
    }
}
