namespace Engine.Physics;

/// <summary>A behaviour that hears the trigger contacts of its object's colliders (and of its body's object).
/// Implement the phases wanted; the others do nothing.</summary>
public interface ITriggerListener2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}

/// <summary>A behaviour that hears the solid contacts of its object's colliders (and of its body's object).
/// Implement the phases wanted; the others do nothing.</summary>
public interface ICollisionListener2D
{
    void OnCollisionEnter2D(Collision2D collision) { }
    void OnCollisionStay2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
}

/// <summary>Which contacts an object's behaviours listen to, so the world can skip objects nobody listens on.</summary>
internal static class ContactListeners
{
    public const byte Trigger = 1, Collision = 2;

    /// <summary>Listener bits of every behaviour on the object.</summary>
    public static byte Scan(GameObject? go)
    {
        if (go is null) return 0;
        byte bits = 0;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ITriggerListener2D) bits |= Trigger;
            if (comps[i] is ICollisionListener2D) bits |= Collision;
        }
        return bits;
    }
}
