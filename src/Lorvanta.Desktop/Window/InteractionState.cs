using Lorvanta.Engine;

namespace Lorvanta.Desktop.Window;

/// <summary>Which node the pointer is over, which one is held down, and which input field has the keyboard.</summary>
internal sealed class InteractionState
{
    public Node? Hovered { get; set; }
    public Node? Pressed { get; set; }
    public Node? Focused { get; set; }

    /// <summary>The field the player left with Enter or Escape; it is not focused again by itself while it stays shown.</summary>
    public Node? Unfocused { get; set; }
    public bool CaretVisible { get; set; }
}
