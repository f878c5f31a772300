namespace GloamKnights.Hud;

/// <summary>What one pop-up shows and does. Callers always give both actions (one that does nothing where no
/// effect is wanted).</summary>
public record struct PopUpParameters(
    string title,
    string message,
    string buttonText,
    string sfxName,
    Action buttonAction,
    Action closeButtonAction,
    bool closeOnOk,
    bool showCloseButton,
    bool okButtonIsAd);
