using Engine;
using Engine.Animation;
using Microsoft.Xna.Framework;

namespace GloamKnights.World;

/// <summary>A background character's body (a child of the character): at start it picks one of three idles, a
/// facing and a pace, so a crowd never moves in step.</summary>
public class NPC_BG_Script : Behaviour
{
    public const int AnimationTypes = 3;
    public Animator? animator;

    public override void Start()
    {
        animator ??= GetComponent<Animator>();
        animator?.SetInteger("AnimationType", GameRandom.Range(0, AnimationTypes));
        var body = Transform.Parent ?? Transform;
        body.LocalScale = new Vector2(GameRandom.Range(0, 2) == 0 ? -1f : 1f, 1f);
        if (animator is not null) animator.Speed = GameRandom.Range(0.8f, 1.2f);
    }
}
