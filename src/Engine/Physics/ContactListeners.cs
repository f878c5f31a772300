using System.Reflection;

namespace Engine.Physics;

/// <summary>Which contact callbacks a behaviour type overrides, so the world can skip objects nobody listens on.</summary>
internal static class ContactListeners
{
    public const byte Trigger = 1, Collision = 2;

    private static readonly Dictionary<Type, byte> cache = new();
    private static readonly string[] triggerNames = { nameof(Behaviour.OnTriggerEnter2D), nameof(Behaviour.OnTriggerStay2D), nameof(Behaviour.OnTriggerExit2D) };
    private static readonly string[] collisionNames = { nameof(Behaviour.OnCollisionEnter2D), nameof(Behaviour.OnCollisionStay2D), nameof(Behaviour.OnCollisionExit2D) };

    public static byte For(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var v)) return v;
            v = 0;
            if (Overrides(t, triggerNames, typeof(Collider2D))) v |= Trigger;
            if (Overrides(t, collisionNames, typeof(Collision2D))) v |= Collision;
            cache[t] = v;
            return v;
        }
    }

    private static bool Overrides(Type t, string[] names, Type argument)
    {
        foreach (var n in names)
        {
            var m = t.GetMethod(n, BindingFlags.Public | BindingFlags.Instance, new[] { argument });
            if (m is not null && m.DeclaringType != typeof(Behaviour)) return true;
        }
        return false;
    }

    /// <summary>Listener bits of every behaviour on the object (colliders and bodies never listen).</summary>
    public static byte Scan(GameObject? go)
    {
        if (go is null) return 0;
        byte bits = 0;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b is not Collider2D && b is not Rigidbody2D) bits |= For(b.GetType());
        return bits;
    }
}
