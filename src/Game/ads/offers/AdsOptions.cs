using Engine;
using Engine.Text;
using Engine.UI;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Ads;

/// <summary>
/// The ads row of an options panel: the switch for network ads (kept in the stored settings; the studio's own
/// trailers still play) and the link to the studio's privacy page.
/// </summary>
public class AdsOptions : Behaviour
{
    public const string OnCaption = "SÍ", OffCaption = "NO", PrivacyCaption = "PRIVACIDAD";

    public Button? toggle;
    public UiText? toggleLabel;

    public override void OnEnable() => Show();

    /// <summary>The switch's button: flips network ads.</summary>
    public void Flip()
    {
        NetworkAdsSwitch.Set(!NetworkAdsSwitch.NetworkAdsAllowed);
        Show();
    }

    private void Show()
    {
        if (toggleLabel is not null) toggleLabel.Value = NetworkAdsSwitch.NetworkAdsAllowed ? OnCaption : OffCaption;
    }

    public static void PrivacyPolicy() => AdsManagement.Instance?.PrivacyPolicy();

    /// <summary>Builds the row at <paramref name="y"/> under the top of <paramref name="panel"/>, <paramref name="width"/>
    /// wide with captions at <paramref name="fontScale"/>; returns its two controls in navigation order.</summary>
    public static (AdsOptions options, Selectable[] controls) Build(Transform panel, float y, float width = 460, int fontScale = 1)
    {
        float height = 20 + 12 * fontScale, privacyWidth = 70 + 60 * fontScale;
        var row = UiKit.Element("AdsOptions", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(width, height));
        var options = row.GameObject.AddComponent<AdsOptions>();
        UiKit.Label(UiKit.Element("Label", row.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(fontScale * 12, 0), new Vector2(width * 0.45f, 40)), NetworkAdsSwitch.Caption, fontScale, UiKit.Bone, HorizontalAlignment.Left);
        options.toggle = UiKit.Button("Toggle", row.Transform, new Vector2(0.5f, 0.5f), new Vector2(width * 0.08f, 0), new Vector2(80, height), "button", OnCaption, out var label);
        label.FontScale = 2;
        options.toggleLabel = label;
        options.toggle.OnClick.AddListener(options.Flip);
        var privacy = UiKit.Button("Privacy", row.Transform, new Vector2(1, 0.5f), new Vector2(-privacyWidth / 2, 0), new Vector2(privacyWidth, height), "button", PrivacyCaption, out var privacyLabel);
        privacyLabel.FontScale = fontScale;
        privacy.OnClick.AddListener(PrivacyPolicy);
        options.Show();
        return (options, new Selectable[] { options.toggle, privacy });
    }
}
