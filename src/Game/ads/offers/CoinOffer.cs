using Engine;
using Engine.UI;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;

namespace GloamKnights.Ads;

/// <summary>
/// The free-coins offer of the game scene: a small ad-marked button under the wallet opens a window offering
/// coins for a rewarded video (<see cref="RewardedMoney"/>).
/// </summary>
public static class CoinOffer
{
    public const int Coins = 50;
    public const string ButtonCaption = "+50", Title = "MONEDAS GRATIS", Message = "Mira un anuncio y gana 50 MONEDAS!", WatchCaption = "VER ANUNCIO!";

    public static RewardedMoney Build(Transform hudCanvas, Transform menus)
    {
        // The window, over the menus and under the pop-ups (its reward says so in one).
        var canvas = UiKit.Canvas("CoinOffer", HudBuilder.MenuOrder + 1, menus);
        var window = UiKit.Stretched("Window", canvas.Transform);
        UiKit.Fill(window, new Color(0x14, 0x0f, 0x1c, 0xb0));
        var offer = window.GameObject.AddComponent<RewardedMoney>();
        offer.quantity = Coins;
        var panel = UiKit.Element("Panel", window.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 300));
        UiKit.Picture(panel, "panel_dark", sliced: true);
        UiKit.Label(UiKit.Element("Title", panel.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -46), new Vector2(560, 48)), Title, TextSize.Body, UiKit.Gold);
        var message = UiKit.Label(UiKit.Element("Message", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(560, 60)), Message, TextSize.Small, UiKit.White);
        message.Wrap = true;
        var watch = UiKit.Button("Watch", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(320, 64), "button_ad", WatchCaption, out _);
        watch.OnClick.AddListener(offer.ShowRewardedAd);
        var close = UiKit.Button("Close", panel.Transform, new Vector2(1, 1), new Vector2(-34, -34), new Vector2(44, 44), "button_red", "X", out _);
        close.OnClick.AddListener(() =>
        {
            window.GameObject.SetActive(false);
            EventSystem.Current?.SetSelectedGameObject(null);
        });
        window.GameObject.SetActive(false);

        // The button under the wallet, far enough below it that the wallet's pop (a quarter bigger) never reaches it.
        var button = UiKit.Button("CoinOfferButton", hudCanvas, new Vector2(1, 1), new Vector2(-76, -168), new Vector2(120, 52), "button_ad", ButtonCaption, out var label);
        UiKit.Size(label, TextSize.Small);
        label.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(14, UiKit.Px / 2);
        var mark = UiKit.Picture(UiKit.Element("AdMark", button.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(6, 0), UiKit.ArtSize("ad_icon")), "ad_icon");
        mark.RaycastTarget = false;
        var display = button.GameObject.AddComponent<AdDisplayButton>();
        display.adDisplay = mark.GameObject;
        // Out of keyboard and pad navigation: the game's own keys must never land on it while playing.
        button.Navigation = new Navigation { Mode = NavigationMode.None };
        button.OnClick.AddListener(() =>
        {
            window.GameObject.SetActive(true);
            EventSystem.Current?.SetSelectedGameObject(watch.GameObject);
        });
        return offer;
    }
}
