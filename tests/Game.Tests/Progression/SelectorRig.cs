using Engine;
using Engine.Rendering;
using Engine.Storage;
using Game.Tests.Hud;
using GloamKnights.Foundation;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;
using GloamKnights.Player;
using GloamKnights.Progression;
using Microsoft.Xna.Framework;

namespace Game.Tests.Progression;

/// <summary>A game scene's worth of pieces for the selectors: the knight, the camera on its anchor, the wallet, the
/// pop-ups and the pause menu, and both selectors as the game builds them. Skin files go to a folder of its own.</summary>
internal sealed class SelectorRig : IDisposable
{
    public readonly HudHost H;
    private readonly TestDataFolder data;
    public string Folder => data.Path;
    public Player_Controller Player = null!;
    public Camera Camera = null!;
    public Transform Anchor = null!;
    public CoinHud_Script Wallet = null!;
    public Skin_Manager Skins = null!;
    public PetManager Pets = null!;

    public SelectorRig(Action? beforeScene = null, int coins = 0, int gems = 0)
    {
        H = new HudHost();
        data = new TestDataFolder("selectors");
        PlayerPrefs.SetInt(StoredKeys.PlayerCoins, coins);
        PlayerPrefs.SetInt(StoredKeys.PlayerGems, gems);
        beforeScene?.Invoke();
        H.Scene(() =>
        {
            var rt = Runtime.Current;
            GameLayers.Name();
            TemplateCatalog.RegisterAll(rt.Templates);
            Player = rt.Templates.Instantiate(PlayerTemplates.PlayerTemplate, Vector2.Zero)!.GetComponent<Player_Controller>()!;
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            Camera = cam.AddComponent<Camera>();
            Camera.OrthographicSize = Skin_Manager.NormalSize;
            Anchor = new GameObject("CameraAnchor").Transform;
            Camera.FollowTarget = Anchor;
            UiKit.EventSystem();
            var hud = UiKit.Canvas("HUD", HudBuilder.HudOrder);
            Wallet = WalletBuilder.Build(hud.Transform);
            var menus = new GameObject("Menus");
            MenuBuilders.PauseMenu(menus.Transform);
            MenuBuilders.PopUp(menus.Transform);
            Skins = SelectorBuilder.Skins(menus.Transform, Camera);
            Pets = SelectorBuilder.Pets(menus.Transform, Camera);
        });
        H.Step(2);
    }

    /// <summary>Steps frames until the stored skins (read on a worker) have all joined the catalogue.</summary>
    public static void WaitForStoredSkins(SelectorRig rig)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!rig.Skins.StoredSkinsRead)
        {
            Assert.True(clock.Elapsed.TotalSeconds < 30, "the stored skins never finished arriving");
            rig.H.Step();
            Thread.Sleep(1);
        }
        rig.H.Step();
    }

    public void Dispose()
    {
        H.Dispose();
        data.Dispose();
    }
}
