namespace GloamKnights.Dialogue;

/// <summary>A dialogue as the dialogue box plays it: its lines and its responses, with follow-ups resolved.</summary>
public sealed class DialogueObject_Script
{
    public string name = "";
    public string[] dialogue = Array.Empty<string>();
    public Response_Script[]? responses;

    public string[] Dialogue => dialogue;
    public Response_Script[]? Responses => responses;
    public bool HasResponses => responses is { Length: > 0 };
}
