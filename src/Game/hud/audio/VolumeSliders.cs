/*
 * Passes slider movements in an options panel to Volume_Manager, which sets the mixer and stores
 * the value; in return, Volume_Manager's Start finds this panel and shows the stored volumes on
 * its sliders.
 */
using Engine;
using Engine.UI;
using GloamKnights.Foundation;

namespace GloamKnights.Hud.Audio;

/// <summary>The music and effects sliders of an options panel, bound to <see cref="Volume_Manager"/>.</summary>
public class VolumeSliders : Behaviour
{
    /// <summary>The scene's sliders (one per scene, the newest wins).</summary>
    public static VolumeSliders? instance;
    static VolumeSliders() => Singleton.ClearWhenRunEnds(() => instance = null);

    public Slider? musicSlider;
    public Slider? sfxSlider;

    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.LastWins);

    public override void OnDestroy()
    {
        // A newer panel may already have claimed the field, so a panel being destroyed clears it
        // only while it is still the holder.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void Start()
    {
        musicSlider?.OnValueChanged.AddListener(OnMusicChanged);
        sfxSlider?.OnValueChanged.AddListener(OnSfxChanged);
    }

    /// <summary>
    /// With no live Volume_Manager the movement is dropped: nothing reaches the mixer or the stored
    /// settings.
    /// </summary>
    private static void OnMusicChanged(float v) => Volume_Manager.Instance?.SetMusicVolume(v);
    private static void OnSfxChanged(float v) => Volume_Manager.Instance?.SetSfxVolume(v);

    public void SetMusicValue(float value) { if (musicSlider is not null) musicSlider.Value = value; }
    public void SetSfxValue(float value) { if (sfxSlider is not null) sfxSlider.Value = value; }
    public float GetMusicValue() => musicSlider?.Value ?? 0f;
    public float GetSfxValue() => sfxSlider?.Value ?? 0f;
}
