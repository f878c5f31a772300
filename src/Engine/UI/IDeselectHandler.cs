/*
 * Told when the selection is lost; InputField ends its editing in OnDeselect.
 */
namespace Engine.UI;

public interface IDeselectHandler { void OnDeselect(); }
