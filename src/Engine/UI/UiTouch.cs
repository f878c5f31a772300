using Microsoft.Xna.Framework;

namespace Engine.UI;

/// <summary>One touch as the interface sees it.</summary>
public readonly record struct UiTouch(int Id, Vector2 Position, bool Pressed);
