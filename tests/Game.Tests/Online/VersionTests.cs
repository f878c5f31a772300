/*
 * Checks how the game acts on values published in a remote CSV: the blocking update pop-up, the
 * news badge and the debug console switch. Remote writes the CSV to the studio server, waits for
 * the connectivity probe and then starts the service that requests it, so the file is in place
 * before anything can ask for it. A test then adds the component under check and steps frames
 * until a log line or a flag shows that the answer was handled. Only after that does it look at
 * pop-ups, objects or stored settings, because the answers arrive in real time.
 */
using Engine;
using Engine.Storage;
using Engine.UI;
using GloamKnights.Ads;
using GloamKnights.Foundation;
using GloamKnights.Hud;
using GloamKnights.Hud.Audio;
using GloamKnights.Online;

namespace Game.Tests.Online;

public sealed class VersionTests : OnlineTest
{
    private readonly PopUpManager popUps;

    public VersionTests(StudioFixture studio) : base(studio)
    {
        // The prefix is unique to the test, so "/t7" becomes the tag "t7" and the data lands in
        // /t7/AdData.csv. Tests share one server, and a common tag would let one read the lines of
        // another.
        settings.GameTag = prefix.TrimStart('/');
        AudioServices.Ensure();
        popUps = MenuBuilders.PopUp(new GameObject("Menus").Transform);
    }

    private void Remote(string lines)
    {
        studio.Write($"/{settings.GameTag}/AdData.csv", lines);
        Online();
        RequestAdInfo.EnsureService(AdsManagement.EnsureService().GameObject, settings);
    }

    /// <summary>
    /// The log keeps growing through a test, so a line logged earlier satisfies this at once; a
    /// second wait in the same test needs a different text.
    /// </summary>
    private bool Finished(string line) => RunUntil(() => Logged(line), 8);

    /// <summary>
    /// The comparison is strict: against a published 42, build 41 is blocked, while the equal 42
    /// and the newer 43 play on.
    /// </summary>
    [Theory]
    [InlineData("41", true)]
    [InlineData("42", false)]
    [InlineData("43", false)]
    public void An_installed_build_older_than_the_published_one_gets_the_blocking_update_pop_up(string installed, bool blocked)
    {
        Remote("CurrentVer,42\n");
        var check = new GameObject("Version").AddComponent<CheckVersion>();
        check.bundleVer = installed;
        bool done = false;
        check.StartCoroutine(Wrap(check.RequestVersion(_ => { }), () => done = true));

        Assert.True(RunUntil(() => done));
        host.Step(2);

        Assert.Equal(blocked, popUps.IsShowing);
        if (blocked)
        {
            Assert.Equal("VERSION ANTIGUA!", popUps.title!.Value);
            Assert.Equal("Por favor actualiza la aplicación para poder seguir jugando.", popUps.message!.Value);
            Assert.False(popUps.closeButton!.GameObject.ActiveSelf);
            Assert.True(Logged("Version mismatch, installed version is less than the one in the server."));
        }
    }

    [Fact]
    public void The_update_pop_up_waits_for_the_loading_screen_and_stays_up_through_its_button_and_other_pop_ups()
    {
        FakeLoadingScreen.isFirstOpen = false;
        new GameObject("Loading").AddComponent<FakeLoadingScreen>();
        host.Step();
        // Set after the component has run a frame, so its start-up cannot overwrite the value the
        // test relies on.
        FakeLoadingScreen.hasPassedLoadingScreen = false;   // the loading screen is still up
        Remote("CurrentVer,42\n");
        var check = new GameObject("Version").AddComponent<CheckVersion>();
        check.bundleVer = "41";
        check.androidLink = "https://gloamknights.example/descargar";
        var opened = new List<string>();
        Engine.Platform.Browser.Launcher = url => { opened.Add(url); return true; };
        try
        {
            Assert.True(Finished("Version mismatch, installed version is less than the one in the server."));
            // The mismatch is already logged here, so a pop-up still hidden after these frames is
            // held back by the loading screen and not by a late answer.
            RunFor(0.3);
            Assert.False(popUps.IsShowing);

            FakeLoadingScreen.hasPassedLoadingScreen = true;
            Assert.True(RunUntil(() => popUps.IsShowing, 2));
            Assert.Equal("VERSION ANTIGUA!", popUps.title!.Value);

            popUps.button!.Press();
            RunFor(0.1);
            Assert.Equal(new[] { "https://gloamknights.example/descargar" }, opened);
            Assert.True(popUps.IsShowing);

            PopUpManager.ShowSimplePopUp("FELICIDADES!", "Ganaste 50 MONEDAS!", "OK!", "levelUp");
            // Only the end state counts: whether the other pop-up is refused or replaced, the
            // update notice must hold the screen.
            Assert.True(RunUntil(() => popUps.title!.Value == "VERSION ANTIGUA!", 2));
            Assert.True(popUps.IsShowing);
        }
        finally { Engine.Platform.Browser.Launcher = null; }
    }

