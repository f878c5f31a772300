using GloamKnights.Ads;
using GloamKnights.Dialogue;
using GloamKnights.Progression;

namespace GloamKnights.Hud;

/// <summary>
/// Which panel has the player's keys now. While one is up (an ad or its wait, the opening loading screen, the scene
/// cover with its loading sign, a pop-up, the death panel, a dialogue, the skin or pet selector, the daily quests)
/// the pause toggle waits, whatever key asks for it, and Enter only presses that panel's focused button. So a key
/// never opens the pause menu behind a panel, where it would stop the game under a screen that has nothing left to
/// press.
/// </summary>
public static class InputPanels
{
    /// <summary>The panel other than the pause menu that holds the player's input, or null when none does.</summary>
    public static string? Holder()
    {
        if (FakeLoadingScreen.IsShowingUnpassed) return "loading screen";
        if (Canvas_Manager.Instance?.overlayTransition is { IsCovering: true }) return "scene cover";
        if (AdsManagement.Instance?.IsShowingAd == true) return "ad";
        if (PopUpManager.Instance?.IsShowing == true) return "pop-up";
        if (DeathMenu_Manager.Instance?.HoldsInput == true) return "death panel";
        if (Dialogue_UI_Script.DialogueInstance?.IsOpen == true) return "dialogue";
        if (Skin_Manager.Instance?.isChangingSkin == true) return "skin selector";
        if (PetManager.Instance?.isChangingSkin == true) return "pet selector";
        if (DailyQuestsManager.Instance?.IsOpened == true) return "daily quests";
        return null;
    }

    /// <summary>True while some panel other than the pause menu holds the player's input.</summary>
    public static bool AnyUp => Holder() is not null;
}
