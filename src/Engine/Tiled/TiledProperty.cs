using Microsoft.Xna.Framework;

namespace Engine.Tiled;

/// <summary>One custom property. <see cref="Value"/> is a <c>string</c> (string, file), <c>int</c> (int, object id;
/// 0 = no object), <c>double</c> (float), <c>bool</c>, <see cref="Color"/> or <see cref="TiledProperties"/> (class
/// members).</summary>
public sealed record TiledProperty(string Name, TiledPropertyType Type, object Value, string PropertyType = "")
{
    public override string ToString() => $"{Name} ({Type}) = {Value}";
}
