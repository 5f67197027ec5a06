using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>
/// Marks a menu: the buttons under this object take the keyboard and gamepad focus while it is the topmost
/// menu that may take input. The arrow keys and the d-pad move the focus to the nearest button that way, Tab
/// and Shift+Tab go through the buttons in order, Enter and the pad's A work the focused one, and the
/// pointer gives the focus to the button it moves onto.
/// </summary>
public sealed class FocusGroup : Component
{
    /// <summary>Path (from this object) of the button that takes the focus when the menu comes; empty: the first.</summary>
    public string First = "";

    /// <summary>A button put first by code, ahead of <see cref="First"/>: one the menu made itself (a list entry).</summary>
    public Button? FirstChoice { get; set; }

    internal SceneObject? FirstButton => FirstChoice?.Owner ?? (First.Length == 0 ? null : Owner.FindChild(First));
}
