using GloamKnights.Foundation;
using GloamKnights.Foundation.Content;

namespace GloamKnights.Dialogue.Cutscenes;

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
