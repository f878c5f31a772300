namespace Engine.UI;

/// <summary>Called every frame on the selected object (text fields read typing here). Returning true keeps this
/// frame's navigation, submit and cancel from being sent (the control used the keys itself).</summary>
public interface IUpdateSelectedHandler { bool OnUpdateSelected(IUiInput input); }
