namespace GloamKnights.Dialogue;

/// <summary>One response of a dialogue: the button's text and the follow-up dialogue, or none.</summary>
public sealed class Response_Script
{
    public string responseText = "";
    public DialogueObject_Script? dialogueObject;

    public string ResponseText => responseText;
    public DialogueObject_Script? DialogueObject => dialogueObject;
}
