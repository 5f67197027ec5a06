using System.Numerics;
using Raylib_cs;

namespace Ironfield.Engine.Drawing;

/// <summary>The window library's 2D calls the interface is drawn with.</summary>
public enum UiStrokeKind { Fill, Rounded, Outline, RoundedOutline, Picture, Ring, Circle, Text, Clip, Unclip, Place, Unplace }

/// <summary>
/// One 2D call the painter made, with what it was given, so a frame's interface can be drawn again
/// without the game. <see cref="Box"/> is the rectangle (a ring's or circle's centre, a text's place in
/// its corner); <see cref="Numbers"/> holds the call's other figures in the order the call takes them
/// (roundness, segments, thickness; a ring's radii and angles; a text's size and spacing).
/// </summary>
public readonly record struct UiStroke(UiStrokeKind Kind)
{
    public Rectangle Box { get; init; }
    public Rectangle Source { get; init; }
    public Vector4 Numbers { get; init; }
    public Color Color { get; init; }
    public Texture2D Texture { get; init; }
    public Font Font { get; init; }
    /// <summary>A text's UTF-8 bytes, ending in a zero.</summary>
    public byte[]? Text { get; init; }
    /// <summary>The board's placement for <see cref="UiStrokeKind.Place"/>, as OpenGL takes it.</summary>
    public Matrix4x4 Placement { get; init; }
}
