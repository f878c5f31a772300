using GloamKnights.Foundation;
using GloamKnights.Foundation.Content;

namespace GloamKnights.Dialogue.Cutscenes;

/// <summary>The story cutscenes.</summary>
public enum CutsceneType { Intro = 0, Outro = 1 }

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

public sealed class CutsceneRecord : IValidatable
{
    public const float MaxFadeDuration = 5f;

    public CutsceneType CutType;
    public required List<CutsceneStepRecord> Steps;
    /// <summary>The music track it plays (a name <see cref="MusicLibrary"/> knows).</summary>
    public string Music = MusicLibrary.CutsceneTheme;
    /// <summary>Seconds of every fade of pictures and captions.</summary>
    public float FadeDuration = 1f;
    /// <summary>The scene loaded at the end: a game scene's name, or its build number ("0" is the title screen).</summary>
    public required string NextScene;

    public void Validate(DataCheck check)
    {
        check.ValidateEach(Steps, "steps");
        check.Music("music", Music);
        check.RequireRange(FadeDuration, 0f, MaxFadeDuration, "fadeDuration");
        if (check.RequireText(NextScene, "nextScene"))
            check.Require(GameScenes.Resolve(NextScene) is not null, "nextScene", $"'{NextScene}' is not a scene of the game");
    }
}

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
