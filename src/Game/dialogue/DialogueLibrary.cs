using Engine;
using GloamKnights.Foundation.Content;

namespace GloamKnights.Dialogue;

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
