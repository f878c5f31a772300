using Engine;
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

public sealed class DialogueRecord : IValidatable
{
    public required string Id;
    public required string[] Lines;
    public List<ResponseRecord>? Responses;

    public void Validate(DataCheck check)
    {
        check.Defines("dialogue", "id", Id);
        if (check.Require(Lines.Length > 0, "lines", "must have at least one line"))
            for (int i = 0; i < Lines.Length; i++)
                if (check.RequireText(Lines[i], $"lines[{i}]")) check.Text($"lines[{i}]", Lines[i]);
        check.ValidateEach(Responses, "responses");
    }
}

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

/// <summary>One response of a dialogue: the button's text and the follow-up dialogue, or none.</summary>
public sealed class Response_Script
{
    public string responseText = "";
    public DialogueObject_Script? dialogueObject;

    public string ResponseText => responseText;
    public DialogueObject_Script? DialogueObject => dialogueObject;
}

/// <summary>
/// Every dialogue of the content folder by id, read once per run. A file that cannot be used is logged and left out; a
/// response whose follow-up no file defines is logged and ends the conversation instead.
/// </summary>
public static class DialogueLibrary
{
    // One read per run (and again when the content folder changes); without a runtime, read afresh each time.
    private sealed class RunDialogues
    {
        public Dictionary<string, DialogueObject_Script>? Loaded;
        public string? From;
    }

    /// <summary>The dialogue with that id, or null with a warning.</summary>
    public static DialogueObject_Script? Get(string id)
    {
        if (All().TryGetValue(id ?? "", out var d)) return d;
        Log.Warning($"There is no dialogue '{id}' in {DialogueFile.FilePattern}");
        return null;
    }

    /// <summary>Every dialogue by id (read on first use, again when the content folder changes).</summary>
    public static IReadOnlyDictionary<string, DialogueObject_Script> All()
    {
        var run = Runtime.HasCurrent ? Runtime.Current.GetService<RunDialogues>() : null;
        if (run is null)
        {
            run = new RunDialogues();
            if (Runtime.HasCurrent) Runtime.Current.SetService(run);
        }
        if (run.Loaded is null || run.From != ContentRoot.Path)
        {
            run.Loaded = Build(ContentProblems.Shared);
            run.From = ContentRoot.Path;
        }
        return run.Loaded;
    }

    /// <summary>Reads every dialogue file and links the follow-ups.</summary>
    public static Dictionary<string, DialogueObject_Script> Build(ContentProblems problems)
    {
        var records = new List<(string File, DialogueRecord Record)>();
        foreach (var path in DataFile.Expand(DialogueFile.FilePattern))
            if (DataFile.Load<DialogueFile>(path, problems) is { } file)
                foreach (var r in file.Dialogues)
                    if (r is not null) records.Add((path, r));

        var byId = new Dictionary<string, DialogueObject_Script>(StringComparer.Ordinal);
        foreach (var (path, r) in records)
        {
            if (string.IsNullOrEmpty(r.Id) || byId.ContainsKey(r.Id)) continue; // the file check reports both
            byId[r.Id] = new DialogueObject_Script { name = r.Id, dialogue = r.Lines };
        }
        foreach (var (path, r) in records)
        {
            if (r.Responses is null || !byId.TryGetValue(r.Id, out var d) || d.responses is not null) continue;
            var responses = new List<Response_Script>();
            foreach (var resp in r.Responses)
            {
                if (resp is null) continue;
                DialogueObject_Script? next = null;
                if (!string.IsNullOrEmpty(resp.Next) && !byId.TryGetValue(resp.Next, out next))
                    Log.Warning($"{path}: dialogue '{r.Id}': the response \"{resp.Text}\" leads to '{resp.Next}', which no dialogue file defines; it ends the conversation");
                responses.Add(new Response_Script { responseText = resp.Text, dialogueObject = next });
            }
            d.responses = responses.ToArray();
        }
        return byId;
    }
}
