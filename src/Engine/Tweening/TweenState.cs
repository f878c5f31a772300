/*
 * Holds the state of one tween and converts between the driven property and a common Vector4 form.
 * The module rents a state, steps it once per frame and, after it ends, resets it for reuse. Once
 * the delay has passed, CaptureFrom reads the start value, then Apply writes a blend of From and
 * To for each eased fraction. Kind selects the property in both, so their switches must agree on
 * how a value is packed. Links to other tweens carry a serial, because the object behind them may
 * since have been reused.
 */
using Microsoft.Xna.Framework;

namespace Engine.Tweening;

/// <summary>What a tween drives.</summary>
internal enum TweenKind
{
    /// <summary>
    /// Call and Sequence drive no property, so the module steps them without CaptureFrom or Apply.
    /// </summary>
    Float, Vector2, Color, Call, Sequence,
    /// <summary>
    /// Kinds from here on use Transform, or Rect for the anchored ones, without a null check, so
    /// that field must be set before the tween starts.
    /// </summary>
    Move, MoveX, MoveY, MoveLocal, MoveLocalX, MoveLocalY, MoveAnchored, MoveAnchoredX, MoveAnchoredY,
    Scale, ScaleX, ScaleY, Rotate, RotateWorld,
}

/// <summary>
/// A Tween step already exists and waits its turn; a Factory step creates its tween only when the
/// sequence reaches it.
/// </summary>
internal enum StepKind { Tween, Factory, Interval, Callback }

internal struct SequenceStep
{
    public StepKind Kind;
    public TweenState? Tween;
    /// <summary>
    /// Must equal Tween.Serial when the step is reached; otherwise the sequence skips the step.
    /// </summary>
    public int Serial;
    public Func<TweenHandle>? Factory;
    public float Seconds;
    public Action? Callback;
}

/// <summary>One running tween. Pooled by the module: a <see cref="TweenHandle"/> carries the serial it was issued
/// for, so a handle to a finished (and reused) tween does nothing.</summary>
internal sealed class TweenState
{
    public int Serial;
    /// <summary>
    /// Stops a tween that a sequence has just adopted and stepped from moving again when the same
    /// frame's loop reaches it.
    /// </summary>
    public int LastTick;
    public bool Active;
    public TweenKind Kind;
    public object? Target;
    public Transform? Transform;
    public UI.RectTransform? Rect;

    /// <summary>
    /// Single-axis kinds keep their value in X, even for a Y axis; colours use all four components
    /// as 0–1 fractions.
    /// </summary>
    public Vector4 From, To;
    public bool FromSet, Started;
    public Func<float>? GetFloat; public Action<float>? SetFloat;
    public Func<Vector2>? GetVector; public Action<Vector2>? SetVector;
    public Func<Color>? GetColor; public Action<Color>? SetColor;

    public float Duration, Delay, Elapsed;
    public Ease Ease;
    public Func<float, float>? CustomEase;
    public bool IgnoreTimeScale, Paused, Held;
    public int LoopsLeft;   // extra passes after the first; -1 forever
    /// <summary>
    /// Swaps From and To at each loop: 0 to 10 with LoopsLeft 1 runs up to 10, then back to 0.
    /// </summary>
    public bool Yoyo;
    public Action? OnComplete, OnStart;
    /// <summary>
    /// Receives the linear time fraction, not the eased one.
    /// </summary>
    public Action<float>? OnUpdate;

    // Sequences: the steps, the one running, the child tween it waits for.
    public readonly List<SequenceStep> Steps = new();
    public int StepIndex;
    /// <summary>
    /// Zero means the interval has not begun; the sequence then loads the step's seconds.
    /// </summary>
    public float StepTimeLeft;
    public TweenState? Child;
    public int ChildSerial;
    public TweenState? Parent;
    public int ParentSerial;

    /// <summary>
    /// Runs both on renting and on return to the pool, where it also drops references that would
    /// keep objects alive. A new field must be cleared here or it leaks into the next tween. Serial
    /// is left alone, as Rent assigns the next one.
    /// </summary>
    public void Reset()
    {
        LastTick = 0; Active = false; Kind = TweenKind.Float; Target = null; Transform = null; Rect = null;
        From = To = Vector4.Zero; FromSet = Started = false;
        GetFloat = null; SetFloat = null; GetVector = null; SetVector = null; GetColor = null; SetColor = null;
        Duration = Delay = Elapsed = 0; Ease = Ease.Linear; CustomEase = null;
        IgnoreTimeScale = Paused = Held = false; LoopsLeft = 0; Yoyo = false;
        OnComplete = null; OnStart = null; OnUpdate = null;
        Steps.Clear(); StepIndex = 0; StepTimeLeft = 0; Child = null; ChildSerial = 0; Parent = null; ParentSerial = 0;
    }

    /// <summary>
    /// With zero duration there is nothing to divide by, so it jumps from 0 to 1 on start.
    /// </summary>
    public float Progress => Duration > 0 ? Math.Clamp(Elapsed / Duration, 0f, 1f) : (Started ? 1f : 0f);

