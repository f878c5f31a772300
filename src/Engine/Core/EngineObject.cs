namespace Engine;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components. A destroyed object stays
/// reachable through old references but reads as empty: <see cref="IsAlive"/> is false and it converts to
/// <c>false</c>, so <c>if (enemy)</c> is the idiom for "still there".
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyRequested;

    /// <summary>Display name; a game object's name is also what logs show.</summary>
    public virtual string Name { get; set; } = "";

    /// <summary>False once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsAlive => !destroyed;

    /// <summary>True from the call to <see cref="Destroy"/> until the object is gone.</summary>
    public bool IsBeingDestroyed => destroyRequested || destroyed;

    /// <summary>Null-safe liveness test.</summary>
    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.destroyed;

    /// <summary>Destroys a game object (with its children) or a component at the end of this frame, or after
    /// <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.destroyed) return;
        Runtime.Current.Destroy(obj, delaySeconds);
    }

    /// <summary>Builds a fresh object from a named template.</summary>
    public static GameObject Instantiate(Template template, Microsoft.Xna.Framework.Vector2 position, float rotation = 0f, Transform? parent = null)
        => Runtime.Current.Templates.Instantiate(template, position, rotation, parent);

    /// <summary>Builds a fresh object from a template at the origin.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null)
        => Runtime.Current.Templates.Instantiate(template, parent);

    /// <summary>Copies a scene object (active or not) with all its children and components.</summary>
    public static GameObject Instantiate(GameObject original, Microsoft.Xna.Framework.Vector2 position, float rotation = 0f, Transform? parent = null)
        => ObjectCloner.Clone(original, position, rotation, parent);

    /// <summary>Marks a root object to survive scene loads (it moves to the persistent scene).</summary>
    public static void DontDestroyOnLoad(GameObject obj) => Runtime.Current.Scenes.MoveToPersistent(obj);

    public override string ToString() => Name;
}
