namespace Engine;

/// <summary>Something a scene walk shows each object to; <see cref="Visit"/> returns false to stop the walk.</summary>
internal interface IObjectVisitor
{
    bool IncludeInactive { get; }
    bool Visit(GameObject go);
}
