/*
 * Turns the audio system's voices into MonoGame sound instances. TryCreate probes the device and
 * builds the backend, then CreateVoice picks one of two handle kinds, and the caller drives that
 * handle from Start to Release. Release stops the underlying instance and pushes it onto a pool
 * that CreateVoice pops from, so instances are reused. Streaming handles also sit in a shared list
 * from Start to Release, and Update refills them from there. Handles have to be released before
 * Dispose clears the pools, which is the order AudioSystem.SwitchBackend keeps.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;

namespace Engine.Audio.Backends;

/// <summary>
/// Plays through MonoGame's OpenAL audio. A voice that plays a clip from its first frame uses a
/// <see cref="SoundEffectInstance"/> of the clip's <see cref="SoundEffect"/> (OpenAL plays the whole buffer by
/// itself, so a slow frame never starves it). A voice that starts part-way, or loops back to a loop start other
/// than the first frame, streams the clip through a <see cref="DynamicSoundEffectInstance"/>, topped up every frame
/// a few tenths of a second ahead.
/// </summary>
internal sealed class MonoGameAudioBackend : IAudioBackend
{
    private const int ChunkFrames = 4096;
    /// <summary>
    /// Four chunks of 4096 frames are 16384 frames, about 0.37 s at 44100 Hz and speed 1, or half
    /// that at speed 2. A frame longer than this can leave a stream with nothing queued.
    /// </summary>
    private const int StreamBuffersAhead = 4;

    private readonly Dictionary<AudioClip, SoundEffect> effects = new();
    private readonly Dictionary<SoundEffect, Stack<SoundEffectInstance>> instancePool = new();
    /// <summary>
    /// Keyed by format because a streaming instance gets its rate and channel count when
    /// constructed, so it can serve another clip only if both match.
    /// </summary>
    private readonly Dictionary<(int rate, int channels), Stack<DynamicSoundEffectInstance>> streamPool = new();
    private readonly List<StreamHandle> streams = new();
    private readonly Stack<EffectHandle> effectHandles = new();
    /// <summary>
    /// Holds one full chunk of 16-bit stereo (4 bytes a frame); mono fills half. All streams share
    /// it, which works because filling happens on one thread and each chunk is submitted before the
    /// next overwrites it.
    /// </summary>
    private readonly byte[] scratch = new byte[ChunkFrames * 4];

    private MonoGameAudioBackend(string? device) { Name = device is null ? "OpenAL" : "OpenAL: " + device; }

    /// <summary>"OpenAL", and the device's name when OpenAL tells it.</summary>
    public string Name { get; }
    public bool IsSilent => false;

    /// <summary>Opens the device; null (with the reason) when there is none.</summary>
    public static MonoGameAudioBackend? TryCreate(out string? error)
    {
        // Any exception here becomes the error text rather than reaching the caller, so
        // AudioSystem.UseDevice can log it and stay silent.
        try
        {
            // The first sound effect opens the OpenAL device; it throws when there is no device or no library.
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            using var instance = probe.CreateInstance();
            error = null;
            return new MonoGameAudioBackend(CurrentDeviceName());
        }
        catch (Exception e)
        {
            error = $"{e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    /// <summary>The name of the OpenAL device MonoGame opened (its current context's), or null when it cannot be asked.</summary>
    private static unsafe string? CurrentDeviceName()
    {
        // Candidates are tried in order. One that lacks an export, or has no current context, is
        // passed over, since a library MonoGame did not open would have no context to report.
        string[] names = OperatingSystem.IsWindows() ? new[] { "soft_oal.dll", "OpenAL32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libopenal.1.dylib", "libopenal.dylib" }
            : new[] { "libopenal.so", "libopenal.so.1" };
        try
        {
            foreach (var name in names)
            {
                if (!System.Runtime.InteropServices.NativeLibrary.TryLoad(name, typeof(MonoGameAudioBackend).Assembly, null, out var lib)) continue;
                if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "alcGetCurrentContext", out var current)
                    || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "alcGetContextsDevice", out var deviceOf)
                    || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "alcGetString", out var getString)) continue;
                var context = ((delegate* unmanaged[Cdecl]<IntPtr>)current)();
                if (context == IntPtr.Zero) continue;
                var device = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)deviceOf)(context);
                if (device == IntPtr.Zero) continue;
                const int AllDevicesSpecifier = 0x1013, DeviceSpecifier = 0x1005;
                var text = ((delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr>)getString)(device, AllDevicesSpecifier);
                if (text == IntPtr.Zero) text = ((delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr>)getString)(device, DeviceSpecifier);
                if (text != IntPtr.Zero) return System.Runtime.InteropServices.Marshal.PtrToStringUTF8(text);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
        // Without a name the backend still works; the constructor then calls it plain "OpenAL".
        return null;
    }

    public IVoiceHandle CreateVoice(AudioClip clip, int startFrame, bool loop)
    {
        // A sound effect instance plays and repeats its whole buffer, so other start or loop
        // points need streaming. Starting at 0 with a loop start of 1000 streams if looping, but
        // uses an effect instance if not.
        bool needsStream = startFrame > 0 || (loop && clip.LoopStartFrame > 0);
        if (needsStream)
        {
            var key = (clip.Frequency, clip.Channels);
            // The pool is created here even when empty, because Release indexes it by the same key
            // without checking.
            if (!streamPool.TryGetValue(key, out var pool)) streamPool[key] = pool = new Stack<DynamicSoundEffectInstance>();
            var dsei = pool.Count > 0 ? pool.Pop() : new DynamicSoundEffectInstance(clip.Frequency, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            var s = new StreamHandle(this, dsei, clip, startFrame, loop);
            return s;
        }
        var effect = EffectOf(clip);
        if (!instancePool.TryGetValue(effect, out var instances)) instancePool[effect] = instances = new Stack<SoundEffectInstance>();
        var inst = instances.Count > 0 ? instances.Pop() : effect.CreateInstance();
        var h = effectHandles.Count > 0 ? effectHandles.Pop() : new EffectHandle(this);
        h.Bind(effect, inst, loop);
        return h;
    }

    public void Prepare(AudioClip clip) => EffectOf(clip);

    /// <summary>
    /// Keeps one effect per clip until Dispose. The instance pools are keyed by the effect object,
    /// so handing out a second effect for a clip would bypass its pooled instances.
    /// </summary>
    private SoundEffect EffectOf(AudioClip clip)
    {
        if (effects.TryGetValue(clip, out var e)) return e;
        // MonoGame's OpenAL path ignores the buffer offset, so the clip's own array is passed whole.
        var arr = clip.PcmArray;
        e = new SoundEffect(arr, 0, arr.Length, clip.Frequency, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono, 0, 0);
        effects[clip] = e;
        return e;
    }

    public void Update()
    {
        if (streams.Count == 0) return;
        // Lets MonoGame take back the stream buffers OpenAL has finished (the window host's game loop does this too).
        FrameworkDispatcher.Update();
        for (int i = 0; i < streams.Count; i++) streams[i].Fill();
    }

    public void Dispose()
    {
        // Releasing streams first moves their instances into streamPool, where the loop below
        // disposes them. The copy is needed because Release removes from the list being walked.
        foreach (var s in streams.ToArray()) s.Release();
        foreach (var pool in instancePool.Values) foreach (var i in pool) i.Dispose();
        foreach (var pool in streamPool.Values) foreach (var d in pool) d.Dispose();
        foreach (var e in effects.Values) e.Dispose();
        effects.Clear();
        instancePool.Clear();
        streamPool.Clear();
    }

    /// <summary>
    /// MonoGame pitch counts octaves from -1 to 1, so speed 2 gives 1, speed 1 gives 0 and speed
    /// 0.5 gives -1.
    /// </summary>
    private static float ToXnaPitch(float speed) => Math.Clamp(MathF.Log2(speed), -1f, 1f);

    private static void Apply(SoundEffectInstance i, float volume, float speed, float pan)
    {
        // MonoGame rejects volumes above 1, which a one-shot's volume scale can produce: 1 × 1.5
        // is played at 1.
        i.Volume = Math.Clamp(volume, 0f, 1f);
        i.Pitch = ToXnaPitch(speed);
        i.Pan = Math.Clamp(pan, -1f, 1f);
    }

    private sealed class EffectHandle : IVoiceHandle
    {
        private readonly MonoGameAudioBackend owner;
        private SoundEffect effect = null!;
        private SoundEffectInstance instance = null!;

        public EffectHandle(MonoGameAudioBackend owner) => this.owner = owner;

        public void Bind(SoundEffect e, SoundEffectInstance i, bool loop)
        {
            effect = e;
            instance = i;
            instance.IsLooped = loop;
        }

        public void Start(float volume, float speed, float pan)
        {
            Apply(instance, volume, speed, pan);
            instance.Play();
        }

        public void SetParameters(float volume, float speed, float pan) => Apply(instance, volume, speed, pan);
        public void SetLoop(bool loop) => instance.IsLooped = loop;
        public void Pause() => instance.Pause();
        public void Resume() => instance.Resume();
        /// <summary>
        /// A paused instance is not Stopped, so pausing does not make a voice look finished.
        /// </summary>
        public bool IsDrained => instance.State == SoundState.Stopped;

        public void Release()
        {
            instance.Stop();
            owner.instancePool[effect].Push(instance);
            // Dropping the references keeps the pooled handle from touching an instance that may
            // already belong to another voice.
            instance = null!;
            effect = null!;
            owner.effectHandles.Push(this);
        }
    }

    private sealed class StreamHandle : IVoiceHandle
    {
        private readonly MonoGameAudioBackend owner;
        private readonly DynamicSoundEffectInstance dsei;
        private readonly AudioClip clip;
        private int cursor;
        private bool loop;

        public StreamHandle(MonoGameAudioBackend owner, DynamicSoundEffectInstance dsei, AudioClip clip, int start, bool loop)
        {
            this.owner = owner;
            this.dsei = dsei;
            this.clip = clip;
            cursor = start;
            this.loop = loop;
        }

        public void Start(float volume, float speed, float pan)
        {
            Apply(dsei, volume, speed, pan);
            // Data is queued before Play so the stream has something to sound at once; joining the
            // list afterwards lets Update keep it topped up.
            Fill();
            dsei.Play();
            owner.streams.Add(this);
        }

        public void Fill()
        {
            int frameBytes = clip.Channels * 2;
            var pcm = clip.PcmArray;
            while (dsei.PendingBufferCount < StreamBuffersAhead)
            {
                // With 10000 samples, a loop start of 6000 and a start at 5000, the first four
                // buffers hold 4096, 904, 4000 and 4000 frames. A chunk stops at the clip's end,
                // and the next pass wraps the cursor.
                if (cursor >= clip.Samples)
                {
                    if (!loop) return;
                    cursor = clip.LoopStartFrame;
                }
                int frames = Math.Min(ChunkFrames, clip.Samples - cursor);
                int bytes = frames * frameBytes;
                // Copied to a buffer at offset 0: MonoGame allocates a fresh array for offset submissions.
                Buffer.BlockCopy(pcm, cursor * frameBytes, owner.scratch, 0, bytes);
                dsei.SubmitBuffer(owner.scratch, 0, bytes);
                cursor += frames;
            }
        }

        public void SetParameters(float volume, float speed, float pan) => Apply(dsei, volume, speed, pan);
        /// <summary>
        /// Takes effect when the cursor next reaches the end; buffers already queued still play, so
        /// a loop turned off late may be heard once more.
        /// </summary>
        public void SetLoop(bool value) => loop = value;
        public void Pause() => dsei.Pause();
        public void Resume() => dsei.Resume();
        /// <summary>
        /// The cursor runs ahead of what is heard, so reaching the end is not enough: the queued
        /// buffers must have played out too.
        /// </summary>
        public bool IsDrained => !loop && cursor >= clip.Samples && dsei.PendingBufferCount == 0;

        public void Release()
        {
            // Stopped before pooling, so the next voice receives an idle instance. Call this once
            // per handle, as a second push would let two voices share one instance.
            dsei.Stop();
            owner.streams.Remove(this);
            owner.streamPool[(clip.Frequency, clip.Channels)].Push(dsei);
        }
    }
}
