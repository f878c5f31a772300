/*
 * Drives the real skin editor scene on a headless host and checks what the player sees, what lands
 * in the data folder and what the editor holds afterwards. Each test starts with the scene open on
 * its own data folder, sets the name boxes and paints through the editor, then calls the options
 * as the buttons would. SvSkin saves at once, while SaveSkin and ExportSkinToImage ask first and
 * act when the pop-up's button is pressed. The editor, its pop-ups, the log and the data folder
 * are reached through statics, so Dispose has to undo what a test leaves there.
 */
using Engine;
using Engine.Hosting;
using Engine.Storage;
using GloamKnights.Foundation;
using GloamKnights.Hud;
using GloamKnights.SkinEditor;
using Microsoft.Xna.Framework;
using Mode = GloamKnights.SkinEditor.SkinEditorManager.Mode;

namespace Game.Tests.SkinEditor;

/// <summary>Saving, loading and leaving from the editor scene.</summary>
public sealed class SkinEditorOptionsTests : IDisposable
{
    /// <summary>
    /// Opaque, since this constructor sets alpha to 255, so a painted pixel can be told from the
    /// clear ones by its alpha alone.
    /// </summary>
    private static readonly Color Red = new(0x8a, 0x24, 0x33);
    private readonly HeadlessHost host = new();
    private readonly TestDataFolder data = new("options");
    private readonly List<string> errors = new();
    private int titleLoads;
    private string folder => data.Path;

    public SkinEditorOptionsTests()
    {
        // Subscribed before the scene opens, so errors logged while it is built are collected too;
        // the event is static, and Dispose must take the handler off again.
        Log.LineLogged += Collect;
        host.Runtime.Scenes.Register(GameScenes.Title, _ => titleLoads++); // scene 0, where the back button goes
        Open();
    }

    public void Dispose()
    {
        // The scene closes while the data folder still exists and errors are still collected; the
        // folder goes last.
        EditorSceneCleanup.Close(host);
        Log.LineLogged -= Collect;
        data.Dispose();
    }

    private void Collect(LogLine line) { if (line.Level == LogLevel.Error) errors.Add(line.Text); }

    private void Open()
    {
        // Loading the same scene again counts as a new visit, which is how a test leaves the
        // editor and comes back.
        host.LoadScene(SkinEditorScene.Name, SkinEditorScene.Build);
        host.Step(2);
    }

    /// <summary>
    /// Looked up at each use, because Open replaces the scene and a kept reference would point at
    /// the previous visit's editor.
    /// </summary>
    private static SkinEditorManager Editor => SkinEditorManager.instance!;
    private static SkinEditorOptions Options => GameObject.FindObjectOfType<SkinEditorOptions>()!;

