using Engine;

namespace GloamKnights.Foundation;

/// <summary>
/// Whether a scene's opening cover still hides the room. Every game scene opens covered and uncovers after a
/// second; until then the player cannot see the room, so enemies stay idle (they neither chase, strike nor throw)
/// instead of reaching the knight unseen. The cover (in the HUD) reports; enemies and bosses ask. Kept per runtime,
/// and a cover destroyed with its scene no longer hides anything.
/// </summary>
public sealed class OpeningCover
{
    private Behaviour? hiddenBy;

    /// <summary>True while some live cover says the room is hidden.</summary>
    public static bool HidesRoom => Runtime.HasCurrent && Runtime.Current.GetService<OpeningCover>() is { hiddenBy: { } c } && c && c.IsActiveAndEnabled;

    /// <summary>Called by the cover: <paramref name="hiding"/> while the room is out of sight.</summary>
    public static void Report(Behaviour cover, bool hiding)
    {
        if (!Runtime.HasCurrent) return;
        var rt = Runtime.Current;
        var state = rt.GetService<OpeningCover>();
        if (state is null) { state = new OpeningCover(); rt.SetService(state); }
        if (hiding) state.hiddenBy = cover;
        else if (ReferenceEquals(state.hiddenBy, cover)) state.hiddenBy = null;
    }
}
