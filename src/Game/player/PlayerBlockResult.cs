namespace GloamKnights.Player;

/// <summary>How a blocked hit turned out.</summary>
public enum PlayerBlockResult { Ignored, Held, Broken }
