/*
 * Shows a random sprite from the list at start, then steps through the list in order, wrapping at
 * the end.
 */
using Engine;
using Engine.Rendering;

namespace GloamKnights.Player;

/// <summary>Cycles a sprite through a list of pictures.</summary>
public class SkinChangeFast : Behaviour
{
    public List<Sprite> allSkins = new();
    public float velocity = 1f;
    public float t;
    public SpriteRenderer? img;
    public int index;

    public override void Start()
    {
        img ??= GetComponent<SpriteRenderer>();
        if (allSkins.Count == 0) return;
        index = GameRandom.Range(0, allSkins.Count);
        if (img is not null) img.Sprite = allSkins[index];
    }

    public override void Update()
    {
        // Also keeps the modulo below from dividing by zero.
        if (allSkins.Count == 0) return;
        // velocity is steps per second: at 4, a step takes about 0.25 s.
        t += Time.DeltaTime * velocity;
        if (t < 1f) return;
        index = (index + 1) % allSkins.Count;
        if (img is not null) img.Sprite = allSkins[index];
        t = 0;
    }
}
