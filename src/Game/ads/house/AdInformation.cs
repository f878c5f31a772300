/*
 * Carries one cached house ad from the trailer cache to the player.
 */
using Engine.Rendering;

namespace GloamKnights.Ads;

/// <summary>One playable house ad.</summary>
public record struct AdInformation(string id, string videoPath, string gameLink, Sprite? icon, string buttonType, string nameGame)
{
    /// <summary>
    /// True for a default record, whose id is null.
    /// </summary>
    public bool IsEmpty => string.IsNullOrEmpty(id);
}
