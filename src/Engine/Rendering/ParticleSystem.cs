using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Rendering;

/// <summary>
/// Small pixel-art effects (dust, sparks, explosions, coin glints): a pool of particles emitted from the object's
/// position in a burst and/or at a rate, each flying with its own speed and direction under gravity, fading from a
/// start to an end colour and size, and drawn as a sprite (a random one of <see cref="Sprites"/>, or its frames in
/// turn over its life with <see cref="AnimateFrames"/>) or, without sprites, as a square of art pixels.
/// Particles live in the world: moving the object moves where new ones appear, not the ones already flying.
/// The pool is made once (<see cref="MaxParticles"/>); playing, emitting and drawing allocate nothing.
/// Random choices use <see cref="GameRandom"/>, so a seeded run plays the same effects.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    // --- emission ------------------------------------------------------------------------------------------------
    /// <summary>Particles alive at most; extra emissions are dropped.</summary>
    public int MaxParticles = 64;
    /// <summary>Particles emitted at once when <see cref="Play"/> starts.</summary>
    public int BurstCount = 10;
    /// <summary>Particles per second while playing, for <see cref="DurationSeconds"/> (0: bursts only).</summary>
    public float RatePerSecond;
    /// <summary>How long a play emits at <see cref="RatePerSecond"/>; with <see cref="Loop"/> it starts over (and
    /// bursts again) each time.</summary>
    public float DurationSeconds = 1f;
    public bool Loop;
    public bool PlayOnAwake;
    /// <summary>Run on real time (plays while the game's time scale is 0).</summary>
    public bool UseUnscaledTime;
    /// <summary>Particles start anywhere in a circle of this radius around the object (world units).</summary>
    public float EmitRadius;

    // --- motion --------------------------------------------------------------------------------------------------
    public float LifetimeMinSeconds = 0.4f, LifetimeMaxSeconds = 0.7f;
    /// <summary>Starting speed range, world units per second.</summary>
    public float SpeedMin = 1f, SpeedMax = 3f;
    /// <summary>Middle of the starting directions in degrees (90 = up) and the full width of the fan around it
    /// (360 = every way).</summary>
    public float DirectionDegrees = 90f, SpreadDegrees = 360f;
    /// <summary>Added to the velocity every second (world units per second², negative falls).</summary>
    public Vector2 Gravity = new(0f, -6f);
    /// <summary>Fraction of the velocity lost per second (0 keeps it, 1 loses all of it within about a second).</summary>
    public float Drag;

    // --- looks ---------------------------------------------------------------------------------------------------
    /// <summary>Pictures of a particle; empty draws squares of <see cref="PixelSize"/> art pixels.</summary>
    public List<Sprite> Sprites = new();
    /// <summary>Play <see cref="Sprites"/> as frames over each particle's life instead of picking one at random.</summary>
    public bool AnimateFrames;
    /// <summary>Side of a square particle in art pixels (12 per world unit).</summary>
    public int PixelSize = 1;
    /// <summary>Colour at birth and at death (straight alpha), multiplied by the renderer's <see cref="Renderer.Color"/>.</summary>
    public Color StartColor = Color.White, EndColor = new(255, 255, 255, 0);
    /// <summary>Scale at birth and at death.</summary>
    public float StartSize = 1f, EndSize = 1f;

    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life;
        public int Sprite;
    }

    private static Texture? whitePixel;
    private static readonly Rectangle PixelRect = new(0, 0, 1, 1);

    private Particle[] pool = Array.Empty<Particle>();
    private int count;
    private bool playing;
    private float playTime, rateCarry;
    private Bounds bounds;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => count;

    /// <summary>True while emitting or while particles are still flying.</summary>
    public bool IsPlaying => playing || count > 0;

    /// <summary>True while a play is emitting.</summary>
    public bool IsEmitting => playing;

    internal override Texture? MainTexture => Sprites.Count > 0 ? Sprites[0].Texture : WhitePixel;
    internal override bool HasContent => count > 0;
    public override Bounds Bounds => bounds;

    private static Texture WhitePixel
    {
        get
        {
            if (whitePixel is null)
            {
                var t = new Texture(1, 1, "particle pixel");
                t.SetPixel(0, 0, Color.White);
                t.Apply();
                whitePixel = t;
            }
            return whitePixel;
        }
    }

    public override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        pool = Array.Empty<Particle>();   // a copy owns its own particles
        count = 0;
        playing = false;
        Sprites = new List<Sprite>(Sprites);
    }

    /// <summary>Starts emitting from now: the burst at once, then the rate for the duration. Playing again restarts.
    /// A burst-only effect that does not loop is done emitting at once.</summary>
    public void Play()
    {
        playing = Loop || RatePerSecond > 0;
        playTime = 0f;
        rateCarry = 0f;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; particles already flying play out (or vanish with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) count = 0;
    }

    /// <summary>Emits <paramref name="n"/> particles now, as many as the pool has room for.</summary>
    public void Emit(int n)
    {
        EnsurePool();
        var origin = (Vector2)Transform.Position;
        for (int i = 0; i < n && count < pool.Length; i++)
        {
            ref var p = ref pool[count++];
            p.Position = origin;
            if (EmitRadius > 0)
            {
                float a = GameRandom.Range(0f, MathHelper.TwoPi), r = EmitRadius * MathF.Sqrt(GameRandom.Value);
                p.Position += new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
            float angle = MathHelper.ToRadians(DirectionDegrees + GameRandom.Range(-0.5f, 0.5f) * SpreadDegrees);
            p.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * GameRandom.Range(SpeedMin, SpeedMax);
            p.Life = MathF.Max(0.01f, GameRandom.Range(LifetimeMinSeconds, LifetimeMaxSeconds));
            p.Age = 0f;
            p.Sprite = Sprites.Count > 1 && !AnimateFrames ? GameRandom.Range(0, Sprites.Count) : 0;
        }
        UpdateBounds();
    }

    public override void Update()
    {
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f) return;
        if (playing) EmitOverTime(dt);
        Simulate(dt);
    }

    private void EmitOverTime(float dt)
    {
        float left = DurationSeconds - playTime;
        float emitting = MathF.Min(dt, MathF.Max(0f, left));
        if (RatePerSecond > 0 && emitting > 0)
        {
            rateCarry += RatePerSecond * emitting;
            int n = (int)(rateCarry + 1e-4f);   // 10 a second in tenths of a second is 10, float sums or not
            rateCarry -= n;
            if (n > 0) Emit(n);
        }
        playTime += dt;
        if (playTime < DurationSeconds) return;
        if (Loop)
        {
            playTime -= MathF.Max(DurationSeconds, 0.0001f);
            Emit(BurstCount);
        }
        else playing = false;
    }

    private void Simulate(float dt)
    {
        float keep = Drag > 0 ? MathF.Pow(MathF.Max(0f, 1f - Drag), dt) : 1f;
        for (int i = 0; i < count;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                pool[i] = pool[--count];   // order does not matter: swap the last one in
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
        UpdateBounds();
    }

    private void UpdateBounds()
    {
        if (count == 0) { var at = (Vector2)Transform.Position; bounds = new Bounds(at, at); return; }
        Vector2 min = pool[0].Position, max = min;
        for (int i = 1; i < count; i++)
        {
            min = Vector2.Min(min, pool[i].Position);
            max = Vector2.Max(max, pool[i].Position);
        }
        // Room for the particle's own size around its centre.
        float half = 0.5f * MathF.Max(StartSize, EndSize) * (Sprites.Count > 0 ? MaxSpriteSize() : PixelSize / Sprite.DefaultPixelsPerUnit);
        bounds = new Bounds(min - new Vector2(half), max + new Vector2(half));
    }

    private float MaxSpriteSize()
    {
        float m = 0f;
        for (int i = 0; i < Sprites.Count; i++) { var s = Sprites[i].WorldSize; m = MathF.Max(m, MathF.Max(s.X, s.Y)); }
        return m;
    }

    /// <summary>Sizes the pool to <see cref="MaxParticles"/> (allocates only when that changed).</summary>
    private void EnsurePool()
    {
        int size = Math.Max(0, MaxParticles);
        if (pool.Length == size) return;
        Array.Resize(ref pool, size);
        count = Math.Min(count, size);
    }

    internal override void Submit(in ViewTransform view, IQuadSink sink)
    {
        var tint = Color;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref pool[i];
            float k = p.Age / p.Life;
            var c = Color.Lerp(StartColor, EndColor, k);
            c = new Color(c.R * tint.R / 255, c.G * tint.G / 255, c.B * tint.B / 255, c.A * tint.A / 255);
            if (c.A == 0) continue;
            float size = MathHelper.Lerp(StartSize, EndSize, k);
            if (size <= 0f) continue;
            if (Sprites.Count == 0)
            {
                float half = 0.5f * size * PixelSize / Sprite.DefaultPixelsPerUnit;
                var rect = view.PixelRect(p.Position.X - half, p.Position.Y - half, p.Position.X + half, p.Position.Y + half);
                if (rect.Width == 0 || rect.Height == 0) continue;
                sink.Draw(WhitePixel, PixelRect, rect, c, SpriteEffects.None);
                continue;
            }
            int frame = AnimateFrames ? Math.Min(Sprites.Count - 1, (int)(k * Sprites.Count)) : p.Sprite;
            var s = Sprites[frame];
            SpriteRenderer.LocalBox(s, size, size, false, false, out float l, out float b, out float r, out float t);
            sink.Draw(s.Texture, s.Rect, view.PixelRect(p.Position.X + l, p.Position.Y + b, p.Position.X + r, p.Position.Y + t), c, SpriteEffects.None);
        }
    }
}
