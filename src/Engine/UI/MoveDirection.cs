namespace Engine.UI;

/// <summary>Which way a navigation move goes.</summary>
public enum MoveDirection { None, Left, Up, Right, Down }
