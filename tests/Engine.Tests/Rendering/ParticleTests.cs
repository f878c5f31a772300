/*
 * Exercises the particle system through its public settings: bursts, rates, clocks, looping,
 * copying and drawing. Effect creates a system at (2, 1) and applies a test's settings before Play
 * or Emit is called. A fixed-step headless host then moves time on, so the particle count after a
 * given number of steps follows by arithmetic. What is drawn is read through the world pass, with
 * Recorder for the quads themselves or CountingSink for their number.
 */
using Engine.Hosting;
using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Engine.Tests.Rendering;

public class ParticleTests
{
    private static ParticleSystem Effect(Action<ParticleSystem>? setup = null)
    {
        var go = new GameObject("effect");
        go.Transform.Position = new Vector2(2f, 1f);
        var fx = go.AddComponent<ParticleSystem>();
        setup?.Invoke(fx);
        return fx;
    }

    [Fact]
    public void A_burst_flies_falls_fades_and_is_gone_after_its_lifetime()
    {
        var host = new HeadlessHost(0.05f);
        new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var fx = Effect(f =>
        {
            // 20 are asked for and 8 fit; the surplus is dropped, so the count below is 8.
            f.MaxParticles = 8; f.BurstCount = 20;                           // more than the pool holds
            f.LifetimeMinSeconds = f.LifetimeMaxSeconds = 0.5f;
            f.SpeedMin = f.SpeedMax = 2f; f.DirectionDegrees = 90f; f.SpreadDegrees = 0f;
            f.Gravity = new Vector2(0, -8f); f.PixelSize = 2;
        });
        GameRandom.Seed(1);
        fx.Play();
        Assert.Equal(8, fx.ParticleCount);

        host.Step(2);                                                        // 0.1 s up at 2 u/s, slowing
        var early = Recorder.Capture(Camera.Main!);
        Assert.Equal(8, early.Quads.Count);
        // With 12 art pixels per unit, a 2-pixel particle at 58.06 screen pixels per unit is 9.68
        // wide and rounds to 10.
        int side = (int)MathF.Round(2 * Camera.Main!.View.Scale / 12f);    // 2 art pixels on screen
        Assert.All(early.Quads, q => Assert.Equal((side, side), (q.Destination.Width, q.Destination.Height)));
        // The effect starts at (2, 1). Without drag, 0.1 s lifts it by 2 × 0.1 - 4 × 0.01 = 0.16,
        // clear of 1.1. Going straight up, a 2-pixel particle reaches 1/12 unit left of x = 2,
        // about 1.92, so 1.9 leaves little room for sideways drift.
        Assert.True(fx.Bounds.Max.Y > 1.1f && fx.Bounds.Min.X > 1.9f, $"{fx.Bounds}");
        byte alphaEarly = early.Quads[0].Color.A;

        host.Step(5);                                                        // 0.35 s: past the top (v = 2 − 8t), falling
        var late = Recorder.Capture(Camera.Main!);
        // All particles share one birth time and one lifetime, so comparing the first quad of each
        // capture is enough.
        Assert.True(late.Quads[0].Color.A < alphaEarly, "particles fade towards the end colour");
        Assert.True(fx.IsPlaying);

        // With no particle left and no emission pending, the effect must report itself as
        // finished.
        host.Step(4);                                                        // 0.55 s: every particle has lived its 0.5 s
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        Assert.Empty(Recorder.Capture(Camera.Main!).Quads);
    }

    [Theory]
    [InlineData(false, 0f, 0)]       // scaled time stands still at time scale 0
    [InlineData(true, 0f, 10)]       // real time does not
    [InlineData(false, 1f, 10)]
    public void A_rate_emits_over_its_duration_on_its_clock(bool unscaled, float timeScale, int expected)
    {
        var host = new HeadlessHost(0.1f);
        var fx = Effect(f =>
        {
            f.BurstCount = 0; f.RatePerSecond = 10f; f.DurationSeconds = 1f; f.UseUnscaledTime = unscaled;
            // A life of 10 s outlasts the 1.5 s run, so no particle expires and the count equals
            // the number emitted: 10 per second × 1 s = 10.
            f.LifetimeMinSeconds = f.LifetimeMaxSeconds = 10f;
        });
        fx.Play();
        Time.TimeScale = timeScale;
        host.Step(15);                                                       // 1.5 s: the rate stops after 1 s
        Assert.Equal(expected, fx.ParticleCount);
        // With scaled time frozen the duration never runs out, so the effect is still emitting
        // although it has produced nothing.
        Assert.Equal(timeScale == 0f && !unscaled, fx.IsEmitting);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_looping_effect_bursts_again_and_allocates_nothing_while_it_runs()
    {
        var host = new HeadlessHost(1f / 60f);
        new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var fx = Effect(f =>
        {
            f.Loop = true; f.DurationSeconds = 0.5f; f.BurstCount = 6; f.RatePerSecond = 20f;
            f.LifetimeMinSeconds = 0.2f; f.LifetimeMaxSeconds = 0.6f; f.EmitRadius = 0.5f; f.Drag = 0.5f;
        });
        fx.Play();
        var pass = new WorldPass();
        var sink = new CountingSink();
        // Includes host.Step, so emission, ageing and looping are measured along with the drawing.
        void Frame()
        {
            host.Step();
            var view = Camera.Main!.View;
            pass.Collect(RenderWorld.Of(Runtime.Current), Camera.Main, view);
            pass.Submit(view, sink);
        }
        // 120 frames are 2 s: four loops of 0.5 s, and longer than the longest lifetime of 0.6 s,
        // so particles have already expired and been replaced before measuring starts.
        for (int i = 0; i < 120; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(fx.IsEmitting);
        Assert.InRange(fx.ParticleCount, 1, fx.MaxParticles);
        Assert.True(sink.Quads > 600);
    }

    [Fact]
    public void A_copy_from_a_template_flies_its_own_particles()
    {
        var host = new HeadlessHost(0.05f);
        var original = Effect(f => { f.BurstCount = 5; f.LifetimeMinSeconds = f.LifetimeMaxSeconds = 1f; });
        original.Play();
        var copy = GameObject.Instantiate(original.GameObject, new Vector2(-3, 0)).GetComponent<ParticleSystem>()!;
        // Instantiate carries over the settings but not the five live particles.
        Assert.Equal(0, copy.ParticleCount);
        copy.Emit(2);
        host.Step();
        Assert.Equal((5, 2), (original.ParticleCount, copy.ParticleCount));
        // The original sits at x = 2, so particles shared with it would push the right edge above
        // 0.
        Assert.True(copy.Bounds.Max.X < 0f, "the copy's particles start where the copy is");
    }

    /// <summary>
    /// Only counts, because a sink that stored quads could allocate and spoil the measurement.
    /// </summary>
    private sealed class CountingSink : IQuadSink
    {
        public int Quads;
        public void Draw(Texture texture, Rectangle source, Rectangle destination, Color color, Microsoft.Xna.Framework.Graphics.SpriteEffects effects) => Quads++;
        public void DrawTransformed(Texture texture, Rectangle source, Vector2 position, Vector2 origin, Vector2 scale, float rotation, Color color, Microsoft.Xna.Framework.Graphics.SpriteEffects effects) => Quads++;
    }
}
