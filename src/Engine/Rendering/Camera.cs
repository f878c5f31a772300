using Microsoft.Xna.Framework;

namespace Engine.Rendering;

/// <summary>
/// An orthographic world camera. It shows <see cref="OrthographicSize"/> world units above and below its position
/// in the letterboxed game viewport (<see cref="Screen.Viewport"/>), can follow a target with frame-rate independent
/// damping, adds a noise shake (amplitude and frequency gains, 0 amplitude = still) and snaps its view to whole
/// screen pixels so pixel art does not shimmer. With <see cref="IntegerScale"/> every art pixel covers a whole number
/// of screen pixels and the rest of the viewport is letterboxed.
/// </summary>
/// <remarks>Screen coordinates are back-buffer pixels, origin top-left, y down (the window's mouse coordinates).
/// Viewport coordinates are 0–1 across the camera's rectangle, origin bottom-left.</remarks>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    // --- view -------------------------------------------------------------------------------------------------
    private float orthographicSize = 6.2f;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value > 0.01f && float.IsFinite(value) ? value : 0.01f;
    }

    /// <summary>Colour the camera's rectangle is cleared to before the world is drawn.</summary>
    public Color BackgroundColor { get; set; } = new(25, 22, 34);

    /// <summary>Cameras draw in increasing depth; later ones draw over earlier ones.</summary>
    public int Depth { get; set; }

    /// <summary>Physics-layer mask of the objects this camera draws (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Art pixels per world unit (the game's grid).</summary>
    public float PixelsPerUnit { get; set; } = Sprite.DefaultPixelsPerUnit;

    /// <summary>Snap the view to whole screen pixels.</summary>
    public bool PixelSnap { get; set; } = true;

    /// <summary>Draw every art pixel as a whole number of screen pixels, letterboxing what is left.</summary>
    public bool IntegerScale { get; set; }

    /// <summary>With <see cref="IntegerScale"/>, cover the whole viewport instead of letterboxing: the art keeps its
    /// whole-pixel scale and the camera shows a little more world than <see cref="OrthographicSize"/> asks for.</summary>
    public bool FillViewport { get; set; }

    // --- follow -----------------------------------------------------------------------------------------------

    /// <summary>What the camera follows (null stays put).</summary>
    public Transform? FollowTarget { get; set; }

    /// <summary>Added to the target's position.</summary>
    public Vector2 FollowOffset { get; set; }

    /// <summary>Fraction of the distance to the target still left after one second: 0 snaps, 0.01 is quick,
    /// 0.3 lazy. Applied as <c>1 - pow(damping, dt)</c> per frame so any frame rate moves alike.</summary>
    public float FollowDamping { get; set; } = 0.02f;

    /// <summary>Where the view may be, given where following would put it: a level keeps the whole view inside a
    /// room with it, whatever the camera follows and however large its view is that frame. Null confines nothing.</summary>
    public Func<Vector2, Vector2>? Confine { get; set; }

    /// <summary>Follow and shake on real time (keep moving while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    // --- shake ------------------------------------------------------------------------------------------------

    /// <summary>Shake amplitude at gain 1, world units.</summary>
    public float NoiseAmplitude { get; set; } = 0.25f;

    /// <summary>Shake frequency at gain 1, cycles per second.</summary>
    public float NoiseFrequency { get; set; } = 6f;

    /// <summary>Multiplies <see cref="NoiseAmplitude"/>; 0 is no shake.</summary>
    public float AmplitudeGain { get; set; }

    /// <summary>Multiplies <see cref="NoiseFrequency"/>.</summary>
    public float FrequencyGain { get; set; } = 1f;

    /// <summary>The current shake offset in world units.</summary>
    public Vector2 ShakeOffset { get; private set; }

    private double noiseTime;
    private static int seedCounter;
    // Each camera shakes along its own curve; not drawn from the game's random stream so shakes never change play.
    private readonly int noiseSeed = Interlocked.Increment(ref seedCounter) * 1013;

    /// <summary>The main camera of the current runtime (tagged "MainCamera", else the first enabled one).</summary>
    public static Camera? Main => Runtime.HasCurrent ? RenderWorld.Of(Runtime.Current).MainCamera : null;

    public override void OnEnable() => RenderWorld.Of(Runtime.Current).Add(this);
    public override void OnDisable() => RenderWorld.Of(Runtime.Current).Remove(this);

    public override void LateUpdate()
    {
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Advance(dt);
    }

    /// <summary>Moves toward the follow target and advances the shake by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        if (dt < 0 || !float.IsFinite(dt)) dt = 0;
        if (FollowTarget is { } target && target.GameObject)
        {
            var goal = target.Position + FollowOffset;
            var pos = Transform.Position;
            float k = Math.Clamp(FollowDamping, 0f, 1f);
            float step = k <= 0f ? 1f : 1f - MathF.Pow(k, dt);
            Transform.Position = pos + (goal - pos) * step;
        }
        if (Confine is { } confine) Transform.Position = confine(Transform.Position);

        noiseTime += dt * NoiseFrequency * FrequencyGain;
        float amp = NoiseAmplitude * AmplitudeGain;
        ShakeOffset = amp == 0f ? Vector2.Zero
            : new Vector2(Noise.Perlin1D((float)noiseTime, noiseSeed), Noise.Perlin1D((float)noiseTime, noiseSeed + 7919)) * amp;
    }

    /// <summary>Jumps onto the follow target at once (after a teleport or a room change).</summary>
    public void SnapToTarget()
    {
        if (FollowTarget is { } target && target.GameObject) Transform.Position = target.Position + FollowOffset;
        if (Confine is { } confine) Transform.Position = confine(Transform.Position);
    }

    // --- geometry ---------------------------------------------------------------------------------------------

    /// <summary>The rectangle this camera draws into, in back-buffer pixels.</summary>
    public Rectangle PixelRect
    {
        get
        {
            var vp = Screen.Viewport;
            if (!IntegerScale || FillViewport || vp.Height <= 0) return vp;
            int k = IntegerFactor(vp.Height);
            int h = Math.Min(vp.Height, (int)MathF.Round(2f * orthographicSize * PixelsPerUnit * k));
            int w = Math.Min(vp.Width, (int)MathF.Round(vp.Width * (float)h / vp.Height));
            return new Rectangle(vp.X + (vp.Width - w) / 2, vp.Y + (vp.Height - h) / 2, w, h);
        }
    }

    private int IntegerFactor(int viewportHeight)
        => Math.Max(1, (int)MathF.Floor(viewportHeight / (2f * orthographicSize * PixelsPerUnit) + 1e-4f));

    /// <summary>Screen pixels per world unit.</summary>
    public float ScreenPixelsPerUnit
    {
        get
        {
            var vp = Screen.Viewport;
            if (vp.Height <= 0) return 1f;
            return IntegerScale ? IntegerFactor(vp.Height) * PixelsPerUnit : vp.Height / (2f * orthographicSize);
        }
    }

    /// <summary>The world point at the middle of the view: position plus shake, snapped to whole screen pixels.</summary>
    public Vector2 ViewPosition
    {
        get
        {
            var p = Transform.Position + ShakeOffset;
            if (!PixelSnap) return p;
            float s = ScreenPixelsPerUnit;
            return new Vector2(MathF.Round(p.X * s) / s, MathF.Round(p.Y * s) / s);
        }
    }

    /// <summary>The world box the camera shows.</summary>
    public Bounds ViewBounds => View.WorldView;

    internal ViewTransform View
    {
        get
        {
            var r = PixelRect;
            return new ViewTransform(ViewPosition, ScreenPixelsPerUnit, r.Width, r.Height);
        }
    }

    /// <summary>World point to screen pixels (back buffer, origin top-left, y down).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var r = PixelRect;
        return View.ToPixel(world) + new Vector2(r.X, r.Y);
    }

    /// <summary>Screen pixels (back buffer, origin top-left, y down) to a world point.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var r = PixelRect;
        float s = ScreenPixelsPerUnit;
        var c = ViewPosition;
        return new Vector2(c.X + (screen.X - r.X - r.Width * 0.5f) / s, c.Y - (screen.Y - r.Y - r.Height * 0.5f) / s);
    }

    /// <summary>World point to viewport coordinates (0–1 across the camera's rectangle, origin bottom-left).</summary>
    public Vector2 WorldToViewport(Vector2 world)
    {
        var b = ViewBounds;
        var size = b.Size;
        return new Vector2((world.X - b.Min.X) / size.X, (world.Y - b.Min.Y) / size.Y);
    }

    /// <summary>Viewport coordinates (0–1, origin bottom-left) to a world point.</summary>
    public Vector2 ViewportToWorld(Vector2 viewport)
    {
        var b = ViewBounds;
        return b.Min + viewport * b.Size;
    }

    protected internal override void OnCloned() => ShakeOffset = Vector2.Zero;
}

/// <summary>Smooth pseudo-random noise for shakes and wobbles.</summary>
public static class Noise
{
    /// <summary>One-dimensional gradient (Perlin) noise with two octaves, roughly in −1…1, smooth in
    /// <paramref name="x"/>; <paramref name="seed"/> picks an independent curve.</summary>
    public static float Perlin1D(float x, int seed)
    {
        float v = Octave(x, seed) + 0.5f * Octave(x * 2.03f + 17.1f, seed ^ 0x5bd1e995);
        return Math.Clamp(v / 1.5f * 1.9f, -1f, 1f);
    }

    private static float Octave(float x, int seed)
    {
        float fl = MathF.Floor(x);
        int i = (int)fl;
        float f = x - fl;
        float g0 = Gradient(i, seed), g1 = Gradient(i + 1, seed);
        float u = f * f * f * (f * (f * 6f - 15f) + 10f);
        return MathHelper.Lerp(g0 * f, g1 * (f - 1f), u) * 2f;
    }

    private static float Gradient(int i, int seed)
    {
        unchecked
        {
            uint h = (uint)i * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return (h & 0xFFFF) / 32767.5f - 1f;
        }
    }
}
