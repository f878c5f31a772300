using Engine;
using Engine.Rendering;

namespace GloamKnights.World;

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
