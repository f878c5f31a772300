namespace GloamKnights.Player;

/// <summary>What the player's clocks ended in one call of <see cref="PlayerState.Advance"/>.</summary>
[Flags]
public enum PlayerClockEvents { None = 0, RollEnded = 1, DeathSequenceEnded = 2 }
