/*
 * Fixes the Vertical switch of StackLayoutGroup to true and inherits all other behaviour.
 */
namespace Engine.UI;

public sealed class VerticalLayoutGroup : StackLayoutGroup { protected override bool Vertical => true; }
