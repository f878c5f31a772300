using GloamKnights.Foundation.Content;

namespace GloamKnights.Dialogue;

/// <summary>
/// A file of dialogues (<c>dialogues/*.json</c>), usually one per character: each dialogue has an id, its lines in
/// order and, optionally, responses the player picks from, each of which may lead to a follow-up dialogue by id (in
/// any dialogue file).
/// </summary>
[DataFile(FilePattern)]
public sealed class DialogueFile : IValidatable
{
    public const string FilePattern = "dialogues/*.json";

    public required List<DialogueRecord> Dialogues { get; init; }

    public void Validate(DataCheck check) => check.ValidateEach(Dialogues, "dialogues");
}
