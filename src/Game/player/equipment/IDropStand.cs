namespace GloamKnights.Player.Equipment;

/// <summary>
/// A stand that can take the weapon or shield the player just put down: the player spawns the stand's drop template,
/// hands it the old item as its first candidate and asks it to refresh its info panel.
/// </summary>
public interface IDropStand<in T> where T : class
{
    /// <summary>Makes <paramref name="item"/> the first entry of the stand's candidates.</summary>
    void SetFirstCandidate(T item);

    /// <summary>Fills the stand's info panel from its chosen item (nothing while none is chosen).</summary>
    void UpdateInfo();
}
