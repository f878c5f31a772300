/*
 * Covers the layer between window and game: letterboxing, focus and pause delivery, screenshots,
 * frame-rate limits and resolution requests. Application, Display, Screen and Log hold static
 * state, so the tests that change it restore it or unsubscribe in a finally block. Focus is
 * followed along two paths: the FocusChanged event fires at once, while components hear of the
 * change through AppListener in the next frame.
 */
using Engine.Hosting;
using Microsoft.Xna.Framework;

namespace Engine.Tests.Rendering;

public class HostTests
{
    /// <summary>
    /// The largest 16:9 rectangle is centred and the spare space halved: 1600 - 1280 = 320 gives
    /// bars of 160, and 1024 - 720 = 304 gives bars of 152. Halving a spare of one pixel gives 0,
    /// so the picture stays at the left edge. A width of 0 must pass through without failing.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]       // the design size
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1600, 720, 160, 0, 1280, 720)]     // wider: bars left and right
    [InlineData(1280, 1024, 0, 152, 1280, 720)]    // taller: bars top and bottom
    [InlineData(1281, 720, 0, 0, 1280, 720)]       // an odd pixel goes to the right
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, 720, 0, 0, 0, 720)]             // minimised
    public void The_letterbox_keeps_16_by_9_centred(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new Rectangle(x, y, vw, vh), WindowHost.Letterbox(w, h, 1280f / 720f));
    }

    [Fact]
    public void Focus_changes_are_reported_once_per_change()
    {
        var seen = new List<bool>();
        void Listen(bool f) => seen.Add(f);
        Application.FocusChanged += Listen;
        try
        {
            Application.SetFocused(true);   // already focused: nothing
            // Only the first of the two equal calls may raise the event, so three calls after the
            // no-op yield two entries.
            Application.SetFocused(false);
            Application.SetFocused(false);
            Application.SetFocused(true);
            Assert.Equal(new[] { false, true }, seen);
            Assert.True(Application.Focused);
        }
        finally { Application.FocusChanged -= Listen; Application.SetFocused(true); }
    }

    [Fact]
    public void Headless_screenshots_are_refused_with_a_log_line()
    {
        new HeadlessHost();
        var lines = new List<string>();
        void Listen(LogLine l) => lines.Add(l.Text);
        Log.LineLogged += Listen;
        try { ScreenCapture.CaptureScreenshot("never.png"); }
        finally { Log.LineLogged -= Listen; }
        Assert.Contains(lines, l => l.Contains("never.png"));
        Assert.False(File.Exists("never.png"));
    }

    /// <summary>
    /// Records each callback with its frame number, so a test can check order and timing together.
    /// The entry is added before the throw, so a failing handler still leaves a trace, and only the
    /// focus callback throws.
    /// </summary>
    private sealed class AppListener : Behaviour, IApplicationEventHandler
    {
        public readonly List<string> Heard = new();
        public bool Throw;
        public void OnApplicationFocus(bool hasFocus)
        {
            Heard.Add($"focus {hasFocus} @{Time.FrameCount}");
            if (Throw) throw new InvalidOperationException("listener broke");
        }
        public void OnApplicationPause(bool paused) => Heard.Add($"pause {paused} @{Time.FrameCount}");
    }

    [Fact]
    public void Background_and_foreground_reach_active_components_in_the_next_frame_in_order()
    {
        var host = new HeadlessHost();
        AppListener broken = null!, listener = null!, disabled = null!;
        host.LoadScene("app", _ =>
        {
            broken = new GameObject("broken").AddComponent<AppListener>();
            broken.Throw = true;
            listener = new GameObject("listener").AddComponent<AppListener>();
            disabled = new GameObject("disabled").AddComponent<AppListener>();
            disabled.Enabled = false;
        });
        // The scene callback fills the three locals, so it has to have run before any of them is
        // read.
        host.Step(2);
        try
        {
            Application.SetFocused(false);
            Assert.Empty(listener.Heard);              // delivered inside the frame loop, not from the window's event
            host.Step();
            // FrameCount still shows the frame just run, which is the one that delivered the
            // change.
            int lost = Time.FrameCount;
            Application.SetFocused(true);
            host.Step();
            int back = Time.FrameCount;
            // Components see the state compared once per frame, so a flip there and back leaves
            // nothing to deliver.
            Application.SetFocused(false);             // lost and regained between two frames: no change
            Application.SetFocused(true);
            host.Step(2);

            // The order is mirrored: losing focus reports focus before pause, and regaining it
            // lifts the pause before reporting focus.
            Assert.Equal(new[] { $"focus False @{lost}", $"pause True @{lost}", $"pause False @{back}", $"focus True @{back}" }, listener.Heard);
            Assert.Equal(4, broken.Heard.Count);       // a failing handler is logged and still hears the rest
            Assert.Empty(disabled.Heard);
        }
        finally { Application.SetFocused(true); }
    }

    /// <summary>
    /// 0 is folded into -1; positive requests are held between 10 and 1000.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, -1)]        // the platform's default
    [InlineData(60, 60)]
    [InlineData(5, 10)]
    [InlineData(5000, 1000)]
    public void Target_frame_rate_keeps_to_a_sane_range(int asked, int kept)
    {
        try
        {
            Display.TargetFrameRate = asked;
            Assert.Equal(kept, Display.TargetFrameRate);
        }
        finally { Display.TargetFrameRate = -1; }
    }

    [Fact]
    public void Headless_resolution_requests_change_the_screen_and_bad_sizes_are_refused()
    {
        new HeadlessHost();
        try
        {
            Assert.Contains(Display.Current, Display.Modes);
            // Without a window the request is applied at once, so Screen can be read on the next
            // line and the queue stays empty.
            Display.SetResolution(960, 600, true);
            Assert.Equal((960, 600, true), (Screen.Width, Screen.Height, Screen.FullScreen));
            Assert.Equal(new Rectangle(0, 0, 960, 600), Screen.Viewport);    // the whole screen: no bars
            // A zero width refuses the whole request, leaving the earlier 960 in place.
            Display.SetResolution(0, 600, false);
            Assert.Equal(960, Screen.Width);
            Assert.False(Display.TryTakeRequest(out _));                      // nothing queued for a window
        }
        finally { Screen.Set(1280, 720, new Rectangle(0, 0, 1280, 720), false); }
    }
}
