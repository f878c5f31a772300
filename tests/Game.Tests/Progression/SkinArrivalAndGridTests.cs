/*
 * Checks how skins that are not built in reach the catalogue, and how the grid list copes with
 * more skins than it shows. Skins are stored through SkinExporter either before the scene is
 * built, so that the worker reads them, or while it runs, as an editor save or a download would.
 * The tests wait for the stored skins first, because a late arrival would shift counts and
 * indices. The grid tests then pad the catalogue by hand and move the focus by key presses or
 * through MoveFocus.
 */
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using GloamKnights.Foundation;
using GloamKnights.Online;
using GloamKnights.Progression;
using GloamKnights.SkinEditor;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Game.Tests.Progression;

/// <summary>Stored skins join the catalogue as the worker reads them and as downloads store them; the grid list has
/// cells only for the rows in view, and the keys or a pad move its focus through every skin with the view following.</summary>
public class SkinArrivalAndGridTests
{
    private static Sprite Blank() => GloamKnights.Foundation.Content.ContentFolders.Sheet(SkinEditorScene.BlankSkinSheet)!.Get("blank_skin")!;

    /// <summary>
    /// Paints the blank sheet in one flat colour and stores it under the name. A failed export ends
    /// the test here, before a missing skin could be mistaken for an arrival fault.
    /// </summary>
    private static void Store(string name, Color colour)
    {
        var sprite = SkinExporter.ConvertToSprite(Blank(), Enumerable.Repeat(colour, 144).ToArray(), name);
        Assert.True(SkinExporter.ExportToInternal(sprite, name));
    }

    [Fact]
    public void Stored_skins_join_a_few_each_frame_in_file_order_and_the_worn_one_is_put_on_when_it_comes()
    {
        const int Stored = 150;
        using var rig = new SelectorRig(beforeScene: () =>
        {
            // Zero padding makes name order and number order agree: 007 sorts before 010, where a
            // bare 7 would sort after 10.
            for (int i = 0; i < Stored; i++) Store($"GUARDADA{i:000}", new Color(i, 40, 90));
            PlayerPrefs.SetString(StoredKeys.LastSkinIndex, "GUARDADA149");
            PlayerPrefs.SetInt(StoredKeys.SkinUnlocked("GUARDADA149"), 1);
            PlayerPrefs.SetInt(StoredKeys.DownloadedSkinPrice("GUARDADA007"), 90);
        });
        var m = rig.Skins;
        int builtIn = m.skins.Length;
        // The scene has run two frames: however fast the worker, at most two handfuls have joined the catalogue.
        Assert.InRange(m.allSkins.Count, builtIn, builtIn + 3 * Skin_Manager.ArrivalsPerFrame);

        SelectorRig.WaitForStoredSkins(rig);
        Assert.Equal(SkinExporter.GetInternalSkins(), m.allSkins.Skip(builtIn).Select(s => s.name));
        Assert.Equal(90, m.allSkins[m.GetSkinIndexByName("GUARDADA007")].price);
        // The index is looked up by name because the built-in skins stand before the stored ones
        // and shift it.
        int worn = m.GetSkinIndexByName("GUARDADA149");
        Assert.Equal(worn, m.currentSkinIndex);
        Assert.True(m.allSkins[worn].unlocked);
        Assert.Same(m.allSkins[worn].sprite, rig.Player.SkinPlayer!.Sprite);
    }

    /// <summary>
    /// The downloader is handed PNG bytes made here, so storing, arrival and price are tested
    /// without any web request. The price of 150 must come back from storage with the skin, which
    /// arrives locked.
    /// </summary>
    [Fact]
    public void A_skin_the_downloader_stores_while_the_grid_is_open_joins_the_catalogue_and_the_grid_with_its_price()
    {
        using var rig = new SelectorRig();
        var m = rig.Skins;
        SelectorRig.WaitForStoredSkins(rig);
        int before = m.allSkins.Count;
        var downloader = new GameObject("SkinDownloader").AddComponent<SkinDownloader>();
        m.StartUI();
        m.OpenSkinListPanel();
        rig.H.Step();
        // Adding 3 before the whole-number division rounds up to full rows of four: 8 skins give
        // 11 / 4 = 2 rows, 9 give 12 / 4 = 3.
        Assert.Equal(Skin_Manager.ListRowHeight * ((before + 3) / 4), m.container!.SizeDelta.Y);

        var picture = new Texture(12, 12, "NUEVA");
        picture.Fill(new Color(0x30, 0xa0, 0x50));
        downloader.SaveSkin(picture.EncodeToPng(), "NUEVA", 150, 0);
        rig.H.Step(2);

        int at = m.GetSkinIndexByName("NUEVA");
        Assert.Equal(before, at);
        Assert.Equal(150, m.allSkins[at].price);
        Assert.False(m.allSkins[at].unlocked);
        // One more skin adds a row only when the last row was full: from 8 to 9 the list grows,
        // from 6 to 7 it keeps its height.
        Assert.Equal(Skin_Manager.ListRowHeight * ((before + 1 + 3) / 4), m.container.SizeDelta.Y);
        // Its cell is there once the focus walks to it.
        for (int i = 0; i < at; i++) Assert.True(m.gridView!.MoveFocus(MoveDirection.Right));
        rig.H.Step();
        Assert.Contains(SkinTests.BoundCells(m), c => c.skinIndex == at && c.skinName!.Value == "NUEVA");
    }

