using Engine;
using GloamKnights.Hud;

namespace GloamKnights.World;

/// <summary>Shakes the camera once when it appears (a crash, a rumble).</summary>
public class SingleShake_Script : Behaviour
{
    public float shakeMagnitude = 1f, shakeDuration = 0.3f;

    public override void Start() => Canvas_Manager.Instance?.SacudirCamara(shakeMagnitude, shakeDuration);
}
