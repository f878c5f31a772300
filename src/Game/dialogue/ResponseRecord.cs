using GloamKnights.Foundation.Content;

namespace GloamKnights.Dialogue;

/// <summary>A response button: its text and the dialogue it leads to (none ends the conversation).</summary>
public sealed class ResponseRecord : IValidatable
{
    public required string Text;
    public string? Next;

    public void Validate(DataCheck check)
    {
        if (check.RequireText(Text, "text")) check.Text("text", Text);
        check.Refers("dialogue", "next", Next);
    }
}
