/*
 * Turns the controls found for one action binding into a single value, with its magnitude and the
 * control that drove it. A plain binding takes the control with the largest processed magnitude. A
 * composite first reduces its controls to one strength per part, then combines the parts as its
 * type demands and runs the binding's own processors on the outcome. Evaluate keeps no state
 * between calls, but it relies on Controls and PartOf being filled in parallel.
 */
using Microsoft.Xna.Framework;

namespace Engine.Input;

internal enum CompositeType : byte { None, Vector2, Axis, OneModifier }

internal struct BoundControl
{
    public InputControl Control;
    public Processor[] Processors;
}

/// <summary>A binding of an enabled action with its controls found; rebuilt when devices or masks change.</summary>
internal sealed class ResolvedBinding
{
    public int BindingIndex;
    public CompositeType Composite;
    public CompositeMode Mode = CompositeMode.DigitalNormalized;
    public WhichSideWins SideWins = WhichSideWins.Neither;
    public float MinValue = -1, MaxValue = 1;
    public Processor[] Processors = Array.Empty<Processor>();
    public BoundControl[] Controls = Array.Empty<BoundControl>();
    /// <summary>For composites: the part of each entry of <see cref="Controls"/> (index into the part names).</summary>
    public byte[] PartOf = Array.Empty<byte>();

    /// <summary>
    /// Order matters here: Evaluate reads the parts by these indices, so up is 0 and right is 3.
    /// </summary>
    public static readonly string[] VectorParts = { "up", "down", "left", "right" };
    public static readonly string[] AxisParts = { "negative", "positive" };
    public static readonly string[] ModifierParts = { "modifier", "button" };

    public bool Contains(InputControl c)
    {
        for (int i = 0; i < Controls.Length; i++) if (Controls[i].Control == c) return true;
        return false;
    }

    /// <summary>The binding's value now: the strongest of its controls, or the composite of its parts.</summary>
    public void Evaluate(float pressPoint, out Vector2 value, out float magnitude, out bool isVector, out InputControl? control)
    {
        value = Vector2.Zero; magnitude = 0; control = null;
        if (Composite == CompositeType.None)
        {
            isVector = false;
            for (int i = 0; i < Controls.Length; i++)
            {
                var b = Controls[i];
                bool vec = b.Control.Type == InputControlType.Vector2;
                var v = NameAndParameters.Apply(b.Processors, b.Control.value, vec);
                float m = vec ? v.Length() : MathF.Abs(v.X);
                // The null test lets the first control win even at rest, so isVector and control
                // are set whenever there is a control; on a tie the earlier one stays.
                if (control is null || m > magnitude) { value = v; magnitude = m; control = b.Control; isVector = vec; }
            }
            return;
        }

        // Composite: strongest actuation per part.
        Span<float> parts = stackalloc float[4];
        parts.Clear();
        float bestPart = -1;
        for (int i = 0; i < Controls.Length; i++)
        {
            var b = Controls[i];
            var v = NameAndParameters.Apply(b.Processors, b.Control.value, b.Control.Type == InputControlType.Vector2);
            // Negative scalars count as zero, since a part only has a strength; its direction
            // comes from the part's index.
            float a = b.Control.Type == InputControlType.Vector2 ? v.Length() : MathF.Max(0, v.X);
            int p = PartOf[i];
            if (a > parts[p]) parts[p] = a;
            if (a > bestPart) { bestPart = a; control = b.Control; }
        }
        switch (Composite)
        {
            case CompositeType.Vector2:
            {
                isVector = true;
                // Digital modes turn each part into 0 or 1 before subtracting, so opposite parts
                // that are both pressed cancel.
                if (Mode != CompositeMode.Analog)
                    for (int p = 0; p < 4; p++) parts[p] = parts[p] >= pressPoint ? 1 : 0;
                value = new Vector2(parts[3] - parts[2], parts[0] - parts[1]);
                // Up and right together give (1, 1), scaled here to about (0.71, 0.71); the zero
                // check avoids dividing by a zero length.
                if (Mode == CompositeMode.DigitalNormalized && value != Vector2.Zero) value.Normalize();
                value = NameAndParameters.Apply(Processors, value, true);
                magnitude = value.Length();
                break;
            }
            case CompositeType.Axis:
            {
                isVector = false;
                float neg = parts[0], pos = parts[1];
                float x;
                if (neg > 0 && pos > 0)
                    x = SideWins switch { WhichSideWins.Positive => pos, WhichSideWins.Negative => -neg, _ => 0 };
                else x = pos - neg;
                // Each side scales by its own limit: with MinValue -2, an x of -0.5 becomes -1.
                x = x >= 0 ? x * MaxValue : x * -MinValue;
                value = NameAndParameters.Apply(Processors, new Vector2(x, 0), false);
                magnitude = MathF.Abs(value.X);
                break;
            }
            default: // OneModifier: the button counts only while the modifier is held
            {
                isVector = false;
                float x = parts[0] >= pressPoint ? parts[1] : 0;
                value = NameAndParameters.Apply(Processors, new Vector2(x, 0), false);
                magnitude = MathF.Abs(value.X);
                break;
            }
        }
        // Unlike a plain binding, a composite at rest names no control.
        if (magnitude == 0) control = null;
    }
}
