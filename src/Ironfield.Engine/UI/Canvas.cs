using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.UI;

/// <summary>
/// The root of a user interface. On the screen it is laid out at a reference size scaled to fit the
/// window, so a HUD designed for 1280 x 720 keeps its proportions at any window size; in the world
/// it is a flat board at its object's placement (a bar above a vehicle), <see cref="PixelsPerUnit"/> canvas
/// pixels to a world unit, sized by its own <see cref="UiRect"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    public float ReferenceWidth = 1280f;
    public float ReferenceHeight = 720f;

    /// <summary>Screen canvases draw in rising order, over the 3D view.</summary>
    public int Order;

    public bool WorldSpace;
    public float PixelsPerUnit = 100f;
    /// <summary>A board is not drawn for a view nearer to it than this (0: always drawn), where it would fill the picture.</summary>
    public float HideNearer;

    protected internal override void Activated() => UiWorld.Of(Runtime).Add(this);
    protected internal override void Deactivated() => UiWorld.Of(Runtime).Remove(this);

    /// <summary>
    /// The smallest box, in canvas pixels, in which this canvas's layout still holds without overlap; 0: the
    /// reference size. A canvas that can be laid out smaller can be drawn larger: for the player's text size,
    /// and in a small window so that its type stays readable.
    /// </summary>
    public float MinWidth;
    public float MinHeight;

    /// <summary>Canvas pixels per window pixel's worth: the factor from this canvas to the window.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        float fit = MathF.Min(screenWidth / MathF.Max(1f, ReferenceWidth), screenHeight / MathF.Max(1f, ReferenceHeight));
        float textSize = IsAttached ? UiScale.Of(Runtime).TextSize : 1f;
        // Type is readable by its size on the display, so a display's smaller pixels need more of them.
        float display = IsAttached && Runtime.GetService<IScreen>() is { } screen ? screen.Scale : 1f;
        float wanted = MathF.Max(fit * textSize, UiScale.Readable * display);
        float room = MathF.Min(screenWidth / MathF.Max(1f, MinWidth > 0f ? MinWidth : ReferenceWidth),
            screenHeight / MathF.Max(1f, MinHeight > 0f ? MinHeight : ReferenceHeight));
        return MathF.Max(1e-3f, MathF.Max(fit, MathF.Min(wanted, room)));
    }
}
