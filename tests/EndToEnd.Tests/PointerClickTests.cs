using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>Real pointer clicks on the title screen whose press and release come together, quicker than a frame, as a
/// touchpad's tap sends them: each one still presses the button under the pointer.</summary>
public class PointerClickTests
{
    // The title's LOGROS button and the achievements panel's CERRAR, in a 1280 × 720 window.
    private const int ButtonX = 640, AchievementsY = 541, CloseY = 621;
    private const string Opened = "Botón de logros presionado";

    [SkippableFact]
    public void A_click_shorter_than_a_frame_presses_the_button_under_the_pointer()
    {
        Skip.IfNot(RealKeys.Available, "no DISPLAY or no xdotool");
        var data = GameRunner.TempDir("gk-e2e-quickclick");
        try
        {
            using var game = new RealKeys(data, new[] { "--frames", "600" });
            game.WaitFor("Scene 'MainMenu' loaded");
            RealKeys.Pause(2);                                   // the title's buttons have come in
            string window = Xdotool("search", "--onlyvisible", "--name", "Gloam Knights").Split('\n')[0].Trim();

            QuickClick(window, ButtonX, AchievementsY);          // LOGROS: the achievements panel opens
            game.WaitFor(Opened, times: 1, seconds: 5);
            RealKeys.Pause(0.8);
            QuickClick(window, ButtonX, CloseY);                 // CERRAR
            RealKeys.Pause(0.8);
            QuickClick(window, ButtonX, AchievementsY);          // and LOGROS again: only if CERRAR closed it
            game.WaitFor(Opened, times: 2, seconds: 5);
            game.End();
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>Moves the pointer over the window's point, rests, then presses and releases at once.</summary>
    private static void QuickClick(string window, int x, int y)
    {
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
        RealKeys.Pause(0.4);
        Xdotool("click", "1");
    }

    private static string Xdotool(params string[] args)
    {
        Assert.True(RealKeys.Xdotool(out string output, args) != -1, $"xdotool {string.Join(' ', args)} did not end");
        return output;
    }
}
