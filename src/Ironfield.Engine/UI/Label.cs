using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>A line of text on the screen or in the world.</summary>
public sealed class Label : Component
{
    public string Text = "";
    public float FontSize = 28f;
    public Rgba Color = Rgba.White;
}