    /// <summary>
    /// One case has a value that is not a number, the other lacks the key; both must end in the
    /// same log line and no pop-up.
    /// </summary>
    [Theory]
    [InlineData("CurrentVer,nueva\n")]
    [InlineData("Other,1\n")]
    public void A_missing_or_unreadable_remote_version_changes_nothing(string lines)
    {
        Remote(lines);
        new GameObject("Version").AddComponent<CheckVersion>().bundleVer = "1";
        Assert.True(Finished("No version info"));
        Assert.False(popUps.IsShowing);
    }

    [Fact]
    public void Offline_no_version_check_runs()
    {
        settings.ProbeUrl = At("/no-such-probe");
        // Started directly, since Online() asserts that the probe answers and would fail here.
        InternetChecker.EnsureService();
        new GameObject("Version").AddComponent<CheckVersion>().bundleVer = "1";
        Assert.True(Finished("No internet connection"));
        Assert.False(popUps.IsShowing);
    }

    [Fact]
    public void News_are_badged_for_a_new_player_and_opened_for_one_who_ran_the_check_before()
    {
        Remote("CurrentVer,42\n");
        var badge = new GameObject("Badge");
        badge.SetActive(false);
        var button = new GameObject("OpenNews");
        button.SetActive(false);
        var news = Place(badge, button);

        Assert.True(Finished("Is a new player, so do not display news"));
        Assert.True(badge.ActiveSelf);
        Assert.False(button.ActiveSelf);
        Assert.Equal(-1, PlayerPrefs.GetInt(StoredKeys.NewsVersion, -1));
        Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.FirstOpenNews, 0));

        // The first component goes away so that the second alone drives the same badge and button.
        // The stored settings survive between them: FirstOpenNews, now 1, is what makes the second
        // run a returning player.
        EngineObject.Destroy(news.GameObject);
        Place(badge, button);
        Assert.True(Finished("Is a player who updated, so display news"));
        Assert.True(RunUntil(() => PlayerPrefs.GetInt(StoredKeys.NewsVersion, -1) == 42));
        Assert.False(badge.ActiveSelf);
        Assert.True(button.ActiveSelf);
    }

    private static NewsCheckNewVer Place(GameObject badge, GameObject button)
    {
        var go = new GameObject("News");
        // Kept inactive until both references are set, so the component does not wake with empty
        // fields.
        go.SetActive(false);
        var news = go.AddComponent<NewsCheckNewVer>();
        news.notification = badge;
        news.openNewsButton = button;
        go.SetActive(true);
        return news;
    }

    [Theory]
    [InlineData("ShowDebugConsole-Android,1\n", true, "Showing debug console")]
    [InlineData("ShowDebugConsole-Android,0\n", false, null)]
    [InlineData("CurrentVer,3\n", false, "No info about showing debug console")]
    public void The_remote_switch_shows_the_debug_console(string lines, bool shown, string? line)
    {
        Remote(lines);
        var consoleObject = new GameObject("Console");
        var console = consoleObject.AddComponent<DebugConsole>();
        console.Hide();
        var go = new GameObject("DebugSwitch");
        go.SetActive(false);
        go.AddComponent<ShowDebugUtility>().debugUtility = console;
        go.SetActive(true);

        Assert.True(RunUntil(() => RequestAdInfo.Instance is { initialized: true }));
        // A switch that stays off gives nothing to wait for, so the test allows a fixed time after
        // the data is ready before reading the console.
        RunFor(1.3);

        Assert.Equal(shown, console.Visible);
        if (line is not null) Assert.True(Logged(line));
    }

    /// <summary>
    /// Yielding the inner routine runs it to its end before the callback; if it never ends, the
    /// caller's wait times out.
    /// </summary>
    private static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator inner, Action after)
    {
        yield return inner;
        after();
    }
}
