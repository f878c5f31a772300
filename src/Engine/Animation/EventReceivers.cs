/*
 * Delivers an animation event to the components of one animator's object by method name. Call
 * keeps a table of receivers per function name and argument kind; on a miss it asks Find for each
 * component's method, which tries signatures through Lookup, and wraps each hit in a Bound. Later
 * firings of the same key walk the stored array without reflection lookup. The method cache is
 * shared by all instances under a lock, while the bound table belongs to one instance and its key
 * does not include the object, so an instance must stay with one animator.
 */
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Finds and calls the public operations animation events name, on every component of the animator's object.
/// Methods are looked up once per component type (cached for the run) and bound once per component, so firing an
/// event in the steady state does not allocate. Signature order: an event with an argument prefers a method taking
/// that type and falls back to one without parameters; an event without one prefers no parameters, then one
/// int, float or string parameter given 0 / 0 / "".
/// </summary>
internal sealed class EventReceivers
{
    private static readonly Dictionary<(Type, string, AnimationEventArgument), MethodInfo?> methodCache = new();

    private readonly Dictionary<(string, AnimationEventArgument), Bound[]> bound = new();
    private HashSet<string>? warned;
    /// <summary>
    /// Starts at -1, which no real count equals, so the first Call records the count.
    /// </summary>
    private int componentCount = -1;

    private readonly struct Bound
    {
        public readonly Component Target;
        public readonly Action? Plain;
        public readonly Action<int>? WithInt;
        public readonly Action<float>? WithFloat;
        public readonly Action<string>? WithString;
        public readonly MethodInfo? Slow;

        public Bound(Component target, MethodInfo m)
        {
            Target = target;
            Plain = null; WithInt = null; WithFloat = null; WithString = null; Slow = null;
            // An Action delegate cannot bind a method that returns a value, so such methods are
            // kept for reflection and their result is dropped.
            if (m.ReturnType != typeof(void)) { Slow = m; return; }
            var ps = m.GetParameters();
            if (ps.Length == 0) Plain = (Action)m.CreateDelegate(typeof(Action), target);
            else if (ps[0].ParameterType == typeof(int)) WithInt = (Action<int>)m.CreateDelegate(typeof(Action<int>), target);
            else if (ps[0].ParameterType == typeof(float)) WithFloat = (Action<float>)m.CreateDelegate(typeof(Action<float>), target);
            else WithString = (Action<string>)m.CreateDelegate(typeof(Action<string>), target);
        }
    }

    public void Call(Animator animator, AnimationEvent e)
    {
        var go = animator.GameObject;
        var comps = go.Components;
        // Bindings hold component references, so a changed count discards them all and each key is
        // resolved again on its next firing.
        if (comps.Count != componentCount) { bound.Clear(); componentCount = comps.Count; }
        var key = (e.Function, e.Argument);
        if (!bound.TryGetValue(key, out var list))
        {
            var found = new List<Bound>();
            for (int i = 0; i < comps.Count; i++)
            {
                var m = Find(comps[i].GetType(), e.Function, e.Argument);
                if (m is not null) found.Add(new Bound(comps[i], m));
            }
            // An empty result is stored too, so an event without receivers is not searched for
            // again on each firing.
            list = found.ToArray();
            bound[key] = list;
        }
        if (list.Length == 0)
        {
            // Keyed by function name alone and kept when the bindings are cleared, so a name warns
            // at most once per instance, even with different argument kinds.
            warned ??= new HashSet<string>(StringComparer.Ordinal);
            if (warned.Add(e.Function))
                Log.Warning($"Animation event '{e.Function}' of {animator.Controller?.Name} has no receiver on '{go.Name}'");
            return;
        }
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var b = ref list[i];
            // Tested on each firing, because a component can stop being valid after it was bound,
            // even through an earlier receiver in this loop.
            if (!b.Target) continue;
            // The try sits inside the loop so that one throwing receiver does not keep the rest
            // from being called.
            try
            {
                if (b.Plain is not null) b.Plain();
                else if (b.WithInt is not null) b.WithInt(e.Argument == AnimationEventArgument.Int ? e.IntParameter : 0);
                else if (b.WithFloat is not null) b.WithFloat(e.Argument == AnimationEventArgument.Float ? e.FloatParameter : 0f);
                else if (b.WithString is not null) b.WithString(e.Argument == AnimationEventArgument.String ? e.StringParameter : "");
                else if (b.Slow is not null) b.Slow.Invoke(b.Target, SlowArguments(b.Slow, e));
            }
            catch (Exception ex)
            {
                // Reflection wraps the receiver's exception while delegates throw it directly;
                // unwrapping logs the real cause either way.
                var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                Log.Error($"Animation event '{e.Function}' on '{go.Name}' ({b.Target.GetType().Name}) failed: {inner}");
            }
        }
    }

    /// <summary>
    /// Builds the array that reflection needs, choosing the event field by the method's parameter
    /// type.
    /// </summary>
    private static object?[] SlowArguments(MethodInfo m, AnimationEvent e)
    {
        var ps = m.GetParameters();
        if (ps.Length == 0) return Array.Empty<object?>();
        var t = ps[0].ParameterType;
        return new object?[] { t == typeof(int) ? e.IntParameter : t == typeof(float) ? e.FloatParameter : e.StringParameter };
    }

    private static MethodInfo? Find(Type type, string name, AnimationEventArgument arg)
    {
        var key = (type, name, arg);
        // The cache is static and a plain Dictionary, so lookup and insert must happen under one
        // lock.
        lock (methodCache)
        {
            if (methodCache.TryGetValue(key, out var cached)) return cached;
            // A Float event on a type with only M(int) tries float, then no parameters, and ends
            // null; that null is cached as well.
            MethodInfo? m = arg switch
            {
                AnimationEventArgument.Int => Lookup(type, name, typeof(int)) ?? Lookup(type, name, null),
                AnimationEventArgument.Float => Lookup(type, name, typeof(float)) ?? Lookup(type, name, null),
                AnimationEventArgument.String => Lookup(type, name, typeof(string)) ?? Lookup(type, name, null),
                _ => Lookup(type, name, null) ?? Lookup(type, name, typeof(int)) ?? Lookup(type, name, typeof(float)) ?? Lookup(type, name, typeof(string)),
            };
            methodCache[key] = m;
            return m;
        }
    }

    private static MethodInfo? Lookup(Type type, string name, Type? parameter)
    {
        // An empty type array asks for the parameterless overload; giving the types keeps
        // overloads of one name from being ambiguous.
        var m = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, parameter is null ? Type.EmptyTypes : new[] { parameter });
        // A generic definition has no type arguments here and could not be called, so it counts as
        // not found.
        return m is null || m.IsGenericMethodDefinition ? null : m;
    }
}
