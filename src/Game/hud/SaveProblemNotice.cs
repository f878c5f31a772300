using Engine;
using Engine.Storage;

namespace GloamKnights.Hud;

/// <summary>Tells the player once, with the game's pop-up, when progress stops reaching the disk (a full disk, a
/// read-only or unreadable data folder). The log has the cause; the player only needs to know it is not saved.</summary>
public sealed class SaveProblemNotice : Behaviour
{
    public const string Title = "AVISO";
    public const string Message = "No se puede guardar el progreso";

    public override void OnEnable() => PlayerPrefs.SaveProblemChanged += OnProblem;
    public override void OnDisable() => PlayerPrefs.SaveProblemChanged -= OnProblem;

    private static void OnProblem(string? cause)
    {
        if (cause is null) return;
        PopUpManager.ShowSimplePopUp(Title, Message, "OK", "Deny");
    }
}
