/*
 * Receives navigation as an AxisEventData, except in frames where OnUpdateSelected returns true.
 */
namespace Engine.UI;

public interface IMoveHandler { void OnMove(AxisEventData e); }
