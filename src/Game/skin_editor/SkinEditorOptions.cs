using System.Collections;
using Engine;
using Engine.UI;
using GloamKnights.Ads;
using GloamKnights.Foundation;
using GloamKnights.Hud;

namespace GloamKnights.SkinEditor;

/// <summary>The editor's buttons outside painting: save to the wardrobe, export a picture, load a stored skin by name,
/// and leave for the main menu. Each confirms or reports through a pop-up.</summary>
public class SkinEditorOptions : Behaviour
{
    public const string DefaultSkinName = "MI SKIN";
    /// <summary>Game time between the cover sliding in and the main menu loading.</summary>
    public const float BackToMenuSeconds = 2f;

    public InputField? loadSkinName;
    public OverlayTransition? overlayTransition;

    private bool leaving;

    /// <summary>The skin's name in upper case; an empty name field is first filled with "MI SKIN".</summary>
    public string GetNameFromInput()
    {
        var field = SkinEditorManager.instance?.skinNameInput;
        if (field is null) return DefaultSkinName;
        if (string.IsNullOrEmpty(field.Text)) field.Text = DefaultSkinName;
        return field.Text.ToUpperInvariant();
    }

    public void SaveSkin() => Confirm(SvSkin, new PopUpParameters("GUARDAR SKIN EN ARMARIO",
        "Deseas guardar esta skin en el armario?", "GUARDAR", "", SvSkin, Nothing,
        closeOnOk: false, showCloseButton: true, okButtonIsAd: false));

    /// <summary>Stores the edited skin under its name (replacing a stored skin of that name) and reports it.</summary>
    public void SvSkin()
    {
        var sprite = SkinEditorManager.instance?.CurrentSprite;
        if (sprite is null) { Log.Warning("There is no skin in the editor to save"); return; }
        bool saved;
        try { saved = SkinExporter.ExportToInternal(sprite, GetNameFromInput()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a locked folder: the old file is still there, and the player must not read "saved".
            Log.Error("Could not save the skin: " + e.Message);
            saved = false;
        }
        // A name that stands for no file ("." or "..") saved nothing either.
        if (saved) PopUpManager.ShowSimplePopUp("Skin guardada", "Tu skin ha sido guardada con éxito", "OK", "levelUp");
        else PopUpManager.ShowSimplePopUp("Skin no guardada", "Tu skin no ha podido guardarse", "OK", "Deny");
    }

    public void ExportSkinToImage() => Confirm(ExpSkin, new PopUpParameters("EXPORTAR SKIN A IMAGEN",
        "Deseas guardar esta skin en una imagen?", "GUARDAR", "", ExpSkin, Nothing,
        closeOnOk: false, showCloseButton: true, okButtonIsAd: false));

    /// <summary>Exports the picture and reports at once; the gallery's answer is only logged.</summary>
    public void ExpSkin()
    {
        var sprite = SkinEditorManager.instance?.CurrentSprite;
        if (sprite is null) { Log.Warning("There is no skin in the editor to export"); return; }
        SkinExporter.ExportToImage(sprite, GetNameFromInput());
        var message = GamePlatform.IsMobile() ? "Tu skin ha sido guardada en la galeria" : "Tu skin ha sido guardada en APPDATA";
        PopUpManager.ShowSimplePopUp("Skin exportada", message, "OK", "levelUp");
    }

    /// <summary>Opens the stored skin named in the load field (in upper case). The undo and redo stacks stay.</summary>
    public void LoadSkin()
    {
        var name = (loadSkinName?.Text ?? "").ToUpperInvariant();
        var data = SkinExporter.ImportFromInternal(name);
        if (data is null)
        {
            PopUpManager.ShowSimplePopUp("Skin no encontrada!", "La skin " + name + " no ha sido encontrada", "OK", "Deny");
            return;
        }
        SkinEditorManager.skinDataToLoad = data;
        SkinEditorManager.instance?.LoadSkin(false);
        PopUpManager.ShowSimplePopUp("Skin cargada!", "La skin " + name + " ha sido cargada al editor", "OK", "levelUp");
    }

    /// <summary>Covers the screen, waits, loads the main menu and asks for an interstitial.</summary>
    public void GoBackToMenu()
    {
        if (leaving) return; // a second press while leaving would load the menu twice
        leaving = true;
        overlayTransition?.FadeOut();
        StartCoroutine(BackToMenu());
    }

    private static IEnumerator BackToMenu()
    {
        yield return new WaitForSeconds(BackToMenuSeconds);
        SceneManager.LoadScene(GameScenes.Title);
        AdsManagement.ShowInterstitialAd();
    }

    private static void Nothing() { }

    /// <summary>Asks through the pop-up service; a scene without one acts at once rather than leave the button dead.</summary>
    private static void Confirm(Action action, PopUpParameters question)
    {
        if (PopUpManager.Instance is { } popUps) { popUps.ShowPopUp(question); return; }
        Log.Warning($"No pop-up service in this scene: '{question.title}' goes ahead without asking");
        action();
    }
}
