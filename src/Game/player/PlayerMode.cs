namespace GloamKnights.Player;

/// <summary>What the player is doing, as one word: the first that holds of dead, reviving, hit-stunned, rolling,
/// striking, blocking, else normal.</summary>
public enum PlayerMode { Normal, Rolling, Blocking, Attacking, HitStun, Dead, Reviving }
