namespace Engine.Animation;

/// <summary>
/// Frame step 5: advances every enabled animator on an active object, by scaled time (or real time for
/// <see cref="AnimatorUpdateMode.UnscaledTime"/>). Animators added or removed during the step (by their own
/// events) join or leave from the next step.
/// </summary>
public sealed class AnimationModule : IAnimationModule
{
    private readonly Runtime runtime;
    private readonly List<Animator?> animators = new();
    private readonly Dictionary<Animator, int> slots = new(ReferenceEqualityComparer.Instance);
    private bool stepping;
    private int holes;

    public AnimationModule(Runtime runtime) { this.runtime = runtime; }

    /// <summary>The runtime's module when it is this kind.</summary>
    public static AnimationModule? Of(Runtime rt) => rt.Animation as AnimationModule;

    /// <summary>Animators currently registered (enabled on active objects).</summary>
    public int Count => animators.Count - holes;

    internal void Register(Animator a)
    {
        if (slots.ContainsKey(a)) return;
        slots[a] = animators.Count;
        animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        if (!slots.Remove(a, out int i)) return;
        animators[i] = null;
        holes++;
        if (!stepping) Compact();
    }

    public void Advance(float scaledDelta)
    {
        float realDelta = runtime.Clock.UnscaledDeltaTime;
        stepping = true;
        try
        {
            int count = animators.Count;
            for (int i = 0; i < count; i++)
            {
                var a = animators[i];
                if (a is null || !a.IsActiveAndEnabled) continue;
                try { a.Advance(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? realDelta : scaledDelta); }
                catch (Exception e) { Log.Error($"Animator on '{a.Name}' failed: {e}"); }
            }
        }
        finally { stepping = false; }
        if (holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a is null) continue;
            animators[w] = a;
            slots[a] = w;
            w++;
        }
        animators.RemoveRange(w, animators.Count - w);
        holes = 0;
    }
}
