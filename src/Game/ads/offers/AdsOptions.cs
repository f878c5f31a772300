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
    /// wide; returns its two controls in navigation order.</summary>
    public static (AdsOptions options, Selectable[] controls) Build(Transform panel, float y, float width = 620)
    {
        // The caption on the left takes what the two buttons on the right leave.
        const float height = 44, privacyWidth = 184, toggleWidth = 80, gap = 8, inset = 12;
        float captionWidth = width - inset - toggleWidth - privacyWidth - 2 * gap;
        var row = UiKit.Element("AdsOptions", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(width, height));
        var options = row.GameObject.AddComponent<AdsOptions>();
        UiKit.Label(UiKit.Element("Label", row.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(inset, 0), new Vector2(captionWidth, 40)), NetworkAdsSwitch.Caption, TextSize.Small, UiKit.Bone, HorizontalAlignment.Left);
        options.toggle = UiKit.Button("Toggle", row.Transform, new Vector2(1, 0.5f), new Vector2(-privacyWidth - gap - toggleWidth / 2, 0), new Vector2(toggleWidth, height), "button", OnCaption, out var label);
        UiKit.Size(label, TextSize.Small);
        options.toggleLabel = label;
        options.toggle.OnClick.AddListener(options.Flip);
        var privacy = UiKit.Button("Privacy", row.Transform, new Vector2(1, 0.5f), new Vector2(-privacyWidth / 2, 0), new Vector2(privacyWidth, height), "button", PrivacyCaption, out var privacyLabel);
        privacy.OnClick.AddListener(PrivacyPolicy);
        options.Show();
        return (options, new Selectable[] { options.toggle, privacy });
    }
}
