using Engine;
using Engine.Storage;

namespace GloamKnights.Dev;

/// <summary>
/// The storage check scene ("SaveStress"): stores a counter and saves the settings every frame, and stores one of
/// four skins every frame, so a test can kill the process at any moment of a write and check that the settings file
/// and the skin files survive. Nothing is drawn.
/// </summary>
public static class SaveStressScene
{
    public const string Name = "SaveStress";

    /// <summary>The stored key that counts frames across every run in the same data folder.</summary>
    public const string CounterKey = "SaveStressCounter";

    public static void Build(Scene scene)
    {
        _ = scene;
        new GameObject("Save stress").AddComponent<SaveEveryFrame>();
    }

    private sealed class SaveEveryFrame : Behaviour
    {
        private Engine.Rendering.Sprite? skin;

        public override void Update()
        {
            int frame = PlayerPrefs.GetInt(CounterKey) + 1;
            PlayerPrefs.SetInt(CounterKey, frame);
            PlayerPrefs.Save();
            skin ??= Online.SkinDownloader.BlankSkin();
            try { SkinEditor.SkinExporter.ExportToInternal(skin, "STRESS" + frame % 4); }
            catch (IOException e) { Log.Error($"The stress skin was not stored: {e.Message}"); }
        }
    }
}
