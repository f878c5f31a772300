namespace Engine.Audio.Backends;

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
