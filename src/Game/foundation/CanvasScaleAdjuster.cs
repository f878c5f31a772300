using Engine;
using Engine.UI;
using Microsoft.Xna.Framework;

namespace GloamKnights.Foundation;

/// <summary>Scales the interface with the screen's width on screens taller than 16:9 and with its height otherwise,
/// so panels never run off the sides of a squarer screen.</summary>
public class CanvasScaleAdjuster : Behaviour
{
    public const float WideRatio = 9f / 16f;

    public Vector2 lastRes;
    public Canvas? scaler;
    public bool invert;

    public override void Start()
    {
        scaler ??= GetComponent<Canvas>();
        Adjust();
    }

    public override void Update()
    {
        if (lastRes.X != Screen.Width || lastRes.Y != Screen.Height) Adjust();
    }

    public void Adjust()
    {
        lastRes = new Vector2(Screen.Width, Screen.Height);
        if (scaler is not null) scaler.MatchWidthOrHeight = Blend(Screen.Width, Screen.Height, invert);
    }

    /// <summary>0 matches the width, 1 the height.</summary>
    public static float Blend(float width, float height, bool invert)
    {
        float blend = width > 0 && height / width > WideRatio ? 0f : 1f;
        return invert ? 1f - blend : blend;
    }
}
