using Engine;

namespace GloamKnights.Foundation.Content;

/// <summary>Where the player appears when the level starts: a point on the map placed with the template
/// "PlayerStart". <see cref="Id"/> tells several apart; the level's first is "start".</summary>
public sealed class PlayerStart : Behaviour
{
    public string Id = "start";

    /// <summary>The live start point with the id, or the first live one when none has it.</summary>
    public static PlayerStart? Find(string id = "start")
    {
        var all = GameObject.FindObjectsOfType<PlayerStart>();
        foreach (var p in all) if (p.Id == id) return p;
        return all.Count > 0 ? all[0] : null;
    }
}
