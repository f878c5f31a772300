/*
 * Builds the achievement banner on a canvas of its own and gives its manager the panel, picture,
 * name label, two resting heights and achievement list. The banner starts above the screen and
 * inactive, while the manager sits on the canvas and stays active.
 */
using Engine;
using Engine.Text;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;

namespace GloamKnights.Progression;

/// <summary>The achievement banner at the top of the screen and its manager, over the menus and pop-ups.</summary>
public static class AchievementBannerBuilder
{
    public const string Caption = "¡LOGRO CONSEGUIDO!";
    public const int BannerOrder = HudBuilder.PopUpOrder + 1;
    /// <summary>
    /// Offsets of the banner's top edge from the top of the screen. At 150 the 120-high banner ends
    /// 30 above the screen; at -16 it hangs 16 below the edge.
    /// </summary>
    public const float HiddenY = 150f, ShownY = -16f;

    public static Achievement_Manager Build(Transform parent)
    {
        var canvas = UiKit.Canvas("Achievements", BannerOrder, parent);
        var manager = canvas.GameObject.AddComponent<Achievement_Manager>();
        var banner = UiKit.Element("Banner", canvas.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, HiddenY), new Vector2(600, 120));
        // The banner lies over the menus, so it must let clicks through to them.
        UiKit.Picture(banner, "panel", sliced: true).RaycastTarget = false;
        var picture = UiKit.Element("Picture", banner.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(16 * 5, 16 * 5));
        manager.imageUI = UiKit.Fill(picture, Color.White);
        manager.imageUI.RaycastTarget = false;
        UiKit.Label(UiKit.Element("Caption", banner.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(120, -18), new Vector2(460, 28)), Caption, TextSize.Small, UiKit.Gold, HorizontalAlignment.Left);
        manager.nameUI = UiKit.Label(UiKit.Element("Name", banner.Transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(120, 24), new Vector2(460, 40)), "", TextSize.Small, UiKit.White, HorizontalAlignment.Left);
        manager.achievementPanel = banner;
        manager.upYpos = HiddenY;
        manager.downYpos = ShownY;
        manager.achievementList = LogrosObjeto.FromContent();
        banner.GameObject.SetActive(false);
        return manager;
    }
}
