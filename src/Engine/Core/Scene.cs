namespace Engine;

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }

    public string Name { get; }
    /// <summary>Position in the build list, or -1 for the persistent scene and scratch scenes.</summary>
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => roots;
    public int RootCount => roots.Count;

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); go.SetSceneDirect(this); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    /// <summary>Visits every object of the scene that is not on its way out, depth first, until the visitor
    /// says stop. The visitor is a struct so searches from per-frame code allocate nothing.</summary>
    internal bool Walk<TVisitor>(ref TVisitor visitor) where TVisitor : struct, IObjectVisitor
    {
        for (int i = 0; i < roots.Count; i++)
            if (!Visit(roots[i], ref visitor)) return false;
        return true;
    }

    private static bool Visit<TVisitor>(GameObject go, ref TVisitor visitor) where TVisitor : struct, IObjectVisitor
    {
        // Searches never see an object that is on its way out, nor its children.
        if (go.destroyed || go.destroyRequested) return true;
        if (!visitor.Visit(go)) return false;
        // Below an inactive object everything is inactive: searches for active objects skip the branch.
        if (!visitor.IncludeInactive && !go.ActiveInHierarchy) return true;
        var kids = go.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
            if (!Visit(kids[i].GameObject, ref visitor)) return false;
        return true;
    }

    public override string ToString() => Name;
}
