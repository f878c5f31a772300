using Engine;
using Engine.Tweening;
using Engine.UI;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.World;

/// <summary>
/// The motion of a stand's or a machine's info panel: it pops in when shown, shakes and flashes its price red on a
/// refused purchase ("CantBuy"), shrinks away at the end ("End"), and in shop mode shows only the buy line.
/// </summary>
public class StandPanel : Behaviour
{
    public const float PopSeconds = 0.2f, ShakeSeconds = 0.3f, ShakePixels = 10f;
    public static readonly Color Refused = new(0xef, 0x8a, 0x48);

    public UiText? price;
    /// <summary>The dismantle line, hidden in shop mode.</summary>
    public GameObject? secondAction;
    public bool shopMode;

    private Color priceColour = Color.White;
    private Vector2 rest;
    private bool restKnown;

    public override void OnEnable()
    {
        var rt = GetComponent<RectTransform>();
        if (!restKnown && rt is not null) { rest = rt.AnchoredPosition; restKnown = true; }
        Tween.Cancel(Transform);
        if (rt is not null) rt.AnchoredPosition = rest;
        Transform.LocalScale = new Vector2(0.6f, 0.6f);
        Tween.ScaleUniform(Transform, 1f, PopSeconds).SetEase(Ease.OutBack).SetIgnoreTimeScale();
        if (price is not null) priceColour = price.Color;
    }

    public void SetShopMode(bool shop)
    {
        shopMode = shop;
        if (secondAction is not null) secondAction.SetActive(!shop);
    }

    public void CantBuy()
    {
        Tween.Cancel(Transform);
        Transform.LocalScale = Vector2.One;
        var rt = GetComponent<RectTransform>();
        if (rt is not null)
        {
            float clock = 0f;
            Tween.To(rt, () => clock, v => { clock = v; rt.AnchoredPosition = rest + new Vector2(ShakePixels * MathF.Sin(v * MathF.Tau * 4) * (1 - v), 0); }, 1f, ShakeSeconds)
                .SetIgnoreTimeScale();
        }
        if (price is not null)
        {
            var p = price;
            var back = priceColour;
            p.Color = Refused;
            float clock = 0f;
            Tween.To(p, () => clock, v => { clock = v; p.Color = v >= 1f ? back : Refused; }, 1f, ShakeSeconds * 2).SetIgnoreTimeScale();
        }
    }

    public void End()
    {
        Tween.Cancel(Transform);
        Tween.ScaleUniform(Transform, 0f, 0.2f).SetEase(Ease.InBack);
    }
}
