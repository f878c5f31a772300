/*
 * Receives submit while selected; an InputField starts editing on it unless already focused.
 */
namespace Engine.UI;

public interface ISubmitHandler { void OnSubmit(); }
