using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>A line of text on the screen or in the world, placed in its object's rectangle.</summary>
public sealed class Label : Component
{
    public string Text = "";
    public float FontSize = 28f;
    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.Left;

    /// <summary>Drop shadow under the glyphs, for text over a busy picture; clear for none.</summary>
    public Rgba Shadow = new(0f, 0f, 0f, 0.55f);

    /// <summary>A glyph used as a mark (a radar's blip) rather than a caption to be read: what must keep off captions may cover it.</summary>
    public bool IsMark;
}
