/*
 * Drives the skin selector through its public methods in a scene built by SelectorRig, and checks
 * the catalogue, the knight's sprite, the wallet, the pop-ups and the stored preferences. Saved
 * state has to be written in the rig's beforeScene callback, which runs before the selector is
 * built and reads it. UseSkin has two stages that many tests lean on: on a locked skin it buys,
 * and on an owned one it wears the skin and closes the selector. The code tests put FakeDownloads
 * in place of the online service and run the request coroutine through Redeem.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.Storage;
using GloamKnights.Foundation;
using GloamKnights.Hud;
using GloamKnights.Progression;
using GloamKnights.SkinEditor;
using Microsoft.Xna.Framework;

namespace Game.Tests.Progression;

/// <summary>The skin catalogue, the selector's browse, buy and wear, the grid list and the codes.</summary>
public class SkinTests
{
    /// <summary>
    /// The name must match exactly, case included; an unknown name gives -1.
    /// </summary>
    private static int IndexOf(Skin_Manager m, string name) => m.allSkins.FindIndex(s => s.name == name);

    [Fact]
    public void A_first_run_wears_the_default_skin_not_owned_and_buying_it_is_free()
    {
        // The rig starts with no coins, so the purchase below can succeed only at a price of zero.
        using var rig = new SelectorRig();
        var m = rig.Skins;
        Assert.Equal(0, m.currentSkinIndex);
        Assert.Same(m.allSkins[0].sprite, rig.Player.SkinPlayer!.Sprite);
        m.StartUI();
        Assert.True(m.unlockSkinButton!.ActiveSelf);
        Assert.Equal("Gratis", m.skinCostUI!.Value);
        m.UseSkin();
        Assert.True(m.allSkins[0].unlocked);
        Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.SkinUnlocked("Caballero")));
        // Buying leaves the selector open; a further UseSkin would be needed to wear the skin and
        // close it.
        Assert.True(m.isChangingSkin);
    }

    /// <summary>
    /// The two rows sit on either side of the price of 250: 250 coins pay it and leave 0, while 249
    /// are refused and stay untouched.
    /// </summary>
    [Theory]
    [InlineData(250, true, 0)]
    [InlineData(249, false, 249)]
    public void Buying_a_skin_takes_its_price_in_coins_or_refuses_one_coin_short(int coins, bool bought, int left)
    {
        using var rig = new SelectorRig(coins: coins);
        var m = rig.Skins;
        m.StartUI();
        m.ChangeSkin(IndexOf(m, "Escarcha"));
        Assert.Equal("250", m.skinCostUI!.Value);
        m.UseSkin();
        Assert.Equal(bought, m.allSkins[IndexOf(m, "Escarcha")].unlocked);
        Assert.Equal(left, rig.Wallet.Coins);
        Assert.Equal(bought, !m.unlockSkinButton!.ActiveSelf);
        Assert.Equal(!bought, PopUpManager.Instance!.IsShowing);
        Assert.True(m.isChangingSkin);
        // The key is tested first because a refused purchase must leave no stored choice at all,
        // not even the default skin's name. A purchase stores the name at once, before the skin is
        // worn through the second UseSkin.
        Assert.Equal(bought ? "Escarcha" : null, PlayerPrefs.HasKey(StoredKeys.LastSkinIndex) ? PlayerPrefs.GetString(StoredKeys.LastSkinIndex) : null);
    }

    [Fact]
    public void Wearing_an_owned_skin_closes_the_selector_and_the_knight_keeps_it_in_the_next_scene()
    {
        using var rig = new SelectorRig(coins: 1000);
        var m = rig.Skins;
        m.StartUI();
        // The comparison after the wait is exact, so within 0.6 seconds the zoom has to land on
        // its target size and not merely come close.
        rig.H.StepSeconds(0.6f);
        Assert.Equal(Skin_Manager.ZoomedSize, rig.Camera.OrthographicSize);
        Assert.Same(rig.Player.Transform, rig.Camera.FollowTarget);
        Assert.True(Menu_Manager.Instance!.cantPause);
        m.NextSkin();
        // The first call buys Brasa and the second, now that it is owned, wears it and closes the
        // selector.
        m.UseSkin();
        m.UseSkin();
        Assert.False(m.isChangingSkin);
        Assert.False(m.skinSelectorHUD!.ActiveSelf);
        Assert.False(Menu_Manager.Instance.cantPause);
        rig.H.StepSeconds(0.6f);
        Assert.Equal(Skin_Manager.NormalSize, rig.Camera.OrthographicSize);
        // Opening made the camera follow the knight; closing has to hand it back to the anchor it
        // followed before.
        Assert.Same(rig.Anchor, rig.Camera.FollowTarget);
        Assert.Equal("Brasa", PlayerPrefs.GetString(StoredKeys.LastSkinIndex));
        Assert.Same(m.allSkins[1].sprite, rig.Player.SkinPlayer!.Sprite);
    }

    [Fact]
    public void Leaving_the_selector_without_wearing_puts_back_the_skin_the_knight_wears()
    {
        using var rig = new SelectorRig(coins: 1000);
        var m = rig.Skins;
        // The same body is read throughout, since browsing changes the knight's sprite directly
        // and closing has to undo that.
        var body = rig.Player.SkinPlayer!;

        // A look at Brasa, not bought: the knight shows it while the selector is open, and not after.
        m.StartUI();
        m.NextSkin();
        Assert.Same(m.allSkins[1].sprite, body.Sprite);
        m.CloseUI();
        Assert.Same(m.allSkins[0].sprite, body.Sprite);
        Assert.Equal(0, m.currentSkinIndex);
        m.StartUI();
        Assert.Equal("Caballero", m.skinNameUI!.Value);     // the next opening starts from the worn skin
        m.CloseUI();

        // Wearing Escarcha, a look at Brasa ends with Escarcha back; Brasa bought is the stored choice and stays.
        m.StartUI();
        m.ChangeSkin(IndexOf(m, "Escarcha"));
        // Two calls again, one to buy Escarcha and one to wear it. The second also closes the
        // selector, which is why StartUI follows without a CloseUI.
        m.UseSkin();
        m.UseSkin();
        m.StartUI();
        m.ChangeSkin(IndexOf(m, "Brasa"));
        m.CloseUI();
        Assert.Same(m.allSkins[IndexOf(m, "Escarcha")].sprite, body.Sprite);
        Assert.Equal("Escarcha", PlayerPrefs.GetString(StoredKeys.LastSkinIndex));
        m.StartUI();
        m.ChangeSkin(IndexOf(m, "Brasa"));
        m.UseSkin();                                        // bought, and stored as worn
        m.CloseUI();
        Assert.Same(m.allSkins[IndexOf(m, "Brasa")].sprite, body.Sprite);
        Assert.Equal("Brasa", PlayerPrefs.GetString(StoredKeys.LastSkinIndex));
    }

    [Fact]
    public void Browsing_wraps_both_ways_and_only_an_exact_full_move_browses_once_per_repeat_window()
    {
        using var rig = new SelectorRig();
        var m = rig.Skins;
        m.StartUI();
        int n = m.allSkins.Count;
        // From index 0 a step back wraps to n - 1, and the step forward from there wraps to 0.
        m.PreviousSkin();
        Assert.Equal(n - 1, m.currentSkinIndex);
        m.NextSkin();
        Assert.Equal(0, m.currentSkinIndex);

        var input = GloamKnights.Player.Player_Input.Instance!;
        // A partial push of 0.7 is held for half a second, longer than the repeat window measured
        // below, so it is the strength of the push that keeps the index at 0.
        input.moveInput = new Vector2(0.7f, 0);
        rig.H.StepSeconds(0.5f);
        Assert.Equal(0, m.currentSkinIndex);
        input.moveInput = new Vector2(1, 0);
        rig.H.Step();
        Assert.Equal(1, m.currentSkinIndex);
        // A full push browses on its first frame. Held for 0.15 seconds more it must not browse
        // again, and by 0.25 seconds it must have done so exactly once, which places the repeat
        // window between those times.
        rig.H.StepSeconds(0.15f);
        Assert.Equal(1, m.currentSkinIndex);
        rig.H.StepSeconds(0.1f);
        Assert.Equal(2, m.currentSkinIndex);
        input.moveInput = Vector2.Zero;
    }

    [Fact]
    public void An_old_index_save_is_moved_to_names_once()
    {
        using var rig = new SelectorRig(beforeScene: () =>
        {
            // The old save keeps a number under the same key that now holds a name. After the move
            // the key must read as a string, while the unlock flags go to new keys made from the
            // names.
            PlayerPrefs.SetInt(StoredKeys.LastSkinIndex, 3);
            PlayerPrefs.SetInt(StoredKeys.SkinUnlockedByIndex(0), 1);
            PlayerPrefs.SetInt(StoredKeys.SkinUnlockedByIndex(3), 1);
        });
        var m = rig.Skins;
        Assert.Equal(3, m.currentSkinIndex);
        Assert.Equal(m.allSkins[3].name, PlayerPrefs.GetString(StoredKeys.LastSkinIndex));
        for (int i = 0; i < m.allSkins.Count; i++)
        {
            // Skins 0 and 3 were unlocked by index, so just these two carry a 1 under their names;
            // the others read the fallback 0. The index keys must be gone as well, leaving nothing
            // to move a second time.
            Assert.Equal(i is 0 or 3 ? 1 : 0, PlayerPrefs.GetInt(StoredKeys.SkinUnlocked(m.allSkins[i].name)));
            Assert.False(PlayerPrefs.HasKey(StoredKeys.SkinUnlockedByIndex(i)));
        }
    }

    [Fact]
    public void A_skin_painted_in_the_editor_joins_the_catalogue_after_the_built_in_ones_and_can_be_worn()
    {
        using var rig = new SelectorRig(beforeScene: () =>
        {
            var blank = GloamKnights.Foundation.Content.ContentFolders.Sheet(SkinEditorScene.BlankSkinSheet)!.Get("blank_skin")!;
            var painted = SkinExporter.ConvertToSprite(blank, Enumerable.Repeat(new Color(0x9a, 0x6a, 0x2a), 144).ToArray(), "MI SKIN");
            Assert.True(SkinExporter.ExportToInternal(painted, "MI SKIN"));
            // The worn name is stored before its skin is in the catalogue, so the selector can
            // match it only once the worker has delivered the file. That is why the test waits
            // before it looks at the index.
            PlayerPrefs.SetString(StoredKeys.LastSkinIndex, "MI SKIN");
            PlayerPrefs.SetInt(StoredKeys.SkinUnlocked("MI SKIN"), 1);
        });
        var m = rig.Skins;
        SelectorRig.WaitForStoredSkins(rig);
        Assert.Equal(m.skins.Length + 1, m.allSkins.Count);
        Assert.Equal("MI SKIN", m.allSkins[^1].name);
        Assert.Equal(m.allSkins.Count - 1, m.currentSkinIndex);
        // The knight's sprite was read back from storage and is not the painted object, so it is
        // matched by name.
        Assert.Equal("MI SKIN", rig.Player.SkinPlayer!.Sprite!.Name);
    }

    [Fact]
    public void A_stored_name_that_matches_no_skin_wears_the_default()
    {
        using var rig = new SelectorRig(beforeScene: () => PlayerPrefs.SetString(StoredKeys.LastSkinIndex, "BORRADA"));
        Assert.Equal(0, rig.Skins.currentSkinIndex);
        Assert.Equal(-1, rig.Skins.GetSkinIndexByName("BORRADA"));
    }

    /// <summary>
    /// Rows of four, rounded up: 6 skins make 2 rows and 600 in height, 14 make 4 rows and 1200, so
    /// a row is 300 high. Padding can only add skins, so the first case holds while the catalogue
    /// starts with no more than six.
    /// </summary>
    [Theory]
    [InlineData(6, 600)]
    [InlineData(14, 1200)]
    public void The_grid_list_is_as_tall_as_its_rows_of_four_and_its_cells_show_the_skins_in_view(int skinCount, float height)
    {
        using var rig = new SelectorRig();
        var m = rig.Skins;
        while (m.allSkins.Count < skinCount) m.allSkins.Add(new Skin_Manager.Skin { name = "X" + m.allSkins.Count, sprite = m.allSkins[0].sprite });
        m.StartUI();
        m.OpenSkinListPanel();
        rig.H.Step();
        var cells = BoundCells(m);
        // Every skin in the first rows has its cell, in order; none beyond the pool of three rows exists.
        Assert.Equal(Enumerable.Range(0, Math.Min(skinCount, 12)), cells.Select(c => c.skinIndex));
        Assert.All(cells, c => Assert.Equal(m.allSkins[c.skinIndex].name, c.skinName!.Value));
        Assert.Equal(height, m.container!.SizeDelta.Y);
        // BoundCells sorts by skin index, so entry 4 is the cell of skin 4, the first one in the
        // second row.
        cells[4].SelectSkin();
        Assert.Equal(4, m.currentSkinIndex);
        Assert.False(m.listPanel!.ActiveSelf);
        // Choosing a cell closes the list alone; the selector behind it stays open.
        Assert.True(m.isChangingSkin);
        m.OpenSkinListPanel();
        rig.H.Step();
        // Opening the list again must reuse the cells: a second set would double this count.
        Assert.Equal(Math.Min(skinCount, 12), BoundCells(m).Count);
    }

    /// <summary>
    /// Gives the cells that show a skin now, in skin order. Spare cells of the pool are left out by
    /// their own active flag or a negative index. The search includes inactive objects and tests
    /// ActiveSelf, so a hidden parent panel does not empty the result, and the sort is needed
    /// because reused cells need not stand in skin order.
    /// </summary>
    internal static List<SkinListButton> BoundCells(Skin_Manager m) =>
        m.container!.GameObject.GetComponentsInChildren<SkinListButton>(includeInactive: true)
            .Where(c => c.GameObject.ActiveSelf && c.skinIndex >= 0).OrderBy(c => c.skinIndex).ToList();

    /// <summary>
    /// Answers the selector's code requests from memory. Requested records the codes that got as
    /// far as a download, so an empty list proves that a code was settled without one.
    /// </summary>
    private sealed class FakeDownloads : ISkinDownloads
    {
        public readonly Dictionary<string, int> Codes = new() { ["ORO100"] = 100 };
        public readonly List<string> Requested = new();
        public SkinDownloadResult Answer = SkinDownloadResult.SkinNotFound;
        /// <summary>
        /// The lookup is case sensitive, so "oro100" pays only if the selector has turned it into
        /// upper case before asking.
        /// </summary>
        public bool FindCoinCode(string code, out int amount) => Codes.TryGetValue(code, out amount);
        /// <summary>
        /// The used mark is kept in PlayerPrefs and not in this object. The first call for a code
        /// sets it and returns true, and later calls return false.
        /// </summary>
        public bool TryUseCoinCode(string code)
        {
            if (PlayerPrefs.GetInt(StoredKeys.CodeUsed(code), 0) != 0) return false;
            PlayerPrefs.SetInt(StoredKeys.CodeUsed(code), 1);
            return true;
        }
        /// <summary>
        /// An iterator cannot have out parameters, so the result goes back through the outcome
        /// object. The one-frame wait makes the answer arrive later than the request, and the
        /// caller must read the outcome only after the coroutine has ended.
        /// </summary>
        public IEnumerator DownloadSkin(string code, SkinDownloadOutcome outcome)
        {
            Requested.Add(code);
            yield return null;
            outcome.result = Answer;
        }
    }

    /// <summary>
    /// Starts the request coroutine directly, without going through the ad that comes before it in
    /// play. The panel is opened first because the tests check whether the code closes it. Three
    /// frames leave room for the fake's one-frame wait and the handling of its answer.
    /// </summary>
    private static void Redeem(SelectorRig rig, string code)
    {
        rig.Skins.skinCodePanel!.SetActive(true);
        rig.Skins.StartCoroutine(rig.Skins.RequestSkinByCode(code));
        rig.H.Step(3);
    }

    /// <summary>The field shows only what the player types now, wherever the last code left it.</summary>
    [Fact]
    public void The_code_box_opens_with_an_empty_focused_field_each_time()
    {
        using var rig = new SelectorRig();
        rig.Skins.downloads = new FakeDownloads();
        var keys = new Engine.Input.InjectedDevices(rig.H.Runtime);
        var field = rig.Skins.skinCodeInput!;
        rig.Skins.StartUI();
        rig.Skins.OpenCodeAskPanel();
        rig.H.Step();
        keys.Type("oro100");
        rig.H.Step();
        // The field keeps the lower case the player typed; the change to upper case belongs to the
        // request, not to the field.
        Assert.Equal("oro100", field.Text);
        rig.Skins.StartCoroutine(rig.Skins.RequestSkinByCode(field.Text));   // as after the ad's reward
        rig.H.Step(3);
        Assert.False(rig.Skins.skinCodePanel!.ActiveSelf);
        PopUpManager.Instance!.Hide();

        rig.Skins.OpenCodeAskPanel();
        rig.H.Step();
        Assert.Equal("", field.Text);
        Assert.True(field.IsFocused);
        keys.Type("ORO100");
        rig.H.Step();
        Assert.Equal("ORO100", field.Text);
    }

    /// <summary>
    /// The second code is not in the fake's table, so its 500 coins come from the selector itself.
    /// Both codes must pay once, and a repeat must change the message but not the wallet.
    /// </summary>
    [Theory]
    [InlineData("oro100", "Has desbloqueado 100 monedas!", 100, "Ya usaste este codigo!")]
    [InlineData("bonuswords-kp", "Has desbloqueado 500 monedas!", 500, "Ya usaste este codigo!")]
    public void A_coin_code_typed_in_lower_case_pays_once(string typed, string first, int coins, string second)
    {
        using var rig = new SelectorRig();
        var downloads = new FakeDownloads();
        rig.Skins.downloads = downloads;
        {
            Redeem(rig, typed);
            Assert.Equal(first, PopUpManager.Instance!.message!.Value);
            Assert.Equal(coins, rig.Wallet.Coins);
            Assert.False(rig.Skins.skinCodePanel!.ActiveSelf);
            Redeem(rig, typed);
            Assert.Equal(second, PopUpManager.Instance.message!.Value);
            Assert.Equal(coins, rig.Wallet.Coins);
            Assert.Empty(downloads.Requested);
        }
    }

    [Fact]
    public void The_promotional_code_is_the_one_the_online_settings_hold()
    {
        using var rig = new SelectorRig();
        rig.Skins.downloads = new FakeDownloads();
        Assert.Equal(GloamKnights.Online.OnlineSettings.Of(Runtime.Current).PromoCode, rig.Skins.promoCode);

        // A campaign changes the setting, not the build: the new code pays and the old one is just unknown.
        rig.Skins.promoCode = "NAVIDAD-2026";
        // The new code is set after the selector was built, so this passes only if promoCode is
        // read when a code is redeemed. The lower-case spelling shows that case is ignored here
        // too.
        Redeem(rig, "navidad-2026");
        Assert.Equal("Has desbloqueado 500 monedas!", PopUpManager.Instance!.message!.Value);
    }

    [Fact]
    public void A_built_in_skins_name_as_a_code_says_it_is_included_without_a_download()
    {
        using var rig = new SelectorRig();
        var downloads = new FakeDownloads();
        rig.Skins.downloads = downloads;
        {
            // The catalogue holds "Escarcha", so the match has to ignore case, and the message
            // shows the name in capitals.
            Redeem(rig, "escarcha");
            Assert.Equal("Skin ya incluida", PopUpManager.Instance!.title!.Value);
            Assert.Equal("La skin de ESCARCHA ya viene incluida dentro del juego!", PopUpManager.Instance.message!.Value);
            Assert.Empty(downloads.Requested);
        }
    }

    [Fact]
    public void An_unknown_code_asks_for_a_download_and_a_failure_leaves_the_code_box_open()
    {
        using var rig = new SelectorRig();
        var downloads = new FakeDownloads();
        rig.Skins.downloads = downloads;
        {
            Redeem(rig, "Nadie");
            // The code reaches the service in upper case and exactly once.
            Assert.Equal(new[] { "NADIE" }, downloads.Requested);
            Assert.Equal("Skin no encontrada", PopUpManager.Instance!.title!.Value);
            // A failed download hides the loading panel but keeps the code box, so the player can
            // correct the code and try again.
            Assert.True(rig.Skins.skinCodePanel!.ActiveSelf);
            Assert.False(rig.Skins.loadingPanel!.ActiveSelf);
        }
    }

    [Fact]
    public void Without_the_online_service_a_code_logs_an_error_and_shows_nothing()
    {
        // No fake is assigned and the rig creates no SkinDownloader, so the request finds no
        // service. It must end with the logged error, with no pop-up and with the code box still
        // open.
        using var rig = new SelectorRig();
        Redeem(rig, "ORO100");
        Assert.True(rig.H.LoggedLine("SkinDownloader instance not found."));
        Assert.False(PopUpManager.Instance!.IsShowing);
        Assert.True(rig.Skins.skinCodePanel!.ActiveSelf);
    }
}
