namespace GloamKnights.Foundation;

/// <summary>The tags objects carry: the vocabulary of contacts and searches.</summary>
public static class GameTags
{
    public const string Untagged = "Untagged";
    public const string Player = "Player";
    /// <summary>Living enemies: doors and the wave spawner wait while one is left.</summary>
    public const string Enemy = "Enemigo";
    public const string Boss = "Boss";
    /// <summary>Coins and gems.</summary>
    public const string Coin = "Coin";
    /// <summary>Breakable containers.</summary>
    public const string Vase = "Vase";
    /// <summary>The camera's anchor.</summary>
    public const string Follower = "Follower";
    /// <summary>Thrown stones and boss shots that hurt the player.</summary>
    public const string Projectile = "Proyectil";
    /// <summary>Arrows that hurt the player.</summary>
    public const string Arrow = "Flecha";
    /// <summary>Regions that lift the player.</summary>
    public const string Stair = "Stair";
    /// <summary>Regions (spikes) that hurt whoever stands in them.</summary>
    public const string Hazard = "Hazard";
}