    [Fact]
    public void A_save_that_cannot_be_written_says_so_instead_of_saved()
    {
        // The skins folder is taken by a file, so the save cannot create it.
        var blocked = Path.Combine(Path.GetTempPath(), "gk-blocked-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocked, "not a folder");
        try
        {
            // A folder cannot be created where a file of that path stands, so the write fails. The
            // finally block points the data folder back before deleting the file, as Dispose and
            // later saves rely on it.
            DataFolder.Configure("GloamKnightsTests", blocked);
            Editor.skinNameInput!.Text = "roca";
            Options.SvSkin();
            Assert.Equal("Skin no guardada", PopUps.title!.Value);
            Assert.Contains(errors, e => e.StartsWith("Could not save the skin"));
        }
        finally { DataFolder.Configure("GloamKnightsTests", folder); File.Delete(blocked); }
    }

    [Theory]
    [InlineData(".")]
    [InlineData("..")]
    public void A_name_that_stands_for_no_file_is_not_reported_saved(string name)
    {
        // An empty name is replaced by a default, but these two are not empty and must end in the
        // failure pop-up.
        Editor.skinNameInput!.Text = name;
        Options.SvSkin();
        Assert.Equal("Skin no guardada", PopUps.title!.Value);
    }

    [Fact]
    public void Saving_with_an_empty_name_fills_in_MI_SKIN_and_stores_the_painted_pixels()
    {
        Editor.skinNameInput!.Text = "";
        Editor.DoAction(new Vector2(2, 3), Red, Mode.Paint, false, false);
        Options.SvSkin();

        Assert.Equal("MI SKIN", Editor.skinNameInput.Text);
        var data = SkinExporter.ImportFromInternal("MI SKIN")!;
        Assert.Equal("MI SKIN", data.name);
        // Pixels are stored row by row, 12 to a row, so the point (2, 3) is at index 3 * 12 + 2 =
        // 38.
        Assert.Equal(new GloamKnights.SkinEditor.SerialColor(Red), data.pixels[3 * 12 + 2]);
        // The grid has 12 * 12 = 144 pixels and one was painted, which leaves 143 clear.
        Assert.Equal(143, data.pixels.Count(p => p.a == 0));
    }

    [Fact]
    public void A_skin_saved_as_dragon_is_stored_as_DRAGON_and_loads_as_Dragon_without_clearing_undo()
    {
        Editor.skinNameInput!.Text = "dragon";
        Editor.DoAction(new Vector2(0, 0), Red, Mode.Paint, false, false);
        Options.SvSkin();
        Assert.True(File.Exists(Path.Combine(folder, "DRAGON.GKSkin")));

        // Painting over the saved pixel and changing the name make the load visible: both must
        // return to their saved values.
        Editor.DoAction(new Vector2(0, 0), Color.White, Mode.Paint, false, false);
        Editor.skinNameInput.Text = "otra";
        Options.loadSkinName!.Text = "Dragon";
        Options.LoadSkin();

        Assert.Equal("DRAGON", Editor.skinNameInput.Text);
        Assert.Equal(Red, Editor.GetColorPixel(0, 0));
        // One step for the red paint and one for the white: loading neither clears the list nor
        // adds to it.
        Assert.Equal(2, UndoRedo.instance!.undoActions.Count);
        Assert.NotNull(SkinEditorManager.skinDataToLoad);
    }

    [Fact]
    public void Loading_a_missing_name_changes_nothing_and_logs_the_failure()
    {
        Editor.DoAction(new Vector2(5, 5), Red, Mode.Paint, false, false);
        Options.loadSkinName!.Text = "nadie";
        Options.LoadSkin();

        Assert.Null(SkinEditorManager.skinDataToLoad);
        Assert.Equal(Red, Editor.GetColorPixel(5, 5));
        Assert.Contains(errors, e => e.StartsWith("Error importing skin: "));
    }

    [Fact]
    public void A_loaded_skin_opens_again_on_the_next_visit_and_edits_never_touch_the_stored_copy()
    {
        Editor.skinNameInput!.Text = "caballero";
        Editor.DoAction(new Vector2(11, 11), Red, Mode.Paint, false, false);
        Options.SvSkin();
        Options.loadSkinName!.Text = "CABALLERO";
        Options.LoadSkin();
        // Painted after the load and never saved, so it must be gone on the next visit, while the
        // saved pixel at (11, 11) returns.
        Editor.DoAction(new Vector2(1, 1), Red, Mode.Paint, false, false);

        Open();

        Assert.Equal("CABALLERO", Editor.skinNameInput!.Text);
        Assert.Equal(Red, Editor.GetColorPixel(11, 11));
        Assert.Equal(SkinColors.Clear, Editor.GetColorPixel(1, 1));
        Assert.Empty(UndoRedo.instance!.undoActions);
    }

    private static PopUpManager PopUps => PopUpManager.Instance!;

    [Fact]
    public void Save_asks_first_then_stores_and_reports_in_the_same_pop_up()
    {
        Editor.skinNameInput!.Text = "dragon";
        Options.SaveSkin();
        Assert.True(PopUps.IsShowing);
        Assert.Equal("GUARDAR SKIN EN ARMARIO", PopUps.title!.Value);
        Assert.Equal("Deseas guardar esta skin en el armario?", PopUps.message!.Value);
        Assert.False(File.Exists(Path.Combine(folder, "DRAGON.GKSkin")));
        Assert.True(Editor.AreAnyMenusActive());

        // The press runs the save and refills the same pop-up with the result, so it stays open
        // until a second press closes it.
        PopUps.button!.Press();

        Assert.True(File.Exists(Path.Combine(folder, "DRAGON.GKSkin")));
        Assert.True(PopUps.IsShowing);
        Assert.Equal("Skin guardada", PopUps.title.Value);
        Assert.Equal("Tu skin ha sido guardada con éxito", PopUps.message.Value);
        PopUps.button.Press();
        Assert.False(PopUps.IsShowing);
    }

    [Fact]
    public void Export_asks_first_then_reports_the_gallery()
    {
        var pictures = Path.Combine(folder, "pictures");
        Engine.Platform.Gallery.PicturesRootOverride = pictures;
        try
        {
            Options.ExportSkinToImage();
            Assert.Equal("EXPORTAR SKIN A IMAGEN", PopUps.title!.Value);
            Assert.Equal("Deseas guardar esta skin en una imagen?", PopUps.message!.Value);
            PopUps.button!.Press();
        }
        finally { Engine.Platform.Gallery.PicturesRootOverride = null; }

        // The picture folder override is already lifted here, so the export must have finished
        // within the button press.
        Assert.Equal("Skin exportada", PopUps.title.Value);
        Assert.Equal("Tu skin ha sido guardada en la galeria", PopUps.message.Value);
        Assert.True(File.Exists(Path.Combine(pictures, "Gloam Knights", "MI SKIN.png")));
    }

    [Fact]
    public void Loading_reports_found_and_missing_skins_by_their_upper_case_name()
    {
        Options.loadSkinName!.Text = "nadie";
        Options.LoadSkin();
        Assert.Equal("Skin no encontrada!", PopUps.title!.Value);
        Assert.Equal("La skin NADIE no ha sido encontrada", PopUps.message!.Value);

        Editor.skinNameInput!.Text = "Luna";
        Options.SvSkin();
        Options.loadSkinName.Text = "luna";
        Options.LoadSkin();
        Assert.Equal("Skin cargada!", PopUps.title.Value);
        Assert.Equal("La skin LUNA ha sido cargada al editor", PopUps.message.Value);
    }

    [Fact]
    public void Back_to_the_menu_loads_scene_zero_after_two_seconds_once()
    {
        // The second call comes while the first is still waiting and must not add another load.
        // Nothing has loaded at 1.9 seconds, one load has happened by 2.2, and three more seconds
        // bring no second one.
        Options.GoBackToMenu();
        Options.GoBackToMenu();
        host.StepSeconds(1.9f);
        Assert.Equal(0, titleLoads);
        host.StepSeconds(0.3f);
        Assert.Equal(1, titleLoads);
        host.StepSeconds(3f);
        Assert.Equal(1, titleLoads);
    }
}