    [Fact]
    public void A_skin_saved_again_in_the_editor_takes_the_place_of_its_old_picture()
    {
        using var rig = new SelectorRig(beforeScene: () => Store("MI SKIN", Color.Red));
        var m = rig.Skins;
        SelectorRig.WaitForStoredSkins(rig);
        int count = m.allSkins.Count, at = m.GetSkinIndexByName("MI SKIN");
        Store("MI SKIN", Color.Blue);
        rig.H.Step(2);
        Assert.Equal(count, m.allSkins.Count);
        // Store uses one colour for the whole skin, so a single pixel tells the new picture from
        // the old. The unchanged count above shows that the second save replaced the entry and did
        // not append one.
        Assert.Equal(Color.Blue, m.allSkins[at].sprite!.Texture.GetPixel(3, 3));
    }

    [Fact]
    public void The_keys_move_the_focus_through_every_cell_and_the_list_scrolls_to_keep_it_in_view()
    {
        using var rig = new SelectorRig();
        var m = rig.Skins;
        SelectorRig.WaitForStoredSkins(rig);
        // Eleven skins: three rows, two in view.
        while (m.allSkins.Count < 11) m.allSkins.Add(new Skin_Manager.Skin { name = "X" + m.allSkins.Count, sprite = m.allSkins[0].sprite });
        var keys = new InjectedDevices(rig.H.Runtime);
        m.StartUI();
        m.OpenSkinListPanel();
        rig.H.Step(2);
        var view = m.gridView!;
        var thumb = view.barThumb!;
        Assert.True(view.barTrack!.GameObject.ActiveSelf, "no scroll bar for a list longer than its view");
        float thumbAtTop = thumb.AnchoredPosition.Y;
        Assert.Equal(0, view.Focus);
        // The grid's own focus and the event system's selection are separate state. Both are
        // compared here and after each key, since Enter acts on the selected cell.
        Assert.Equal(SelectedCell(m)?.skinIndex, 0);

        var visited = new List<int> { view.Focus };
        // With four cells to a row, Right from 3 goes on to 4 and Down from 4 lands on 8. The
        // second Down has nowhere to go and must leave the focus on 8.
        foreach (var key in new[] { Keys.Right, Keys.Right, Keys.Right, Keys.Right, Keys.Down, Keys.Down, Keys.Right, Keys.Right })
        {
            Tap(rig, keys, key);
            visited.Add(view.Focus);
            Assert.Equal(view.Focus, SelectedCell(m)?.skinIndex);
            var (first, last) = view.InView;
            Assert.InRange(view.Focus, first, last);
        }
        // Along the first row on into the second, down to the last row (no row below it), then along it to its end.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 8, 8, 9, 10 }, visited);
        // Up is positive for both positions: the content moves up as the list scrolls, while the
        // bar's thumb moves down.
        Assert.True(m.container!.AnchoredPosition.Y > 0, "the list did not scroll to the third row");
        Assert.True(thumb.AnchoredPosition.Y < thumbAtTop, "the scroll bar does not show the view moved down");

        // The walk ended on 10, so Left gives 9, and Enter must choose that skin and close the
        // list.
        Tap(rig, keys, Keys.Left);
        Tap(rig, keys, Keys.Enter);
        Assert.Equal(9, m.currentSkinIndex);
        Assert.False(m.listPanel!.ActiveSelf);
    }

    [Fact]
    public void Two_thousand_skins_open_with_a_pool_of_cells_and_the_focus_reaches_the_last_one()
    {
        using var rig = new SelectorRig();
        var m = rig.Skins;
        SelectorRig.WaitForStoredSkins(rig);
        while (m.allSkins.Count < 2000) m.allSkins.Add(new Skin_Manager.Skin { name = "X" + m.allSkins.Count, sprite = m.allSkins[0].sprite });
        m.StartUI();
        m.OpenSkinListPanel();
        rig.H.Step();
        // Inactive cells are counted too, so spare cells of the pool cannot hide from the limit of
        // 16, which is four rows of four.
        int pool = m.container!.GameObject.GetComponentsInChildren<SkinListButton>(includeInactive: true).Count;
        Assert.True(pool <= 16, $"{pool} cells for a view of two rows");
        Assert.Equal(Skin_Manager.ListRowHeight * 500, m.container.SizeDelta.Y);
        var view = m.gridView!;
        // MoveFocus returns false once it cannot move, which ends each loop. Down runs through the
        // first column, 0, 4, 8 and on to 1996, and Right then covers 1997 to 1999.
        while (view.MoveFocus(MoveDirection.Down)) { }
        while (view.MoveFocus(MoveDirection.Right)) { }
        rig.H.Step();
        Assert.Equal(1999, view.Focus);
        Assert.Contains(SkinTests.BoundCells(m), c => c.skinIndex == 1999 && c.skinName!.Value == "X1999");
        // The same count after the long scroll shows that existing cells were bound to new skins
        // and none were added.
        Assert.Equal(pool, m.container.GameObject.GetComponentsInChildren<SkinListButton>(includeInactive: true).Count);
    }

    /// <summary>
    /// Null when nothing is selected or the selected object is not a grid cell, so comparing its
    /// index with a number then fails the assert without an exception.
    /// </summary>
    private static SkinListButton? SelectedCell(Skin_Manager m) =>
        EventSystem.Current?.CurrentSelectedGameObject?.GetComponent<SkinListButton>();

    /// <summary>
    /// The key is down for one frame and up for two. The gap makes a second tap of the same key a
    /// new press, and lets the selection and the scroll follow before the asserts read them.
    /// </summary>
    private static void Tap(SelectorRig rig, InjectedDevices keys, Keys key)
    {
        keys.Press(key);
        rig.H.Step();
        keys.Release(key);
        rig.H.Step(2);
    }
}
