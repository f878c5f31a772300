namespace Engine;

/// <summary>A named factory that builds a fresh object tree onto a given root.</summary>
public sealed class Template
{
    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    public Action<GameObject> Build { get; }
    public override string ToString() => Name;
}
