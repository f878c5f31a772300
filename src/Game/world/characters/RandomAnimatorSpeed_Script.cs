using Engine;
using Engine.Animation;

namespace GloamKnights.World;

/// <summary>Plays its object's animation at a pace drawn at start, so lanterns and flames do not flicker together.</summary>
public class RandomAnimatorSpeed_Script : Behaviour
{
    public Animator? anim;

    public override void Start()
    {
        anim ??= GetComponent<Animator>();
        if (anim is not null) anim.Speed = GameRandom.Range(0.7f, 1.3f);
    }
}
