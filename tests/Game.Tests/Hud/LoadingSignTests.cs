using Engine;
using GloamKnights.Hud;

namespace Game.Tests.Hud;

/// <summary>Leaving the game for the main menu never shows a blank cover: while the cover is over the screen it
/// carries the loading sign, and the sign's lantern flickers.</summary>
[Collection("Bosses")]
public class LoadingSignTests
{
    [Fact]
    public void From_the_pause_menu_to_the_main_menu_the_cover_shows_a_moving_loading_sign()
    {
        using var scenes = new GameSceneHost();
        scenes.Load("Ingame", 200);
        Menu_Manager.Instance!.Salir();
        int coveredFrames = 0, changes = 0, lastFrame = -1;
        bool reachedMenu = false;
        for (int i = 0; i < 60 * 8; i++)
        {
            scenes.Host.Step();
            reachedMenu |= scenes.Host.Runtime.Scenes.ActiveScene.Name == "MainMenu";
            var cover = scenes.All<OverlayTransition>().FirstOrDefault(c => c.hidesRoomFromEnemies && c.GameObject.ActiveInHierarchy);
            if (cover is null || cover.CurrentY > 100f) continue;   // the screen is not (mostly) covered
            coveredFrames++;
            var sign = cover.GetComponentInChildren<LoadingSign>();
            Assert.True(sign is not null && sign.GameObject.ActiveInHierarchy, $"frame {i}: a cover with no loading sign");
            Assert.Equal(LoadingSign.Caption, sign!.caption!.Value);
            if (sign.Frame != lastFrame) { changes++; lastFrame = sign.Frame; }
        }
        Assert.True(reachedMenu);
        Assert.True(coveredFrames > 60, $"covered for {coveredFrames} frames");
        // The lantern moves all along: a new flame about every seventh of a second.
        Assert.True(changes >= coveredFrames / 60f / LoadingSign.SecondsPerFrame * 0.7f, $"{changes} changes in {coveredFrames} frames");
    }
}
