namespace GloamKnights.Player;

/// <summary>How a hit that reached the player turned out.</summary>
[Flags]
public enum PlayerHitResult { Ignored = 0, Hurt = 1, DeathStarted = 2 }
