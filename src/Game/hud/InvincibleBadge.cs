using Engine;
using Engine.Text;
using Microsoft.Xna.Framework;
using GloamKnights.Accessibility;

namespace GloamKnights.Hud;

/// <summary>The HUD's mark that the invincibility assist is on, under the hearts and the experience bar; hidden
/// while the assist is off, and updated the moment it changes.</summary>
public class InvincibleBadge : Behaviour
{
    public const string Caption = "INVENCIBLE";

    public GameObject? mark;
    private Action? onChanged;

    public bool Shown => mark is not null && mark.ActiveSelf;

    public override void Start()
    {
        onChanged = Refresh;
        AccessibilityOptions.Changed += onChanged;
        Refresh();
    }

    public override void OnDestroy()
    {
        if (onChanged is not null) AccessibilityOptions.Changed -= onChanged;
    }

    public void Refresh()
    {
        if (mark is not null && mark) mark.SetActive(AccessibilityOptions.Invincible);
    }

    /// <summary>Builds the mark on the HUD canvas.</summary>
    public static InvincibleBadge Build(Transform hud)
    {
        var holder = UiKit.Stretched("InvincibleBadge", hud);
        var badge = holder.GameObject.AddComponent<InvincibleBadge>();
        var rt = UiKit.Element("Mark", holder.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(34, -132), new Vector2(260, 30));
        UiKit.Label(rt, Caption, TextSize.Small, UiKit.Gold, HorizontalAlignment.Left);
        badge.mark = rt.GameObject;
        badge.mark.SetActive(AccessibilityOptions.Invincible);
        return badge;
    }
}
