using Microsoft.Xna.Framework;

namespace Engine;

/// <summary>
/// Position, rotation (degrees, counter-clockwise about the screen axis) and scale of a game object,
/// relative to its parent. World values are derived through the hierarchy; a negative x scale flips.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector2 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;

    internal Transform(GameObject owner) { GameObject = owner; }

    /// <summary>The object this transform places.</summary>
    public GameObject GameObject { get; }

    /// <summary>Parent transform, or null for a root object.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Counts every change to this transform or an ancestor's; physics uses it to notice teleports.</summary>
    public int Version { get; private set; }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    internal List<Transform> ChildList => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Vector2 LocalPosition { get => localPosition; set { localPosition = value; Touch(); } }
    public float LocalRotation { get => localRotation; set { localRotation = value; Touch(); } }
    public Vector2 LocalScale { get => localScale; set { localScale = value; Touch(); } }

    /// <summary>World position.</summary>
    public Vector2 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set { localPosition = Parent is null ? value : Parent.InverseTransformPoint(value); Touch(); }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation + localRotation;
        set { localRotation = Parent is null ? value : value - Parent.Rotation; Touch(); }
    }

    /// <summary>World scale (product of scales up the hierarchy).</summary>
    public Vector2 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    /// <summary>The object's local x axis in world space (points left when flipped).</summary>
    public Vector2 Right => TransformDirection(Vector2.UnitX);
    /// <summary>The object's local y axis in world space.</summary>
    public Vector2 Up => TransformDirection(Vector2.UnitY);

    /// <summary>Moves by a world offset.</summary>
    public void Translate(Vector2 delta) => Position += delta;

    /// <summary>Local point to world.</summary>
    public Vector2 TransformPoint(Vector2 local)
    {
        var p = ApplyLocal(local);
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    /// <summary>World point to local.</summary>
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p -= localPosition;
        p = Rotate(p, -localRotation);
        return new Vector2(localScale.X == 0 ? 0 : p.X / localScale.X, localScale.Y == 0 ? 0 : p.Y / localScale.Y);
    }

    /// <summary>Local direction (with scale, without translation) to world.</summary>
    public Vector2 TransformDirection(Vector2 local)
    {
        var d = Rotate(local * localScale, localRotation);
        return Parent is null ? d : Parent.TransformDirection(d);
    }

    private Vector2 ApplyLocal(Vector2 p) => Rotate(p * localScale, localRotation) + localPosition;

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        float r = MathHelper.ToRadians(degrees);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own child");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasRoot = Parent is null;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector2.One;
            localScale = new Vector2(parentScale.X == 0 ? 0 : worldScale.X / parentScale.X, parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y);
            localRotation = parent is null ? worldRot : worldRot - parent.Rotation;
            localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        Touch();
        GameObject.OnParentChanged(wasRoot);
    }

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            var kids = t.children;
            for (int i = 0; i < kids.Count; i++)
                if (part.SequenceEqual(kids[i].GameObject.Name)) { next = kids[i]; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>True when this transform is <paramref name="other"/> or one of its descendants.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent) if (t == other) return true;
        return false;
    }

    private void Touch()
    {
        Version++;
        for (int i = 0; i < children.Count; i++) children[i].Touch();
    }
}
