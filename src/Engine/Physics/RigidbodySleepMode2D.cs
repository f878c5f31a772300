namespace Engine.Physics;

/// <summary>Whether a body may fall asleep when it comes to rest.</summary>
public enum RigidbodySleepMode2D
{
    /// <summary>Never sleeps; feels new triggers while standing still (use it for the player).</summary>
    NeverSleep,
    /// <summary>Starts awake and may sleep at rest.</summary>
    StartAwake,
    /// <summary>Starts asleep until something touches or wakes it.</summary>
    StartAsleep,
}
