namespace Engine.UI;

/// <summary>Stacks children top to bottom (or left to right) at their own sizes, with spacing.</summary>
public abstract class StackLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>Stretch children across the other axis to the group's inner size.</summary>
    public bool ExpandAcross { get; set; } = true;

    protected abstract bool Vertical { get; }

    public override void ApplyLayout()
    {
        var kids = CollectChildren();
        var size = RectTransform.Size;
        float pos = Vertical ? Padding.Top : Padding.Left;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            var s = k.Size;
            if (Vertical)
            {
                if (ExpandAcross) s.X = size.X - Padding.Left - Padding.Right;
                Place(k, Padding.Left, pos, s);
                pos += s.Y + Spacing;
            }
            else
            {
                if (ExpandAcross) s.Y = size.Y - Padding.Top - Padding.Bottom;
                Place(k, pos, Padding.Top, s);
                pos += s.X + Spacing;
            }
        }
        if (FitContent)
        {
            if (kids.Count > 0) pos -= Spacing;
            pos += Vertical ? Padding.Bottom : Padding.Right;
            FitAxis(Vertical ? 1 : 0, pos);
        }
    }
}
