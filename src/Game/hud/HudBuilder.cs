using GloamKnights.Foundation;
using Engine;
using Engine.Rendering;
using Engine.UI;
using GloamKnights.Hud.Audio;
using GloamKnights.Foundation.Content;

namespace GloamKnights.Hud;

/// <summary>
/// Everything the game scene shows over the world and every menu it opens: the wallet, pop-ups, the death and pause
/// menus, the screen effects and the scene's music. One call from the scene builder.
/// </summary>
public static class HudBuilder
{
    /// <summary>Canvas order: the HUD under the menus, the menus under pop-ups, the cover over those, a test ad over everything.</summary>
    public const int HudOrder = 10, MenuOrder = 20, PopUpOrder = 30, CoverOrder = 40, AdOrder = 50;

    public const string WorldMusic = "world1Theme";

    /// <summary>The main HUD canvas, where other features (hearts, experience) may hang their pieces.</summary>
    public static Canvas? HudCanvas { get; private set; }
    static HudBuilder() => Singleton.ClearWhenRunEnds(() => HudCanvas = null);

    public static void Build(Camera camera, string music = WorldMusic)
    {
        AudioServices.Ensure();
        Ads.AdsManagement.EnsureService();
        UiKit.EventSystem();
        BuildMusic(music);

        var hud = UiKit.Canvas("HUD", HudOrder);
        HudCanvas = hud;
        WalletBuilder.Build(hud.Transform);
        InvincibleBadge.Build(hud.Transform);
        World.DoorRefusalHint.Build();

        var menus = new GameObject("Menus");
        MenuBuilders.ScreenEffects(menus.Transform, camera);
        MenuBuilders.PauseMenu(menus.Transform);
        MenuBuilders.DeathMenu(menus.Transform);
        MenuBuilders.PopUp(menus.Transform);
        Ads.CoinOffer.Build(hud.Transform, menus.Transform);
        menus.AddComponent<SaveProblemNotice>();
    }

    /// <summary>The scene's music manager, starting <paramref name="track"/> (a name from the music library).</summary>
    public static Audio_Manager BuildMusic(string track)
    {
        var go = new GameObject("Music");
        var manager = go.AddComponent<Audio_Manager>();
        manager.silenceMusic = GameClips.Music(Audio_Manager.SilenceTrack);
        manager.startMusic = GameClips.Music(track);
        return manager;
    }
}
