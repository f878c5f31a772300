using Engine;

namespace GloamKnights.Hud.Audio;

/// <summary>The sound services that live for the whole run (volumes and the named sound bank), made once by
/// whichever scene the run starts in.</summary>
public static class AudioServices
{
    public const string ObjectName = "Audio Services";

    /// <summary>Makes the volume manager and the sound bank unless they already live.</summary>
    public static void Ensure()
    {
        if (Volume_Manager.Instance is not null && PlayerSoundBank.Instance is not null) return;
        var go = new GameObject(ObjectName);
        if (Volume_Manager.Instance is null) go.AddComponent<Volume_Manager>();
        if (PlayerSoundBank.Instance is null) go.AddComponent<PlayerSoundBank>();
    }
}
