using Engine;

namespace GloamKnights.Dialogue.Cutscenes;

/// <summary>Shows the cutscene that was asked for: every cutscene object off, then the first of the asked kind on.</summary>
public class CutsceneChooser : Behaviour
{
    public struct Cutscene
    {
        public CutsceneType cutType;
        public GameObject? cutscene;
    }

    public Cutscene[] cutscenes = Array.Empty<Cutscene>();

    public override void OnEnable()
    {
        foreach (var c in cutscenes) c.cutscene?.SetActive(false);
        foreach (var c in cutscenes)
        {
            if (c.cutType != CutsceneCaller.cutsceneType || c.cutscene is null) continue;
            c.cutscene.SetActive(true);
            return;
        }
        Log.Warning($"There is no {CutsceneCaller.cutsceneType} cutscene in this scene");
    }
}
