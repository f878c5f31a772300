/*
 * Presses the link buttons of the real options menu and checks which addresses reach the browser,
 * what the player sees when no browser opens, and how a bad address in the links file is reported.
 * The launcher is a static hook that the tests replace with a recorder, so no real browser starts.
 * The constructor installs the recorder and Dispose puts the earlier launcher back.
 */
using Engine.Platform;
using Engine.UI;
using Game.Tests.Hud;
using GloamKnights.Foundation.Content;
using GloamKnights.FrontEnd;

namespace Game.Tests.FrontEnd;

/// <summary>The options' link buttons open the studio's pages, whose addresses are settings (data/links.json).</summary>
public sealed class SupportLinksTests : IDisposable
{
    private readonly GameSceneHost scenes = new();
    private readonly List<string> opened = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the launcher that was
    /// set before the recorder replaces it.
    /// </summary>
    private readonly Func<string, bool>? launcher = Browser.Launcher;

    /// <summary>
    /// Returning true tells the caller that the page opened, which keeps the fallback pop-up out of
    /// the first test.
    /// </summary>
    public SupportLinksTests() => Browser.Launcher = url => { opened.Add(url); return true; };

    public void Dispose()
    {
        Browser.Launcher = launcher;
        scenes.Dispose();
    }

    [Fact]
    public void SOPORTE_opens_the_support_page_and_ESTUDIO_the_studios_page_for_this_platform()
    {
        var file = DataFile.Load<StudioLinks>(StudioLinks.FilePath);
        Assert.NotNull(file);
        scenes.Load(GloamKnights.Boot.SceneCatalog.Scenes[0].Name);
        var menu = scenes.All<MainMenu_Manager>().Single();
        menu.OnOptionsButtonClicked();
        scenes.Host.Step();
        // Single throws on no match and on several, so the name must be unique among the active
        // buttons; inactive ones are left out because hidden menus may hold buttons too.
        Button ButtonNamed(string name) => scenes.All<Button>().Single(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy);

        ButtonNamed("Help").Press();
        ButtonNamed("Studio").Press();
        // The game's build is its phone edition: the studio button leads to its store page.
        Assert.Equal(new[] { file!.SupportUrl, file.PlayStoreUrl }, opened);
    }

    [Fact]
    public void SOPORTE_without_a_browser_shows_the_address_to_type()
    {
        // Replaces the recorder from the constructor; false reports that nothing could be opened,
        // and the pop-up must then show the address.
        Browser.Launcher = _ => false;           // no opener on this system
        scenes.Load(GloamKnights.Boot.SceneCatalog.Scenes[0].Name);
        scenes.All<MainMenu_Manager>().Single().OnOptionsButtonClicked();
        scenes.Host.Step();
        scenes.All<Button>().Single(b => b.GameObject.Name == "Help" && b.GameObject.ActiveInHierarchy).Press();
        scenes.Host.Step();
        var popUps = GloamKnights.Hud.PopUpManager.Instance!;
        Assert.True(popUps.IsShowing);
        Assert.Equal(OpenLink.NoBrowserTitle, popUps.title!.Value);
        Assert.Contains(StudioLinks.Current.SupportUrl, popUps.message!.Value);
        popUps.button!.Press();
        Assert.False(popUps.IsShowing);
    }

    [Theory]
    [InlineData("supportUrl", "javascript:alert(1)")]
    [InlineData("websiteUrl", "file:///etc/passwd")]
    [InlineData("playStoreUrl", "")]
    public void A_links_file_with_an_address_that_is_not_a_web_page_is_reported(string field, string value)
    {
        // Starts with five valid addresses and spoils just one, so a single problem is expected
        // and its field must be the spoiled one. With supportUrl replaced, for example, the four
        // others must raise nothing.
        var fields = new Dictionary<string, string>
        {
            ["supportUrl"] = "https://a.example/", ["websiteUrl"] = "https://b.example/", ["soundtrackUrl"] = "https://c.example/",
            ["appStoreUrl"] = "https://d.example/", ["playStoreUrl"] = "https://e.example/",
        };
        fields[field] = value;
        string json = System.Text.Json.JsonSerializer.Serialize(fields);
        string path = Path.Combine(Path.GetTempPath(), "gk-links-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        try
        {
            var problems = new ContentProblems();
            // Passing a problem list collects the faults for inspection; the return value is not
            // needed here.
            DataFile.Load<StudioLinks>(path, problems);
            var problem = Assert.Single(problems.Items);
            Assert.Equal(field, problem.Field);
        }
        finally { File.Delete(path); }
    }
}
