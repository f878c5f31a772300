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

/// <summary>One playing sound in a backend.</summary>
internal interface IVoiceHandle
{
    void Start(float volume, float speed, float pan);
    void SetParameters(float volume, float speed, float pan);
    void SetLoop(bool loop);
    void Pause();
    void Resume();

    /// <summary>Stops and gives the voice back to its backend; the handle is not used again.</summary>
    void Release();

    /// <summary>True once a non-looping voice has nothing left to play (always true when nothing is heard).</summary>
    bool IsDrained { get; }
}

/// <summary>The backend when there is no sound device, and for headless runs: voices play nowhere, while the audio
/// system keeps their positions and states exactly as with a device.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    private sealed class Handle : IVoiceHandle
    {
        public void Start(float volume, float speed, float pan) { }
        public void SetParameters(float volume, float speed, float pan) { }
        public void SetLoop(bool loop) { }
        public void Pause() { }
        public void Resume() { }
        public void Release() { }
        public bool IsDrained => true;
    }

    private static readonly Handle shared = new();

    public string Name => "silent";
    public bool IsSilent => true;
    public IVoiceHandle CreateVoice(AudioClip clip, int startFrame, bool loop) => shared;
    public void Update() { }
    public void Prepare(AudioClip clip) { }
    public void Dispose() { }
}
