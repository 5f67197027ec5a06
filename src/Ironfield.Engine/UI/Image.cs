using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>A picture or a plain coloured panel filling its object's rectangle.</summary>
public sealed class Image : Component
{
    /// <summary>The picture, or null for a plain panel of <see cref="Color"/>.</summary>
    public Sprite? Sprite;

    /// <summary>Tint of the picture, or the panel's colour.</summary>
    public Rgba Color = Rgba.White;

    /// <summary>Corner radius in canvas pixels; half the shorter side makes a pill or a disc.</summary>
    public float Corner;

    /// <summary>A thin rim in this colour; clear for none.</summary>
    public Rgba Border = Rgba.Clear;

    /// <summary>Crop the picture to the rectangle's shape (centred) instead of stretching it.</summary>
    public bool KeepAspect;

    /// <summary>Whether a press on it stops there instead of reaching what lies under it.</summary>
    public bool BlocksPointer = true;
}
