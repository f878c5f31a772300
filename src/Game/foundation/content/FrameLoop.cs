using Engine;
using Engine.Rendering;

namespace GloamKnights.Foundation.Content;

/// <summary>Loops a few frames on the object's picture (a spinning coin, a pulsing orb).</summary>
public class FrameLoop : Behaviour
{
    public List<Sprite> frames = new();
    public float fps = 8f;
    private SpriteRenderer? picture;
    private float age;
    private int shown = -1;

    public override void Start() => picture = GetComponent<SpriteRenderer>();

    public override void Update()
    {
        if (picture is null || frames.Count == 0) return;
        age += Time.DeltaTime;
        int frame = (int)(age * fps) % frames.Count;
        if (frame == shown) return;
        shown = frame;
        picture.Sprite = frames[frame];
    }
}