    /// <summary>
    /// A custom curve is not asked at the end, so the tween lands on To whatever the curve returns
    /// there.
    /// </summary>
    public float Eased(float t) => CustomEase is not null ? (t >= 1 ? 1f : CustomEase(t)) : Easing.Evaluate(Ease, t);

    /// <summary>Reads the current value of the driven property as the start.</summary>
    public void CaptureFrom()
    {
        // A start value that is already set wins over the property's current one.
        if (FromSet) return;
        var tr = Transform;
        switch (Kind)
        {
            case TweenKind.Float: From = new Vector4(GetFloat?.Invoke() ?? 0, 0, 0, 0); break;
            case TweenKind.Vector2: { var v = GetVector?.Invoke() ?? Vector2.Zero; From = new Vector4(v, 0, 0); break; }
            case TweenKind.Color: From = (GetColor?.Invoke() ?? Color.White).ToVector4(); break;
            case TweenKind.Move: From = new Vector4(tr!.Position, 0, 0); break;
            case TweenKind.MoveX: From = new Vector4(tr!.Position.X, 0, 0, 0); break;
            case TweenKind.MoveY: From = new Vector4(tr!.Position.Y, 0, 0, 0); break;
            case TweenKind.MoveLocal: From = new Vector4(tr!.LocalPosition, 0, 0); break;
            case TweenKind.MoveLocalX: From = new Vector4(tr!.LocalPosition.X, 0, 0, 0); break;
            case TweenKind.MoveLocalY: From = new Vector4(tr!.LocalPosition.Y, 0, 0, 0); break;
            case TweenKind.MoveAnchored: From = new Vector4(Rect!.AnchoredPosition, 0, 0); break;
            case TweenKind.MoveAnchoredX: From = new Vector4(Rect!.AnchoredPosition.X, 0, 0, 0); break;
            case TweenKind.MoveAnchoredY: From = new Vector4(Rect!.AnchoredPosition.Y, 0, 0, 0); break;
            case TweenKind.Scale: From = new Vector4(tr!.LocalScale, 0, 0); break;
            case TweenKind.ScaleX: From = new Vector4(tr!.LocalScale.X, 0, 0, 0); break;
            case TweenKind.ScaleY: From = new Vector4(tr!.LocalScale.Y, 0, 0, 0); break;
            // Angles blend as plain numbers without wrapping: 350 to 10 passes through 180.
            case TweenKind.Rotate: From = new Vector4(tr!.LocalRotation, 0, 0, 0); break;
            case TweenKind.RotateWorld: From = new Vector4(tr!.Rotation, 0, 0, 0); break;
        }
        FromSet = true;
    }

    /// <summary>Writes the value at eased fraction <paramref name="k"/> (may lie outside 0–1 for overshooting curves).</summary>
    public void Apply(float k)
    {
        // At exactly 1 To is used as is, avoiding rounding error; 0 to 10 at 1.1 gives 11.
        var v = k == 1f ? To : From + (To - From) * k;
        var tr = Transform;
        switch (Kind)
        {
            case TweenKind.Float: SetFloat?.Invoke(v.X); break;
            case TweenKind.Vector2: SetVector?.Invoke(new Vector2(v.X, v.Y)); break;
            case TweenKind.Color: SetColor?.Invoke(ToColor(v)); break;
            case TweenKind.Move: tr!.Position = new Vector2(v.X, v.Y); break;
            // The other axis is read afresh on each write, so separate X and Y tweens can run
            // together.
            case TweenKind.MoveX: tr!.Position = new Vector2(v.X, tr.Position.Y); break;
            case TweenKind.MoveY: tr!.Position = new Vector2(tr.Position.X, v.X); break;
            case TweenKind.MoveLocal: tr!.LocalPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.MoveLocalX: tr!.LocalPosition = new Vector2(v.X, tr.LocalPosition.Y); break;
            case TweenKind.MoveLocalY: tr!.LocalPosition = new Vector2(tr.LocalPosition.X, v.X); break;
            case TweenKind.MoveAnchored: Rect!.AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.MoveAnchoredX: Rect!.AnchoredPosition = new Vector2(v.X, Rect.AnchoredPosition.Y); break;
            case TweenKind.MoveAnchoredY: Rect!.AnchoredPosition = new Vector2(Rect.AnchoredPosition.X, v.X); break;
            case TweenKind.Scale: tr!.LocalScale = new Vector2(v.X, v.Y); break;
            case TweenKind.ScaleX: tr!.LocalScale = new Vector2(v.X, tr.LocalScale.Y); break;
            case TweenKind.ScaleY: tr!.LocalScale = new Vector2(tr.LocalScale.X, v.X); break;
            case TweenKind.Rotate: tr!.LocalRotation = v.X; break;
            case TweenKind.RotateWorld: tr!.Rotation = v.X; break;
        }
    }

    /// <summary>
    /// Clamping comes before the byte cast because overshoot can leave 0–1: 1.1 gives 255, and 0.5
    /// rounds to 128.
    /// </summary>
    private static Color ToColor(Vector4 v) => new(
        (byte)MathF.Round(Math.Clamp(v.X, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(v.Y, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(v.Z, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(v.W, 0f, 1f) * 255f));

    /// <summary>Whether the target is an engine object that has been destroyed.</summary>
    public bool TargetGone => Target is EngineObject eo && !eo;
}
