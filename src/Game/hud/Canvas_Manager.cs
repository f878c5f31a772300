using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.UI;
using GloamKnights.Foundation;
using UiText = Engine.UI.Text;

namespace GloamKnights.Hud;

/// <summary>
/// The scene's shared screen pieces: the camera shake, the level card's names, the backgrounds and overlays the
/// doors change, and the two transition covers.
/// </summary>
public class Canvas_Manager : Behaviour
{
    private static Canvas_Manager? instance;
    static Canvas_Manager() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static Canvas_Manager? Instance => Singleton.Live(instance);

    /// <summary>The camera whose noise stage shakes.</summary>
    public Camera? virtualCamera;
    public float shakeAmplitude = 1.2f;
    public float shakeFrequency = 2f;
    public UiText? floorText, worldText;
    public Image? BGUI;
    public SpriteRenderer? background;
    public Image? overlay;
    public LevelOverlayTransition? levelOverlay;
    public OverlayTransition? overlayTransition;

    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);

    /// <summary>Shakes the camera for <paramref name="shakeDuration"/> seconds of game time. Shakes do not add up:
    /// the first one to end stills the camera, cutting any later one short. The player can switch shakes off.</summary>
    public void SacudirCamara(float magnitude, float shakeDuration)
    {
        if (virtualCamera is null || Accessibility.AccessibilityOptions.ScreenShakeOff) return;
        StartCoroutine(Shake(magnitude, shakeDuration));
    }

    private IEnumerator Shake(float magnitude, float seconds)
    {
        var cam = virtualCamera!;
        cam.AmplitudeGain = shakeAmplitude * magnitude;
        cam.FrequencyGain = shakeFrequency * magnitude;
        yield return new WaitForSeconds(seconds);
        if (!cam) yield break;
        cam.AmplitudeGain = 0f;
        cam.FrequencyGain = 0f;
    }
}
