using Engine;
using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace GloamKnights.Player;

/// <summary>
/// A puff of dust at the feet: a few small clouds drift apart, rise a little and play out their frames. The clouds
/// are made once and reused, so a jump creates nothing.
/// </summary>
public class DustEffect : Behaviour
{
    // --- tuning ---------------------------------------------------------------------------------------------------
    public List<Sprite> frames = new();
    public int puffCount = 3;
    public float lifeSeconds = 0.35f;
    public float spreadUnitsPerSecond = 1.6f;
    public float riseUnitsPerSecond = 0.5f;
    public string sortingLayerName = SortingLayers.DefaultName;
    public int sortingOrder = 20;

    private readonly List<Puff> puffs = new();
    private float age = -1f;

    private sealed class Puff
    {
        public GameObject Object = null!;
        public SpriteRenderer Renderer = null!;
        public Vector2 Start, Velocity;
    }

    /// <summary>True while the last puff is still playing.</summary>
    public bool IsPlaying => age >= 0 && age < lifeSeconds;

    public override void Awake()
    {
        for (int i = 0; i < puffCount; i++)
        {
            var go = new GameObject("Dust puff");
            var r = go.AddComponent<SpriteRenderer>();
            r.SortingLayerName = sortingLayerName;
            r.SortingOrder = sortingOrder;
            go.SetActive(false);
            puffs.Add(new Puff { Object = go, Renderer = r });
        }
    }

    public override void OnDestroy()
    {
        foreach (var p in puffs) if (p.Object) Destroy(p.Object);
        puffs.Clear();
    }

    /// <summary>Starts the puff at this object's position.</summary>
    public void Play()
    {
        age = 0;
        var at = (Vector2)Transform.Position;
        for (int i = 0; i < puffs.Count; i++)
        {
            var p = puffs[i];
            // Spread evenly from left to right, the middle one mostly rising.
            float side = puffs.Count == 1 ? 0 : -1f + 2f * i / (puffs.Count - 1);
            p.Start = at + new Vector2(side * 0.15f, 0);
            p.Velocity = new Vector2(side * spreadUnitsPerSecond, riseUnitsPerSecond * (1f - 0.5f * MathF.Abs(side)));
            p.Object.Transform.Position = p.Start;
            p.Object.Transform.LocalScale = new Vector2(side < 0 ? -1 : 1, 1);
            p.Object.SetActive(frames.Count > 0);
        }
        Show();
    }

    public override void Update()
    {
        if (age < 0) return;
        age += Time.DeltaTime;
        if (age >= lifeSeconds)
        {
            age = -1f;
            foreach (var p in puffs) p.Object.SetActive(false);
            return;
        }
        Show();
    }

    private void Show()
    {
        if (frames.Count == 0) return;
        int frame = Math.Min(frames.Count - 1, (int)(age / lifeSeconds * frames.Count));
        for (int i = 0; i < puffs.Count; i++)
        {
            var p = puffs[i];
            p.Object.Transform.Position = p.Start + p.Velocity * age;
            p.Renderer.Sprite = frames[frame];
        }
    }
}
