namespace Engine.Audio.Backends;

/// <summary>Where voices are heard: a sound device, or nowhere. Everything is called on the main thread.</summary>
internal interface IAudioBackend : IDisposable
{
    /// <summary>A short name for logs ("silent", "OpenAL").</summary>
    string Name { get; }

    bool IsSilent { get; }

    /// <summary>Prepares a voice that will play <paramref name="clip"/> from <paramref name="startFrame"/>. Throws when the
    /// device fails; the audio system then falls back to silence.</summary>
    IVoiceHandle CreateVoice(AudioClip clip, int startFrame, bool loop);

    /// <summary>Once per frame, after the voices' parameters were applied: stream data, recycle finished voices.</summary>
    void Update();

    /// <summary>Uploads a clip to the device ahead of its first play, so that play does not wait for it.</summary>
    void Prepare(AudioClip clip);
}
