using Engine;
using GloamKnights.Hud.Audio;

namespace GloamKnights.FrontEnd;

/// <summary>The services that live for the whole run, made by the title scene (and by any scene a development run
/// starts in): sound, ads, frame pacing, the phone's resolution drop and the support prompt.</summary>
public static class RunServices
{
    public const string ObjectName = "Run Services";

    public static void Ensure()
    {
        AudioServices.Ensure();
        Ads.AdsManagement.EnsureService();
        if (VsyncManager.Instance is not null) return;
        var go = new GameObject(ObjectName);
        go.AddComponent<VsyncManager>();
        go.AddComponent<MobileOptimizerManager>();
        go.AddComponent<SupportDevs>();
        // The screen the player chose last time, once per run (the frame pacing above has just been applied).
        ResolutionManager.ApplyStored();
    }
}
