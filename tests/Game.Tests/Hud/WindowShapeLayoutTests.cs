/*
 * Loads the real title and level scenes at a given window size and gathers layout faults as lines
 * of text, so one failed run lists them all. Offscreen measures single graphics against the
 * window, and Overlaps compares the boxes that HudPieces builds. Both rely on Drawn to leave out
 * what can't be seen and on Shown for the visible rectangle. Panels supplies the open and close
 * actions, which run in order within one loaded level, so each close has to leave the HUD ready
 * for the next entry.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using GloamKnights.Bosses;
using GloamKnights.Dialogue;
using GloamKnights.FrontEnd;
using GloamKnights.Hud;
using GloamKnights.Progression;
using GloamKnights.World;
using UiText = Engine.UI.Text;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Game.Tests.Hud;

/// <summary>
/// The interface at every window shape a desktop player may have, from 4:3 to 21:9: the title and the level's HUD
/// with each of its panels open in turn keep every element inside the screen, the HUD's pieces never cover each
/// other, and texts stay at whole art pixels.
/// </summary>
[Collection("Bosses")]
public sealed class WindowShapeLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test row, so every window size gets its
    /// own host.
    /// </summary>
    private readonly GameSceneHost scenes = new();

    public void Dispose()
    {
        // The requested room and the window size are static and outlive this instance. They are
        // put back so that a later test does not start in this room or at the last row's size.
        LevelStart.RequestedRoom = null;
        scenes.Dispose();
        SetWindow(1280, 720);
    }

    /// <summary>
    /// Width over height runs from 800/600, about 1.33, to 2560/1080, about 2.37.
    /// </summary>
    public static TheoryData<int, int> Windows() => new()
    {
        { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1280, 800 }, { 1440, 900 }, { 1920, 1080 }, { 2560, 1080 },
    };

    private static void SetWindow(int w, int h) => Screen.Set(w, h, new XnaRectangle(0, 0, w, h), false);

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_title_and_its_options_fit_the_window(int width, int height)
    {
        // The size is set before the load so the scene starts at it instead of being resized
        // afterwards.
        SetWindow(width, height);
        scenes.Load(GloamKnights.Boot.SceneCatalog.Scenes[0].Name, 200);   // the opening cover has slid away
        var problems = Offscreen("title", width, height);
        var menu = scenes.All<MainMenu_Manager>().Single();
        // The options open over the title already measured, and their problems join the same list.
        menu.OnOptionsButtonClicked();
        scenes.Host.Step(3);
        problems.AddRange(Offscreen("options", width, height));
        Assert.True(problems.Count == 0, $"{width}×{height}:\n" + string.Join("\n", problems));
    }

    /// <summary>Each panel the level opens, as (name, open, close).</summary>
    private IEnumerable<(string Name, Action Open, Action Close)> Panels()
    {
        var host = scenes.Host;
        yield return ("pause", () => Menu_Manager.Instance!.ShowMenu(), () => Menu_Manager.Instance!.HideMenu());
        yield return ("pop-up", () => PopUpManager.ShowNotEnoughMoneyPopUp(PopupCurrency.Money), () => PopUpManager.Instance!.Hide());
        yield return ("skins", () => Skin_Manager.Instance!.StartUI(), () => Skin_Manager.Instance!.CloseUI());
        // The list and the code prompt belong to the skin window, so StartUI comes first, and the
        // single CloseUI must put away both.
        yield return ("skin list", () => { Skin_Manager.Instance!.StartUI(); Skin_Manager.Instance.OpenSkinListPanel(); }, () => Skin_Manager.Instance!.CloseUI());
        yield return ("skin code", () => { Skin_Manager.Instance!.StartUI(); Skin_Manager.Instance.OpenCodeAskPanel(); }, () => Skin_Manager.Instance!.CloseUI());
        yield return ("pets", () => PetManager.Instance!.StartUI(), () => PetManager.Instance!.CloseUI());
        yield return ("quests", () => DailyQuestsManager.Instance!.OpenDailyQuests(), () => DailyQuestsManager.Instance!.CloseDailyQuests());
        yield return ("dialogue", () =>
        {
            var ui = Dialogue_UI_Script.DialogueInstance!;
            ui.StartDialogue(new DialogueObject_Script
            {
                name = "layout",
                dialogue = new[] { "Las criaturas de la penumbra rondan estas salas. ¿Sabes defenderte?" },
                responses = new[] { new Response_Script { responseText = "Enséñame." }, new Response_Script { responseText = "Claro que sí." } },
            });
            // The box is measured after three seconds of play, not in the frame it opens.
            host.StepSeconds(3f);
        }, () => Dialogue_UI_Script.DialogueInstance!.CloseDialogueBox());
        foreach (var stand in scenes.All<StandPanel>())
        {
            var s = stand;
            yield return ($"stand {s.GameObject.Name}", () => s.GameObject.SetActive(true), () => s.GameObject.SetActive(false));
        }
        yield return ("boss bar", () =>
        {
            // The bar is switched on and placed at its shown height directly, so no boss fight is
            // needed. The hurt animation is then started so that the bar is measured while
            // enlarged and turned.
            var bar = BossBar_Manager.Instance!;
            bar.bossBar!.GameObject.SetActive(true);
            bar.bossBar.AnchoredPosition = new Microsoft.Xna.Framework.Vector2(0, BossBar_Manager.ShownY);
            bar.HurtBossAnimation();
            host.Step(3);                       // at the top of its swell and turn
        }, () => BossBar_Manager.Instance!.bossBar!.GameObject.SetActive(false));
        var ads = GloamKnights.Ads.AdsManagement.Instance!;
        yield return ("ad wait", () => ads.loadingCanvas!.Show(), () => ads.loadingCanvas!.Hide());
        yield return ("house ad", () =>
        {
            ads.fakeAdsManager!.panel!.SetActive(true);
            // Measured 0.2 seconds into a 0.5 second delay, so the button is still in its waiting
            // form.
            ads.fakeAdsManager.skipButton!.SetSkipButton(0.5f, () => { });
            host.StepSeconds(0.2f);
        }, () => ads.fakeAdsManager!.panel!.SetActive(false));
        yield return ("house ad skippable", () =>
        {
            ads.fakeAdsManager!.panel!.SetActive(true);
            ads.fakeAdsManager.skipButton!.SetSkipButton(0.5f, () => { });
            // A full second outlasts the 0.5 second delay, so this entry measures the button once
            // skipping is allowed.
            host.StepSeconds(1f);
        }, () => ads.fakeAdsManager!.panel!.SetActive(false));
        var network = GloamKnights.Ads.Network.SimulatedAdNetwork.Of(host.Runtime);
        // An ad screen that the network has already built is reused, and one is built only when
        // there is none.
        var adScreen = network.ScreenIfBuilt ?? GloamKnights.Ads.Network.NetworkAdScreen.Build(network);
        yield return ("network ad", () =>
        {
            adScreen.Show(GloamKnights.Ads.Network.NetworkAdKind.Rewarded, network.Settings, _ => { });
            host.Step(3);
        }, () => adScreen.Close());
        yield return ("wallet pop", () =>
        {
            var wallet = CoinHud_Script.Instance!;
            wallet.anim?.SetTrigger("Grab");
            // Six frames in, the counter is measured during its pop. The close action then runs a
            // second so that the movement is over before the next panel opens.
            host.Step(6);
        }, () => host.StepSeconds(1f));
        // Last: its countdown goes on to a restart once it is shown.
        yield return ("death", () => { DeathMenu_Manager.Instance!.ShowMenu(); host.StepSeconds(1.5f); }, () => { });
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_panel_of_the_level_fits_the_window_and_the_HUD_pieces_never_cover_each_other(int width, int height)
    {
        SetWindow(width, height);
        // The room must be requested before the scene loads, since the level picks its starting
        // room from it.
        LevelStart.RequestedRoom = "w1_aldea";
        scenes.Load("Ingame");
        scenes.Host.StepSeconds(3f);           // the opening cover has lifted
        var problems = new List<string>();
        problems.AddRange(Offscreen("HUD", width, height));
        problems.AddRange(Overlaps("HUD"));
        // ToList runs the iterator to its end before the first panel opens, so the stands and the
        // ad screen are looked up in the untouched level. The bodies of the actions run only when
        // called, so their Instance lookups happen at opening time.
        foreach (var (name, open, close) in Panels().ToList())
        {
            open();
            scenes.Host.Step(2);
            problems.AddRange(Offscreen(name, width, height));
            problems.AddRange(Overlaps(name));
            // Texts are checked anew for every panel, since opening one can activate texts that
            // were hidden before.
            foreach (var text in scenes.All<UiText>().Where(t => t.GameObject.ActiveInHierarchy))
                problems.AddRange(InterfacePixelTests.Check(text).Select(p => $"{name}: {p}"));
            close();
            scenes.Host.Step(2);
        }
        Assert.True(problems.Count == 0, $"{width}×{height}: {problems.Count} problems\n" + string.Join("\n", problems.Distinct()));
    }

    // --- what is drawn ---------------------------------------------------------------------------------------------

    private static bool Drawn(Graphic g)
    {
        // Decides whether a graphic counts as visible. Every test here must pass, because one
        // hidden graphic let through would be reported as a false overlap or a false overrun.
        if (!g.IsActiveAndEnabled || g.Color.A == 0) return false;
        if (g is UiText t && string.IsNullOrEmpty(t.Value)) return false;
        // An image without a sprite is ignored below alpha 8 of 255, so an all but invisible touch
        // area does not count as a drawn piece.
        if (g is Image { ActiveSprite: null } i && i.Color.A < 8) return false;
        // The walk starts at the graphic itself and goes up to the root, because a faded group or
        // a zero scale on any ancestor hides everything below it.
        for (var tr = g.Transform; tr is not null; tr = tr.Parent)
        {
            if (tr.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Alpha: <= 0.01f }) return false;
            if (tr.LocalScale.X == 0 || tr.LocalScale.Y == 0) return false;
        }
        return true;
    }

    /// <summary>The screen rectangle a graphic shows, cut by the masks above it.</summary>
    private static RectangleF Shown(Graphic g)
    {
        // Each enabled mask on the way up cuts the rectangle further, so nested masks leave only
        // their common part. The walk starts at the parent, so a mask on the graphic's own object
        // does not cut it.
        var r = g.RectTransform.ScreenRect;
        for (var tr = g.Transform.Parent; tr is not null; tr = tr.Parent)
            if (tr.GameObject.GetComponent<RectMask>() is { } mask && mask.IsActiveAndEnabled)
                r = r.Intersect(mask.RectTransform.ScreenRect);
        return r;
    }

    private List<string> Offscreen(string when, int width, int height)
    {
        var screen = new RectangleF(0, 0, width, height);
        var problems = new List<string>();
        foreach (var g in scenes.All<Graphic>())
        {
            if (!Drawn(g)) continue;
            var r = Shown(g);
            // Slivers of half a pixel or less, such as a list row almost wholly cut by its mask,
            // are not measured.
            if (r.Width <= 0.5f || r.Height <= 0.5f) continue;
            var onScreen = r.Intersect(screen);
            // A piece entirely outside the window is taken as parked out of sight and is no
            // problem. Only one that straddles an edge can be.
            if (onScreen.Width <= 0 || onScreen.Height <= 0) continue;
            // Full-screen shades and covers reach past the edges; one waiting out of sight must not peek in.
            if (r.Width >= width - 1 && r.Height >= height - 1)
            {
                // At 1280×720 a cover spanning the whole window passes, but one slid up by 700
                // still shows a strip 20 high and is reported.
                if (onScreen.Width < width - 1 || onScreen.Height < height - 1)
                    problems.Add($"{when}: {PathOf(g.GameObject)}, a full-screen piece, shows only {Show(onScreen)}");
                continue;
            }
            // Half a pixel of tolerance absorbs rounding: in a window 1280 wide a right edge at
            // 1280.4 passes and one at 1281 does not.
            const float slack = 0.5f;
            if (r.Left < -slack || r.Top < -slack || r.Right > width + slack || r.Bottom > height + slack)
                problems.Add($"{when}: {PathOf(g.GameObject)} runs off the screen at {Show(r)}");
        }
        return problems;
    }

    /// <summary>The pieces of the HUD (what the level shows over the world): each top-level element of the HUD
    /// canvases with the rectangle its drawn graphics cover.</summary>
    private List<(string Name, RectangleF Rect)> HudPieces()
    {
        var pieces = new List<(string, RectangleF)>();
        foreach (var canvas in scenes.All<Canvas>())
        {
            // The lower bound is included and the upper is not, so canvases at MenuOrder and above
            // are left out and may cover the HUD freely.
            if (!canvas.IsActiveAndEnabled || canvas.SortOrder < HudBuilder.HudOrder || canvas.SortOrder >= HudBuilder.MenuOrder) continue;
            for (int c = 0; c < canvas.Transform.ChildCount; c++)
            {
                var child = canvas.Transform.GetChild(c);
                if (!child.GameObject.ActiveInHierarchy) continue;
                // Stays null until a drawn graphic is found, so an element that shows nothing
                // gives no piece, not an empty box at the origin.
                RectangleF? box = null;
                foreach (var g in child.GameObject.GetComponentsInChildren<Graphic>())
                {
                    if (!Drawn(g)) continue;
                    var r = Shown(g);
                    if (r.Width <= 0.5f || r.Height <= 0.5f) continue;
                    // The box spans all the element's graphics, so empty space between two of them
                    // also counts as covered.
                    box = box is { } b ? Union(b, r) : r;
                }
                if (box is { } found) pieces.Add(($"{canvas.GameObject.Name}/{child.GameObject.Name}", found));
            }
        }
        return pieces;
    }

    private List<string> Overlaps(string when)
    {
        var pieces = HudPieces();
        var problems = new List<string>();
        // The inner loop starts after i, so each pair is compared once and no piece is compared
        // with itself.
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
            {
                var overlap = pieces[i].Rect.Intersect(pieces[j].Rect);
                // Both directions must exceed half a pixel, so pieces that merely touch along an
                // edge do not count as covering each other.
                if (overlap.Width > 0.5f && overlap.Height > 0.5f)
                    problems.Add($"{when}: {pieces[i].Name} {Show(pieces[i].Rect)} covers {pieces[j].Name} {Show(pieces[j].Rect)}");
            }
        return problems;
    }

    private static RectangleF Union(RectangleF a, RectangleF b)
    {
        // For (0,0)–(10,10) and (20,5)–(30,15) the result starts at (0,0) and is 30 wide and 15
        // high.
        float l = MathF.Min(a.Left, b.Left), t = MathF.Min(a.Top, b.Top);
        return new RectangleF(l, t, MathF.Max(a.Right, b.Right) - l, MathF.Max(a.Bottom, b.Bottom) - t);
    }

    private static string Show(RectangleF r) => $"({r.Left:0},{r.Top:0})–({r.Right:0},{r.Bottom:0})";

    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        // Names are gathered from the object up to the root, so they are reversed to read from the
        // canvas down.
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
