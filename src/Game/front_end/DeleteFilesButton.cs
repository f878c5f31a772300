using Engine;
using Engine.Audio;
using Engine.Storage;
using GloamKnights.Foundation;
using GloamKnights.Hud;
using GloamKnights.Hud.Audio;
using GloamKnights.SkinEditor;

namespace GloamKnights.FrontEnd;

/// <summary>The options' erase button: a warning first, then every stored setting and every skin file goes and the
/// game returns to the title as on a first start.</summary>
public class DeleteFilesButton : Behaviour
{
    public const string WarningTitle = "ADVERTENCIA", WarningMessage = "¿Estás seguro de que deseas eliminar todos los archivos de guardado?";
    public const string DoneTitle = "DATOS BORRADOS", DoneMessage = "Los datos han sido eliminados correctamente";

    private static readonly Action Nothing = () => { };

    public void DeleteFiles()
    {
        var popUps = PopUpManager.Instance;
        if (popUps is null)
        {
            Log.Warning("There is no pop-up to confirm the erase with; nothing is erased");
            return;
        }
        // The confirmation replaces the warning in the same pop-up, so the main button does not close it.
        popUps.ShowPopUp(new PopUpParameters(WarningTitle, WarningMessage, "SI", "Deny", ReallyDelete, Nothing,
            closeOnOk: false, showCloseButton: true, okButtonIsAd: false));
    }

    public void ReallyDelete()
    {
        EraseEverything();
        PopUpManager.Instance?.ShowPopUp(new PopUpParameters(DoneTitle, DoneMessage, "Ok", "", () => SceneManager.LoadScene(GameScenes.Title), Nothing,
            closeOnOk: true, showCloseButton: false, okButtonIsAd: false));
    }

    /// <summary>Deletes every stored setting and every skin file. A skin file that cannot be deleted is logged and the
    /// rest still go. What the run keeps in memory from them goes back to its defaults too.</summary>
    public static void EraseEverything()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        // A skin file that cannot be deleted is logged by the exporter and the others still go.
        int deleted = 0;
        try { deleted = SkinExporter.DeleteAllInternalSkins().Count; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"The skin files cannot be listed for erasing: {e.Message}"); }
        Log.Info($"Save data erased: every stored setting and {deleted} skin file(s)");
        if (Volume_Manager.Instance?.mixer is { } mixer)
        {
            mixer.SetFloat(AudioMixer.MusicVolume, 0f);
            mixer.SetFloat(AudioMixer.SfxVolume, 0f);
        }
        if (VsyncManager.Instance is { } vsync)
        {
            vsync.vsyncOn = true;
            vsync.frameCap = 0;
            vsync.ApplyVsync();
        }
        ControlBindings.ReloadFromSettings();
    }
}
