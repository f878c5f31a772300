using Engine;
using Engine.Storage;

namespace GloamKnights.Dev;

/// <summary>
/// The storage check scene ("SaveStress"): stores a counter and saves the settings every frame, so a test can kill
/// the process at any moment of a write and check that the settings file survives. Nothing is drawn.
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
        public override void Update()
        {
            PlayerPrefs.SetInt(CounterKey, PlayerPrefs.GetInt(CounterKey) + 1);
            PlayerPrefs.Save();
        }
    }
}
