namespace GloamKnights.Foundation;

/// <summary>How a <see cref="HitWindow"/> closes once its time is up.</summary>
public enum HitWindowEnd
{
    /// <summary>When the time is up (a boss: it is never pushed, so it never lands).</summary>
    AfterTime,
    /// <summary>When the time is up, or earlier on landing (the player: the stun only guards it in the air).</summary>
    AfterTimeOrLanding,
    /// <summary>On the first landing after the time is up (an enemy: it flies, then gets its feet back).</summary>
    OnLandingAfterTime,
}
