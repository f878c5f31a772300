namespace Engine.UI;

/// <summary>Editing keys a text field reads by state.</summary>
public enum UiKey { Backspace, Delete, Left, Right, Home, End, Enter }
