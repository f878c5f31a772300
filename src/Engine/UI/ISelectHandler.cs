/*
 * Told when the selection is gained, which for an InputField is separate from editing.
 */
namespace Engine.UI;

public interface ISelectHandler { void OnSelect(); }
