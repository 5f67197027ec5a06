using System.Numerics;

namespace Ironfield.Game.Desktop;

/// <summary>
/// The game's icon, drawn from shapes at any size: a sand-coloured tank with its gun raised and a muzzle flash,
/// on a dark olive tile. Each pixel is the cover of 4×4 samples, so small sizes stay clean.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the icon is made in for the desktop and for Windows.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private const int Samples = 4;

    private static readonly Vector4 TileTop = Colour(0x4A5A34), TileBottom = Colour(0x1E2714), Rim = Colour(0x8FA05E);
    private static readonly Vector4 Sand = Colour(0xE8C36A), SandShade = Colour(0xB8923F), Track = Colour(0x3A3220), Flash = Colour(0xFF8A2A), FlashCore = Colour(0xFFF0B0);

    /// <summary>RGBA pixels, rows from the top, <paramref name="size"/> × <paramref name="size"/>.</summary>
    public static byte[] Render(int size)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        sum += At(new Vector2((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size));
                var c = sum / (Samples * Samples);
                int i = (y * size + x) * 4;
                // Straight alpha, as image files keep it.
                float a = c.W;
                rgba[i] = Byte(a > 0 ? c.X / a : 0);
                rgba[i + 1] = Byte(a > 0 ? c.Y / a : 0);
                rgba[i + 2] = Byte(a > 0 ? c.Z / a : 0);
                rgba[i + 3] = Byte(a);
            }
        return rgba;
    }

    /// <summary>The colour at a point of the unit square, premultiplied, shapes painted back to front.</summary>
    private static Vector4 At(Vector2 p)
    {
        var c = Vector4.Zero;
        if (RoundBox(p, new(0.5f, 0.5f), new(0.46f, 0.46f), 0.18f) > 0) return c;
        c = Over(c, Vector4.Lerp(TileTop, TileBottom, p.Y));
        if (RoundBox(p, new(0.5f, 0.5f), new(0.46f, 0.46f), 0.18f) > -0.025f) c = Over(c, Rim);

        // The gun: raised a little towards the upper right, a flash at its muzzle.
        var muzzle = new Vector2(0.86f, 0.30f);
        if (Segment(p, new(0.50f, 0.47f), muzzle) < 0.032f) c = Over(c, Sand);
        if (Vector2.Distance(p, muzzle + new Vector2(0.035f, -0.015f)) < 0.075f) c = Over(c, Flash);
        if (Vector2.Distance(p, muzzle + new Vector2(0.03f, -0.012f)) < 0.035f) c = Over(c, FlashCore);

        // Tracks, hull and turret.
        if (RoundBox(p, new(0.47f, 0.70f), new(0.36f, 0.075f), 0.07f) < 0) c = Over(c, Track);
        if (HullContains(p)) c = Over(c, p.Y > 0.60f ? SandShade : Sand);
        if (RoundBox(p, new(0.45f, 0.49f), new(0.15f, 0.075f), 0.06f) < 0) c = Over(c, Sand);
        if (RoundBox(p, new(0.45f, 0.535f), new(0.15f, 0.03f), 0.02f) < 0) c = Over(c, SandShade);
        for (int w = 0; w < 5; w++)
            if (Vector2.Distance(p, new(0.21f + w * 0.13f, 0.705f)) < 0.038f) c = Over(c, SandShade);
        return c;
    }

    // A hull with sloped front and back: wider at the top.
    private static bool HullContains(Vector2 p)
    {
        if (p.Y < 0.545f || p.Y > 0.65f) return false;
        float t = (p.Y - 0.545f) / 0.105f;
        return p.X > 0.10f + 0.06f * t && p.X < 0.88f - 0.08f * t;
    }

    private static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector4 Over(Vector4 under, Vector4 top) => top + under * (1f - top.W);

    private static Vector4 Colour(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
