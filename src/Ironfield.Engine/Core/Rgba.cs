/*
 * Holds an immutable colour; hex text is parsed into one 32-bit number whose bytes are each
 * divided by 255.
 */
using System.Globalization;

namespace Ironfield.Engine.Core;

/// <summary>A colour with channels from 0 to 1. Content files write it "#RRGGBB", "#RRGGBBAA" or [r, g, b, a].</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public static Rgba Parse(string text)
    {
        var hex = text.TrimStart('#');
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"not a colour: \"{text}\"");
        // Six digits gain an opaque alpha byte, so "FF8000" becomes 0xFF8000FF and both lengths
        // unpack with red on top.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        return new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha blends like the rest; t is not clamped, so values outside 0 to 1 extrapolate.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
