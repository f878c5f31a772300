using System.Collections;
using Engine;
using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace GloamKnights.Enemies;

/// <summary>
/// A flat drop shadow: repeats the character's current sprite in translucent black, a little offset and just behind
/// it. It copies only in frames where the character's picture or visibility changed.
/// </summary>
public class NpcShadowScript : Behaviour
{
    public static Vector2 globalOffset = new(-0.1f, 0.1f);
    public static Vector2 globalScale = new(1f, 1f);
    public static Color globalShadowColor = new(0f, 0f, 0f, 0.5f);

    public SpriteRenderer? ogSpriteRenderer;
    public SpriteRenderer? shadowSpriteRenderer;

    private Func<bool>? changed;

    public override void Awake()
    {
        // The character's own renderer comes first in its hierarchy, before this shadow's.
        var parent = Transform.Parent;
        ogSpriteRenderer = parent?.GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        shadowSpriteRenderer = GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (ogSpriteRenderer is null || shadowSpriteRenderer is null || ogSpriteRenderer == shadowSpriteRenderer)
        {
            Log.Warning($"Shadow '{Name}' finds no character picture to follow");
            ogSpriteRenderer = null;
            return;
        }
        shadowSpriteRenderer.Color = globalShadowColor;
        shadowSpriteRenderer.SortingLayerName = ogSpriteRenderer.SortingLayerName;
        shadowSpriteRenderer.SortingOrder = ogSpriteRenderer.SortingOrder - 1;
        Transform.LocalPosition = globalOffset;
        Transform.LocalScale = globalScale;
        changed = Differs;
    }

    public override void OnEnable()
    {
        if (ogSpriteRenderer is null || changed is null) return;
        Copy();
        StartCoroutine(Watch());
    }

    private IEnumerator Watch()
    {
        var wait = new WaitUntil(changed!);
        while (true)
        {
            yield return wait;
            Copy();
        }
    }

    private bool Differs() =>
        ogSpriteRenderer!.Sprite != shadowSpriteRenderer!.Sprite || ogSpriteRenderer.Enabled != shadowSpriteRenderer.Enabled;

    private void Copy()
    {
        shadowSpriteRenderer!.Sprite = ogSpriteRenderer!.Sprite;
        shadowSpriteRenderer.Enabled = ogSpriteRenderer.Enabled;
    }
}
