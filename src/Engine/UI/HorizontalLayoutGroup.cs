/*
 * Stacks along the horizontal axis by answering false to the base class's Vertical.
 */
namespace Engine.UI;

public sealed class HorizontalLayoutGroup : StackLayoutGroup { protected override bool Vertical => false; }
