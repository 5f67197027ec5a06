using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>Stacks the active children top to bottom across the full width, each at its preferred height.</summary>
public sealed class VerticalLayout : Component
{
    public float Spacing;
    public float Padding;
}

/// <summary>The height (and width, where a layout asks) a child would like inside a layout.</summary>
public sealed class LayoutSize : Component
{
    public float PreferredHeight = 100f;
    public float PreferredWidth = -1f;
}

/// <summary>
/// A viewport that shows part of a taller <see cref="Content"/> and scrolls it with the wheel or a drag.
/// The scroll is the content's local position y (0 at the top, growing as it moves up).
/// </summary>
public sealed class ScrollList : Component
{
    public SceneObject? Content;

    /// <summary>Canvas pixels per wheel notch.</summary>
    public float WheelStep = 60f;

    public float Scroll => Content?.LocalPosition.Y ?? 0f;

    /// <summary>Moves the content by <paramref name="delta"/> canvas pixels, kept between the top and the end.</summary>
    public void ScrollBy(float delta, float viewportHeight, float contentHeight)
    {
        if (Content is null) return;
        float limit = MathF.Max(0f, contentHeight - viewportHeight);
        var p = Content.LocalPosition;
        Content.LocalPosition = new Vector3(p.X, Math.Clamp(p.Y + delta, 0f, limit), p.Z);
    }
}

/// <summary>A turning ring that says "wait".</summary>
public sealed class Spinner : Component
{
    public Rgba Color = Rgba.White;
    public float DegreesPerSecond = 300f;
    public float Thickness = 8f;
}
