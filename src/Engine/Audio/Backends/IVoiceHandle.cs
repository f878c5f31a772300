namespace Engine.Audio.Backends;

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
