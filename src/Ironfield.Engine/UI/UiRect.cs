using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>
/// Where a widget sits inside its parent, in canvas pixels with y up. The anchors are fractions of the
/// parent's rectangle from its bottom-left corner; where they meet, <see cref="Size"/> is the size, and
/// where they spread, it is added to the span between them. The object's local position moves the
/// pivot from its anchored place, and its local scale scales it (and its children) about the pivot.
/// An object under a canvas without one fills its parent.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Size = new(100f, 100f);
}

/// <summary>A rectangle in canvas pixels, y down from the canvas' top-left corner.</summary>
public readonly record struct UiBox(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Center => new(X + W / 2f, Y + H / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public UiBox Intersect(UiBox o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Bottom, o.Bottom);
        return new UiBox(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
