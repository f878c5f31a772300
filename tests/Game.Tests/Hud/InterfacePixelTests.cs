/*
 * Loads the game's scenes without a window and measures how texts and pictures would be drawn,
 * closed panels included. GameSceneHost loads a scene and lists its components, Check judges one
 * text, and RootCanvas supplies the size of an art pixel. Texts are tested as the scene lays them
 * out, then with values from the content files put into their boxes, then in the pop-ups. The
 * tests gather problems as lines with the object's path and assert once at the end, so one run
 * reports the whole list.
 */
using Engine;
using Engine.Hosting;
using Engine.Storage;
using Engine.Text;
using Engine.UI;
using Game.Tests.Enemies;
using Game.Tests.SkinEditor;
using GloamKnights.Boot;
using GloamKnights.Foundation.Content;
using GloamKnights.Ads;
using GloamKnights.Dialogue;
using GloamKnights.FrontEnd;
using GloamKnights.Hud;
using GloamKnights.Player;
using GloamKnights.Progression;
using UiText = Engine.UI.Text;

namespace Game.Tests.Hud;

/// <summary>Every text and picture of the game's scenes, shown or waiting in a closed panel, is drawn at whole art
/// pixels, each text in one of the game's two pixel fonts and inside the box it is laid out in.</summary>
public sealed class InterfacePixelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each has its own host and settings
    /// folder, released by Dispose.
    /// </summary>
    private readonly GameSceneHost scenes = new();
    private HeadlessHost host => scenes.Host;

    public void Dispose() => scenes.Dispose();

    /// <summary>The scenes a player meets: the title, the level, the cutscenes and the skin editor.</summary>
    public static TheoryData<string> PlayerScenes() => new(SceneCatalog.Scenes.Take(4).Select(s => s.Name));

    [Theory]
    [MemberData(nameof(PlayerScenes))]
    public void Every_text_is_drawn_at_whole_art_pixels_and_fits_its_box(string scene)
    {
        scenes.Load(scene);
        var problems = new List<string>();
        var texts = scenes.All<UiText>();
        // Without this, a scene that failed to build any text would pass with no problems found.
        Assert.NotEmpty(texts);
        foreach (var text in texts) problems.AddRange(Check(text));
        Assert.True(problems.Count == 0, $"{problems.Count} texts of {scene}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(PlayerScenes))]
    public void Every_picture_is_drawn_at_whole_art_pixels(string scene)
    {
        scenes.Load(scene);
        var problems = new List<string>();
        foreach (var image in scenes.All<Image>())
        {
            // Sliced panels keep whole borders by their slice scale; flat fills have no pixels to keep.
            if (image.ActiveSprite is not { } sprite || image.Type == ImageType.Sliced) continue;
            // Pictures that have no canvas above them, or whose top canvas has no art-pixel size,
            // are skipped, as there is no grid to measure them against.
            if (RootCanvas(image.GameObject) is not { PixelArtUnits: > 0 } canvas) continue;
            var rect = image.RectTransform.Rect;
            // Art pixels covered by one sprite pixel. A sprite 32 wide in a box of 192 units, on a
            // canvas with 3 units per art pixel, gives 192 / (32 x 3) = 2.
            float across = rect.Width / (sprite.Rect.Width * canvas.PixelArtUnits), down = rect.Height / (sprite.Rect.Height * canvas.PixelArtUnits);
            // Keeping the aspect means the smaller scale applies both ways: 2 across and 3 down
            // are drawn as 2 and 2.
            if (image.PreserveAspect) across = down = MathF.Min(across, down);
            // Bars stretch their one-colour columns along the bar; only their height must be whole.
            bool bar = image.Type == ImageType.Filled || sprite.Name.EndsWith("_fill", StringComparison.Ordinal);
            if ((!bar && !Whole(across)) || !Whole(down))
                problems.Add($"{PathOf(image.GameObject)}: '{sprite.Name}' drawn at {across:0.##} × {down:0.##} art pixels a pixel");
        }
        Assert.True(problems.Count == 0, $"{problems.Count} pictures of {scene}:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// The lower bound rejects shrunken pictures, since a scale near 0 is also close to a whole
    /// number. 1.005 passes as rounding error, 1.02 does not.
    /// </summary>
    private static bool Whole(float v) => v >= 0.99f && MathF.Abs(v - MathF.Round(v)) < 0.01f;

    /// <summary>Texts the content files give, each tried in the box the game shows it in.</summary>
    public static TheoryData<string, string, string> ContentSlots() => new()
    {
        { "dialogues/", @"\.lines\[\d+\]$", "Ingame:DialogueBox/Box/Line" },
        { "data/cutscenes.json", @"\.text$", "Cutscene:Cutscenes/Intro/Caption" },
        { "data/equipment.json", @"(weapon|shield|armor)Name$", "Ingame:StandPanels/Panel WeaponStand/Name" },
        { "data/equipment.json", @"(weapons|shields|armors)\[\d+\]\.description$", "Ingame:StandPanels/Panel WeaponStand/Description" },
        { "data/equipment.json", @"petName$", "Ingame:Progression/PetSelector/PetSelectorHUD/Card/Name" },
        { "data/equipment.json", @"pets\[\d+\]\.description$", "Ingame:Progression/PetSelector/PetSelectorHUD/Info" },
        { "data/skins.json", @"\.name$", "Ingame:Progression/SkinSelector/SkinSelectorHUD/Card/Name" },
        { "data/achievements.json", @"achName$", "Ingame:Progression/Achievements/Banner/Name" },
        { "data/achievements.json", @"achName$", "Ingame:AchievementList/List/Frame/Name" },
        { "data/achievements.json", @"description$", "Ingame:AchievementList/List/Frame/Description" },
    };

    /// <summary>
    /// Each case gives a prefix of the content file's path, a regular expression for the field, and
    /// the box as scene:path. A data/equipment.json case thus picks out only the names or
    /// descriptions that its own box shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(ContentSlots))]
    public void Every_content_text_fits_the_box_that_shows_it(string file, string field, string slot)
    {
        var content = new ContentProblems();
        ContentIntegrity.LoadDataFiles(content);
        var pattern = new System.Text.RegularExpressions.Regex(field);
        var values = content.Texts.Where(t => t.File.StartsWith(file, StringComparison.Ordinal) && pattern.IsMatch(t.Field)).Select(t => t.Text).Distinct().ToList();
        // A pattern that no longer matches any field would otherwise leave nothing to check and
        // pass.
        Assert.NotEmpty(values);

        // Splits at the first colon: "Ingame:DialogueBox/Box/Line" becomes the scene Ingame and
        // the path DialogueBox/Box/Line.
        var (scene, path) = (slot[..slot.IndexOf(':')], slot[(slot.IndexOf(':') + 1)..]);
        scenes.Load(scene);
        AchievementListView.Build(null); // opened from the title and the village, built when first opened
        // The path must match exactly from the root down, so renaming or moving an object in the
        // scene has to be followed in ContentSlots.
        var text = scenes.All<UiText>().FirstOrDefault(t => PathOf(t.GameObject) == path);
        Assert.True(text is not null, $"no text at {path} in {scene}");
        var problems = new List<string>();
        foreach (var value in values)
        {
            text!.Value = DialogueText.Fill(value); // lines name the player's keys in braces
            // Check yields its findings lazily. AddRange runs it to the end here, before the next
            // value replaces the text being measured.
            problems.AddRange(Check(text));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_pop_up_of_the_game_fits_its_panel()
    {
        scenes.Load("Ingame");
        // Read after the load, because the manager belongs to the scene just built.
        var popUps = PopUpManager.Instance!;
        const string code = "SIRCABALLERO";
        // The pop-ups are kept as actions and shown one by one later, since they share a single
        // panel and each replaces the texts of the one before.
        var shows = new List<Action>
        {
            () => PopUpManager.ShowNotEnoughMoneyPopUp(PopupCurrency.Money),
            PopUpManager.ShowNotInternetPopUp,
            () => PopUpManager.ShowSimplePopUp(SaveProblemNotice.Title, SaveProblemNotice.Message, "OK", "Deny"),
            () => PopUpManager.ShowSimplePopUp(DeleteFilesButton.WarningTitle, DeleteFilesButton.WarningMessage, "SI", "Deny"),
            () => PopUpManager.ShowSimplePopUp(DeleteFilesButton.DoneTitle, DeleteFilesButton.DoneMessage, "Ok", ""),
            () => PopUpManager.ShowSimplePopUp(SupportDevs.PopUpTitle, SupportDevs.ThanksLine + "\n" + SupportDevs.RateLine, SupportDevs.RateCaption, ""),
            () => PopUpManager.ShowSimplePopUp(SupportDevs.PopUpTitle, SupportDevs.ThanksLine + "\n" + SupportDevs.SoundtrackLine, SupportDevs.SoundtrackCaption, ""),
            () => PopUpManager.ShowSimplePopUp(AdsManagement.NoAdTitle, AdsManagement.NoAdMessage, "Ok", "Deny"),
            () => PopUpManager.ShowSimplePopUp(RewardedMoney.RewardTitle, RewardedMoney.RewardMessage.Replace("{0}", "50"), RewardedMoney.RewardButton, ""),
        };
        // Takes in each value of the enum, so a result added later is tested without a change
        // here. Title and message are declared inside the loop, so each action keeps its own pair.
        foreach (SkinDownloadResult result in Enum.GetValues<SkinDownloadResult>())
        {
            var (title, message) = Skin_Manager.DownloadMessage(result, code);
            shows.Add(() => PopUpManager.ShowSimplePopUp(title, message, "Ok", ""));
        }
        var problems = new List<string>();
        foreach (var show in shows)
        {
            show();
            // One frame lets the panel take on the new texts before they are measured.
            host.Step();
            foreach (var text in popUps.popUp!.GetComponentsInChildren<UiText>(includeInactive: true)) problems.AddRange(Check(text));
            popUps.Hide();
            // Thirty frames of 1/60 s give the panel half a second to close before the next pop-up
            // opens.
            host.Step(30);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>What is wrong with how a text is drawn: its font, its pixel size, or room in its box.</summary>
    internal static IEnumerable<string> Check(UiText text)
    {
        string where = PathOf(text.GameObject);
        var canvas = RootCanvas(text.GameObject);
        // Stops here because the next check takes a remainder and divides by PixelArtUnits, which
        // must be above zero.
        if (canvas is null || canvas.PixelArtUnits <= 0) { yield return $"{where}: not on a pixel-art canvas"; yield break; }
        // A font pixel must cover a whole number of art pixels: with 3 units per art pixel a
        // FontScale of 6 passes, while 4 leaves a remainder of 1.
        if (text.FontScale % canvas.PixelArtUnits != 0)
            yield return $"{where}: a font pixel is {text.FontScale / canvas.PixelArtUnits} art pixels";
        var font = text.ActiveFont;
        if (font != BitmapFont.Default && font != ContentFolders.SmallFont) yield return $"{where}: drawn in a font of its own";
        // An empty text still has its font and scale checked above, but has no words to fit into
        // the box.
        if (string.IsNullOrEmpty(text.Value)) yield break;
        var rect = text.RectTransform.Rect;
        var size = text.PreferredSize;
        // Half a unit of slack absorbs rounding in the layout.
        if (size.X > rect.Width + 0.5f) yield return $"{where}: \"{text.Value}\" is {size.X} wide in a box of {rect.Width}";
        // Height is judged for wrapping texts only, as these grow downwards when their words need
        // more lines.
        if (text.Wrap && size.Y > rect.Height + 0.5f) yield return $"{where}: \"{text.Value}\" is {size.Y} tall in a box of {rect.Height}";
    }

    /// <summary>
    /// Walks up to the root without stopping at the first canvas, so with nested canvases the
    /// topmost one wins. The result is null when no ancestor has one.
    /// </summary>
    private static Canvas? RootCanvas(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>
    /// Names are collected from the object upwards and then reversed, giving a path from the root
    /// such as DialogueBox/Box/Line. ContentSlots relies on this form, and the problem lines use it
    /// to say where a fault lies.
    /// </summary>
    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
