using Engine;
using Engine.Animation;

namespace GloamKnights.Accessibility;

/// <summary>Keeps a blinking sprite's blinks (the knight's hurt and revive, a boss's hits and death) shallow while the
/// softened-flashes option is on; follows the option the moment it changes.</summary>
public class FlickerSoftener : Behaviour
{
    public Animator? animator;
    private Action? onChanged;

    public override void OnEnable()
    {
        onChanged ??= Apply;
        AccessibilityOptions.Changed += onChanged;
        Apply();
    }

    public override void OnDisable()
    {
        if (onChanged is not null) AccessibilityOptions.Changed -= onChanged;
    }

    public void Apply()
    {
        if (animator is not null && animator) animator.FlickerDepth = AccessibilityOptions.SoftFlashes ? AccessibilityOptions.SoftenedStrength : 1f;
    }
}
