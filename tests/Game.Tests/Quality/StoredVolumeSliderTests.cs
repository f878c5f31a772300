/*
 * Checks that the volumes kept in the preferences reach the pause menu's sliders, by storing two
 * values, building the real game scene and opening the menu through its own pause call.
 */
using Engine;
using Engine.Hosting;
using Engine.Storage;
using Game.Tests.Enemies;
using Game.Tests.SkinEditor;
using GloamKnights.Hud.Audio;
using GloamKnights.Foundation;
using GloamKnights.Hud;
using GloamKnights.Player;
using GloamKnights.Scenes;

namespace Game.Tests.Quality;

/// <summary>The pause menu's volume sliders, hidden when the game scene starts, show the stored volumes when opened.</summary>
public sealed class StoredVolumeSliderTests : IDisposable
{
    private readonly HeadlessHost host;

    public StoredVolumeSliderTests()
    {
        EnemyRoom.ForgetEarlierRooms();
        Log.ToConsole = false;
        PlayerPrefs.Initialize(null);
        host = new HeadlessHost(1f / 60f, 11);
    }

    public void Dispose()
    {
        EditorSceneCleanup.Close(host);
        PlayerPrefs.Initialize(null);
    }

    [Fact]
    public void Opening_the_pause_menu_shows_the_stored_volumes_and_keeps_them()
    {
        // Stored before the scene loads, and unequal, so that sliders swapped between music and
        // effects would fail the check.
        PlayerPrefs.SetFloat(StoredKeys.MusicVolume, 0.3f);
        PlayerPrefs.SetFloat(StoredKeys.SfxVolume, 0.1f);
        host.LoadScene(IngameScene.Name, IngameScene.Build);
        host.StepSeconds(2.5f);   // past the opening cover, under which no key pauses

        GameObject.FindObjectOfType<Menu_Manager>()!.PauseFunction();
        host.Step(3);

        var sliders = VolumeSliders.instance!;
        Assert.Equal((0.3f, 0.1f), (sliders.GetMusicValue(), sliders.GetSfxValue()));
        // Reading the preferences again catches a slider that writes its own starting value over
        // the stored one when the menu opens.
        Assert.Equal((0.3f, 0.1f), (PlayerPrefs.GetFloat(StoredKeys.MusicVolume), PlayerPrefs.GetFloat(StoredKeys.SfxVolume)));
    }
}
