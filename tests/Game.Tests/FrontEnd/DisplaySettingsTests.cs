/*
 * Checks the display options: the resolution list, the full-screen toggle, restoring a stored
 * window size, the phone optimizer, interface scaling and simulated safe areas. The list, scaling
 * and safe-area cases call static functions with plain numbers. The toggle and stored-size cases
 * need a HudHost, which gives them in-memory settings and frames to step. Screen and PlayerPrefs
 * are shared static state, so a test compares against values read beforehand or puts the size back
 * at the end.
 */
using Engine;
using Engine.Hosting;
using Engine.Storage;
using Game.Tests.Hud;
using GloamKnights.Foundation;
using GloamKnights.FrontEnd;
using Microsoft.Xna.Framework;

namespace Game.Tests.FrontEnd;

public class DisplaySettingsTests
{
    [Fact]
    public void The_resolution_list_drops_repeated_sizes_keeping_the_first_in_listing_order()
    {
        // Repeats differ in refresh rate alone (1920 x 1080 at 60 and 144), so width and height
        // decide what counts as the same size. Indices 0, 1 and 3 remain.
        var modes = new[] { new DisplayMode(1920, 1080, 60), new DisplayMode(1280, 720, 60), new DisplayMode(1920, 1080, 144), new DisplayMode(800, 600, 60), new DisplayMode(1280, 720, 75) };
        var list = ResolutionManager.GetResolutions(modes);
        Assert.Equal(new[] { modes[0], modes[1], modes[3] }, list);
    }

    [Fact]
    public void Toggling_full_screen_twice_before_the_window_follows_leaves_it_as_it_was()
    {
        using var h = new HudHost();
        ResolutionManager? manager = null;
        h.Scene(() => manager = new GameObject("Options").AddComponent<ResolutionManager>());
        h.Step();
        bool before = Screen.FullScreen;
        // Neither call is followed by a Step, so the second toggle has to build on the first one's
        // request, wantFullScreen, and not on a window that has yet to change.
        manager!.ToggleFullscreen();
        manager.ToggleFullscreen();
        h.Step();
        Assert.Equal(before, Screen.FullScreen);
        Assert.Equal(before, manager.wantFullScreen);
        // The fallback of -1 tells a stored 0 from a setting that was never written.
        Assert.Equal(before ? 1 : 0, PlayerPrefs.GetInt(StoredKeys.FullScreen, -1));
        Assert.Equal(ResolutionManager.FullscreenCaption, manager.fullscreenButtonText?.Value ?? ResolutionManager.FullscreenCaption);
    }

    [Fact]
    public void A_stored_window_size_the_monitor_no_longer_has_is_logged_and_forgotten()
    {
        using var h = new HudHost();
        PlayerPrefs.SetInt(StoredKeys.ScreenWidth, 3000);
        PlayerPrefs.SetInt(StoredKeys.ScreenHeight, 2000);
        var before = new Point(Screen.Width, Screen.Height);
        ResolutionManager.ApplyStored();
        Assert.True(h.LoggedLine("The stored window size 3000 x 2000 is not a mode of this monitor"));
        Assert.False(PlayerPrefs.HasKey(StoredKeys.ScreenWidth));
        Assert.Equal(before, new Point(Screen.Width, Screen.Height));
    }

    [Fact]
    public void A_slow_phone_drops_its_resolution_once_after_two_slow_seconds_and_a_fast_frame_restarts_the_count()
    {
        // 1080 x 0.65 = 702 and 2400 x 0.65 = 1560.
        Assert.Equal((702, 1560), MobileOptimizerManager.Lowered(1080, 2400, 0.65f));
        var m = new MobileOptimizerManager { t = 2f };
        for (int i = 0; i < 50; i++) m.Step(1f / 30f);      // 1.67 s slow
        m.Step(1f / 60f);                                   // one fast frame
        Assert.Equal(2f, m.t);
        Assert.False(m.hasOptimized);
        // 61 frames of 1/30 s make 2.03 s, just past the two seconds that the fast frame restored.
        for (int i = 0; i < 61; i++) m.Step(1f / 30f);
        Assert.True(m.hasOptimized);
        Assert.Equal((832, 468), (Screen.Width, Screen.Height));  // the headless monitor's 1280 x 720, lowered
        // Puts the countdown below zero by hand, so only hasOptimized can stop a second lowering.
        m.t = -1f;
        m.Step(1f / 30f);                                   // at most once per run
        Assert.Equal((832, 468), (Screen.Width, Screen.Height));
        // Undoes the lowering, since the size is static and no host is disposed here to reset it.
        Display.SetResolution(1280, 720, false);
    }

    /// <summary>
    /// 1024 / 768 is 1.33, below 16:9 (1.78), so the blend is 0; 2400 / 1080 is 2.22 and gives 1.
    /// The invert flag turns the 0 of the squarer screen into 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, false, 1f)]   // exactly 16:9 matches the height
    [InlineData(1024, 768, false, 0f)]    // squarer: the width
    [InlineData(1024, 768, true, 1f)]
    [InlineData(2400, 1080, false, 1f)]
    public void The_interface_matches_the_width_on_screens_taller_than_sixteen_by_nine(int w, int h, bool invert, float blend)
        => Assert.Equal(blend, CanvasScaleAdjuster.Blend(w, h, invert));

    /// <summary>
    /// Expected values are x, y, width and height. Upright, the iPhoneX area starts at 102 and is
    /// 2202 tall, which leaves 132 of the 2436 at the far end.
    /// </summary>
    [Theory]
    [InlineData(CanvasHelper.SimDevice.iPhoneX, 1125, 2436, 0, 102, 1125, 2202)]
    [InlineData(CanvasHelper.SimDevice.iPhoneX, 2436, 1125, 132, 63, 2172, 1062)]
    [InlineData(CanvasHelper.SimDevice.Pixel3XL_LSR, 2960, 1440, 171, 0, 2789, 1440)]
    [InlineData(CanvasHelper.SimDevice.None, 1280, 720, 0, 0, 1280, 720)]
    public void Simulated_phones_give_their_safe_areas_and_a_desktop_the_whole_screen(CanvasHelper.SimDevice device, int w, int h, float x, float y, float sw, float sh)
    {
        var r = CanvasHelper.Simulated(device, w, h);
        Assert.Equal(new Vector4(x, y, sw, sh), new Vector4(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Z), MathF.Round(r.W)));
    }
}
