using Engine;
using Engine.Tweening;
using Microsoft.Xna.Framework;

namespace GloamKnights.Hud;

/// <summary>Pops its panel open (scale 0 to 1 with a small overshoot) each time it is shown, on game time.</summary>
public class PopUiEffect : Behaviour
{
    public const float Seconds = 0.25f;

    public override void OnEnable()
    {
        Transform.LocalScale = Vector2.Zero;
        Tween.ScaleUniform(Transform, 1f, Seconds).SetEase(Ease.OutBack);
    }

    public override void OnDisable() => Tween.Cancel(Transform);
}
