using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>How a scene is lit for one view: the direct light's direction (where it shines to) and colour, ambient light and sky.</summary>
public readonly record struct SkyLighting(Vector3 Direction, Vector3 Color, Vector3 Ambient, Rgba Sky)
{
    // Day fades into night while the sun's height (sine of its elevation) crosses this band about the horizon.
    private const float Dusk = 0.15f;

    /// <summary>A scene without a light: a fixed sun from the upper left, the camera's own sky.</summary>
    public static SkyLighting Fixed(Rgba sky) =>
        new(Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f)), new Vector3(1f, 0.96f, 0.88f), new Vector3(0.42f, 0.46f, 0.55f), sky);

    /// <summary>The light of a sun pointing along <paramref name="forward"/>, over a camera whose day sky is <paramref name="sky"/>.</summary>
    public static SkyLighting Of(Light light, Vector3 forward, Rgba sky)
    {
        float height = -forward.Y;
        float x = Math.Clamp((height + Dusk) / (2f * Dusk), 0f, 1f);
        float day = x * x * (3f - 2f * x);

        // Below the horizon the moon rides the sun's path mirrored above it, so the light never jumps; both stay high enough to light the ground.
        var flat = new Vector2(forward.X, forward.Z);
        flat = flat.LengthSquared() > 1e-8f ? Vector2.Normalize(flat) : Vector2.UnitY;
        float elevation = MathF.Max(MathF.Asin(Math.Clamp(MathF.Abs(height), 0f, 1f)), light.LowestElevation * MathF.PI / 180f);
        float across = MathF.Cos(elevation);
        var direction = new Vector3(flat.X * across, -MathF.Sin(elevation), flat.Y * across);

        var color = Vector3.Lerp(Rgb(light.NightColor), Rgb(light.Color) * light.Intensity, day);
        var ambient = Vector3.Lerp(Rgb(light.NightAmbient), Rgb(light.Ambient), day);
        return new SkyLighting(direction, color, ambient, Rgba.Lerp(light.NightSky.WithAlpha(sky.A), sky, day));
    }

    private static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);
}
