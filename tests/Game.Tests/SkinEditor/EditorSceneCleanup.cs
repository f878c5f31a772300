using Engine;
using Engine.Hosting;
using GloamKnights.Hud.Audio;

namespace Game.Tests.SkinEditor;

internal static class EditorSceneCleanup
{
    /// <summary>Ends a test's editor: the run-long sound services go and an empty scene replaces the editor, so the
    /// next test's managers claim their slots afresh.</summary>
    public static void Close(HeadlessHost host)
    {
        foreach (var survivor in new Component?[] { Volume_Manager.Instance, PlayerSoundBank.Instance })
            if (survivor is not null) EngineObject.Destroy(survivor.GameObject);
        Time.TimeScale = 1f;
        host.LoadScene("empty", _ => { });
        host.Step();
    }
}
