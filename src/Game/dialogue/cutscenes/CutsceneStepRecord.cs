using GloamKnights.Foundation.Content;

namespace GloamKnights.Dialogue.Cutscenes;

/// <summary>One picture of a cutscene with the caption typed under it.</summary>
public sealed class CutsceneStepRecord : IValidatable
{
    public required string Text;
    public required string Image;

    public void Validate(DataCheck check)
    {
        check.Text("text", Text);
        if (check.RequireText(Image, "image")) check.Frame("image", CutsceneList.Sheet, Image);
    }
}
