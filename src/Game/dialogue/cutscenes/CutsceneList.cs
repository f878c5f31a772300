using GloamKnights.Foundation.Content;

namespace GloamKnights.Dialogue.Cutscenes;

/// <summary>
/// The story cutscenes (<c>data/cutscenes.json</c>): for each kind, its steps (a picture and a caption typed under
/// it), the music it plays, the length of its fades and the scene it leads to.
/// </summary>
[DataFile(FilePath)]
public sealed class CutsceneList : IValidatable
{
    public const string FilePath = "data/cutscenes.json";
    /// <summary>The sprite sheet of the cutscene pictures.</summary>
    public const string Sheet = "sprites/cutscenes.json";

    public required List<CutsceneRecord> Cutscenes { get; init; }

    public void Validate(DataCheck check)
    {
        check.ValidateEach(Cutscenes, "cutscenes");
        for (int i = 0; i < Cutscenes.Count; i++)
            for (int j = 0; j < i; j++)
                if (Cutscenes[i] is { } a && Cutscenes[j] is { } b && a.CutType == b.CutType)
                    check.Problem($"cutscenes[{i}].cutType", $"{a.CutType} is already cutscenes[{j}]; only the first would ever play");
    }

    /// <summary>The list, or null (logged, with the file and field) when the file cannot be used.</summary>
    public static CutsceneList? Load(ContentProblems? problems = null) => DataFile.Load<CutsceneList>(FilePath, problems);

    /// <summary>The cutscene of that kind, or null.</summary>
    public CutsceneRecord? Of(CutsceneType type) => Cutscenes.Find(c => c?.CutType == type);
}
