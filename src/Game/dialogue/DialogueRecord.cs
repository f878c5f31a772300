/*
 * Carries one dialogue from a data file and checks its id, lines and responses;
 * DialogueLibrary.Build turns it into a playable object.
 */
using GloamKnights.Foundation.Content;

namespace GloamKnights.Dialogue;

public sealed class DialogueRecord : IValidatable
{
    public required string Id;
    public required string[] Lines;
    /// <summary>
    /// Null leaves the built dialogue without responses, so it closes after its last line.
    /// </summary>
    public List<ResponseRecord>? Responses;

    public void Validate(DataCheck check)
    {
        check.Defines("dialogue", "id", Id);
        // Text checks only lines that passed RequireText; the third line is named lines[2].
        if (check.Require(Lines.Length > 0, "lines", "must have at least one line"))
            for (int i = 0; i < Lines.Length; i++)
                if (check.RequireText(Lines[i], $"lines[{i}]")) check.Text($"lines[{i}]", Lines[i]);
        check.ValidateEach(Responses, "responses");
    }
}
