using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>
/// How large the screen's interface is drawn: the player's text size, and the smallest it may become in a
/// small window. Both are had only as far as a canvas's layout still fits (<see cref="Canvas.MinWidth"/>,
/// <see cref="Canvas.MinHeight"/>): the interface is scaled as a whole, never the type alone, so nothing overlaps.
/// </summary>
public sealed class UiScale
{
    /// <summary>Window pixels per canvas pixel below which the interface's smaller type gets hard to read, at a display scale of 1 (more pixels at a larger scale).</summary>
    public const float Readable = 0.6f;

    public static readonly IReadOnlyList<int> TextSizes = [100, 125, 150];

    /// <summary>The player's text size as a factor: 1, 1.25 or 1.5.</summary>
    public float TextSize { get; set; } = 1f;

    public static UiScale Of(Runtime runtime)
    {
        if (runtime.GetService<UiScale>() is { } scale) return scale;
        scale = new UiScale();
        runtime.SetService(scale);
        return scale;
    }
}
