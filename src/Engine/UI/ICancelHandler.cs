/*
 * Receives cancel, which is held back in a frame where OnUpdateSelected returns true.
 */
namespace Engine.UI;

public interface ICancelHandler { void OnCancel(); }
