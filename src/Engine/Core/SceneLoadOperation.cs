namespace Engine;

/// <summary>A background scene load. Progress stops at 0.9 until <see cref="AllowSceneActivation"/> is set.</summary>
public sealed class SceneLoadOperation : YieldInstruction
{
    internal SceneLoadOperation(string name) { SceneName = name; }

    public string SceneName { get; }
    /// <summary>0 → 0.9 while preparing, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    internal Task? preparation;
    internal int framesPreparing;
    internal bool faultReported;
    public event Action<SceneLoadOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
    public override bool KeepWaiting => !IsDone;
}
