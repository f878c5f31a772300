namespace Engine.UI;

/// <summary>Called on the drag target when a press begins, before any drag; may switch the threshold off.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
