/*
 * Pins down the camera's arithmetic: world, viewport and back-buffer conversions, pixel snapping,
 * integer scaling, damped following, shake and the choice of main camera. Each test creates a
 * headless host before any game object, places cameras through Make and compares against numbers
 * worked out by hand. The expected values rest on a view 12.4 units high and on the static Screen
 * size, so a change to either shifts most of them.
 */
using Engine.Hosting;
using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this pair puts the static Screen back to 1280
    /// × 720 before and after every case; some tests below resize it.
    /// </summary>
    public CameraTests() => Screen.Set(1280, 720, new Rectangle(0, 0, 1280, 720), false);
    public void Dispose() => Screen.Set(1280, 720, new Rectangle(0, 0, 1280, 720), false);

    private static Camera Make(Vector2 at)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = at;
        return cam;
    }

    /// <summary>
    /// At 720 / 12.4 ≈ 58.06 pixels per unit, 6.2 units are 360 pixels. The world point (-6.2,
    /// -6.2) therefore lands at 640 - 360 = 280 across and 360 + 360 = 720 down, since screen Y
    /// grows downwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 640f, 360f)]
    [InlineData(0f, 0f, 0f, 6.2f, 640f, 0f)]
    [InlineData(0f, 0f, -6.2f, -6.2f, 280f, 720f)]
    [InlineData(10f, 5f, 10f, 5f, 640f, 360f)]
    public void World_points_map_to_back_buffer_pixels_y_down(float cx, float cy, float wx, float wy, float sx, float sy)
    {
        new HeadlessHost();
        var cam = Make(new Vector2(cx, cy));
        // Snapping would move the view by a fraction of a pixel and blur the exact round trip
        // checked below.
        cam.PixelSnap = false;
        var s = cam.WorldToScreen(new Vector2(wx, wy));
        Assert.Equal(sx, s.X, 2);
        Assert.Equal(sy, s.Y, 2);
        var back = cam.ScreenToWorld(s);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void Conversions_follow_the_letterboxed_viewport()
    {
        new HeadlessHost();
        Screen.Set(1600, 720, new Rectangle(160, 0, 1280, 720), false);
        var cam = Make(Vector2.Zero);
        // The bar of 160 pixels counts in screen coordinates: 160 + 1280 / 2 = 800. Viewport
        // coordinates ignore it and stay at one half.
        Assert.Equal(new Vector2(800, 360), cam.WorldToScreen(Vector2.Zero));
        Assert.Equal(new Vector2(0.5f, 0.5f), cam.WorldToViewport(Vector2.Zero));
        var topRight = cam.ViewportToWorld(Vector2.One);
        Assert.Equal(6.2f, topRight.Y, 4);
        Assert.Equal(6.2f * 1280 / 720, topRight.X, 3);
        Assert.Equal(new Bounds(-topRight, topRight).Min.X, cam.ViewBounds.Min.X, 3);
    }

    [Theory]
    [InlineData(0.004f, 0f)]      // a quarter pixel rounds down
    [InlineData(0.01f, 1f)]       // 0.58 px rounds up to one whole pixel
    [InlineData(-0.03f, -2f)]
    public void The_view_snaps_to_whole_screen_pixels(float x, float pixels)
    {
        new HeadlessHost();
        var cam = Make(new Vector2(x, 0));
        float ppu = 720 / 12.4f;
        // The position is turned into pixels, rounded and turned back: -0.03 × 58.06 = -1.74,
        // which becomes -2 pixels. Only ViewPosition is rounded.
        Assert.Equal(pixels / ppu, cam.ViewPosition.X, 5);
        cam.PixelSnap = false;
        Assert.Equal(x, cam.ViewPosition.X, 6);
    }

    [Fact]
    public void Integer_scale_letterboxes_to_whole_art_pixels()
    {
        new HeadlessHost();
        var cam = Make(Vector2.Zero);
        cam.IntegerScale = true;
        // 12.4 units × 12 px = 148.8 art pixels high; 720 / 148.8 = 4.8, so 4 screen pixels per art pixel.
        Assert.Equal(48f, cam.ScreenPixelsPerUnit);
        // At 48 pixels per unit the view is 12.4 × 48 = 595.2, so 595 pixels high, and about 1058
        // wide. The margins are (1280 - 1058) / 2 = 111 and 62.5, cut to 62, which puts the centre
        // at 62 + 297.5 = 359.5.
        Assert.Equal(new Rectangle(111, 62, 1058, 595), cam.PixelRect);
        Assert.Equal(new Vector2(640f, 359.5f), cam.WorldToScreen(Vector2.Zero));
        // A tiny window still draws at scale 1.
        Screen.Set(100, 60, new Rectangle(0, 0, 100, 60), false);
        // 60 / 148.8 is below one, so the whole-number scale would be 0 without a lower limit of
        // 1; 1 × 12 gives 12.
        Assert.Equal(12f, cam.ScreenPixelsPerUnit);
    }

    [Fact]
    public void Integer_scale_filling_the_viewport_shows_more_world_at_the_same_scale()
    {
        new HeadlessHost();
        var cam = Make(Vector2.Zero);
        cam.IntegerScale = true;
        cam.FillViewport = true;
        Assert.Equal(48f, cam.ScreenPixelsPerUnit);
        Assert.Equal(new Rectangle(0, 0, 1280, 720), cam.PixelRect);
        // 1280 × 720 screen pixels at 48 per unit: 26.67 × 15 units instead of the 22 × 12.4 of the letterboxed view.
        var size = cam.ViewBounds.Size;
        Assert.Equal(1280f / 48f, size.X, 3);
        Assert.Equal(15f, size.Y, 3);
        Assert.Equal(new Vector2(640f, 360f), cam.WorldToScreen(Vector2.Zero));
    }

    [Fact]
    public void Following_is_the_same_at_any_frame_rate()
    {
        new HeadlessHost();
        var target = new GameObject("target");
        target.Transform.Position = new Vector2(10, 4);
        var fast = Make(Vector2.Zero);
        var slow = Make(Vector2.Zero);
        // Both cameras cover one second, in 120 steps and in 10. The remaining distance has to
        // shrink by a power of the elapsed time, so that ten steps leaving 0.1^0.1 each multiply
        // to the same 0.1.
        fast.FollowTarget = slow.FollowTarget = target.Transform;
        fast.FollowDamping = slow.FollowDamping = 0.1f;
        for (int i = 0; i < 120; i++) fast.Advance(1f / 120);
        for (int i = 0; i < 10; i++) slow.Advance(0.1f);
        Assert.Equal(fast.Transform.Position.X, slow.Transform.Position.X, 3);
        // After one second a damping of 0.1 leaves a tenth of the way.
        Assert.Equal(9f, fast.Transform.Position.X, 3);
        Assert.Equal(3.6f, fast.Transform.Position.Y, 3);

        // Zero damping means no lag: even a one-millisecond step lands exactly on the target.
        fast.FollowDamping = 0f;
        fast.Advance(0.001f);
        Assert.Equal(new Vector2(10, 4), fast.Transform.Position);
    }

    [Fact]
    public void Shake_moves_the_view_within_the_amplitude_and_stops_at_zero_gain()
    {
        new HeadlessHost();
        var cam = Make(Vector2.Zero);
        cam.PixelSnap = false;
        cam.Advance(0.1f);
        Assert.Equal(Vector2.Zero, cam.ShakeOffset);

        cam.AmplitudeGain = 2f;
        float maxSeen = 0, total = 0;
        var last = Vector2.Zero;
        for (int i = 0; i < 240; i++)
        {
            cam.Advance(1f / 60);
            var o = cam.ShakeOffset;
            maxSeen = MathF.Max(maxSeen, MathF.Max(MathF.Abs(o.X), MathF.Abs(o.Y)));
            total += (o - last).Length();
            last = o;
        }
        // The lower bound proves that the shake is visible, the upper one that gain 2 at most
        // doubles NoiseAmplitude on either axis. The path length summed in total catches an offset
        // that jumps once and then sticks.
        Assert.InRange(maxSeen, 0.05f, cam.NoiseAmplitude * 2f);
        Assert.True(total > 1f, "the offset keeps moving");
        Assert.Equal(cam.Transform.Position + cam.ShakeOffset, cam.ViewPosition);

        cam.AmplitudeGain = 0f;
        cam.Advance(1f / 60);
        Assert.Equal(Vector2.Zero, cam.ViewPosition);
    }

    /// <summary>
    /// The tag beats age, but only on an enabled camera: disabling the tagged one makes the lookup
    /// fall back to the first enabled camera.
    /// </summary>
    [Fact]
    public void Main_is_the_tagged_camera_else_the_first_enabled_one()
    {
        new HeadlessHost();
        Assert.Null(Camera.Main);
        var a = Make(Vector2.Zero);
        var b = Make(Vector2.Zero);
        Assert.Same(a, Camera.Main);
        b.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(b, Camera.Main);
        b.Enabled = false;
        Assert.Same(a, Camera.Main);
    }
}
