using Engine.Hosting;
using Microsoft.Xna.Framework;

namespace Engine.Tests.Rendering;

public class HostTests
{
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
}
