namespace Engine;

/// <summary>Resumes right after the next physics step (never while the time scale is 0).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
    public override bool KeepWaiting => false;
}
