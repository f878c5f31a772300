namespace Engine;

/// <summary>Something a routine can yield to wait on. The scheduler asks <see cref="KeepWaiting"/> once per frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine must stay suspended.</summary>
    public abstract bool KeepWaiting { get; }
}
