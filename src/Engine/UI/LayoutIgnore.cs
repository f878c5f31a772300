namespace Engine.UI;

/// <summary>Marks a child that layout groups leave where it is.</summary>
public sealed class LayoutIgnore : Component { }
