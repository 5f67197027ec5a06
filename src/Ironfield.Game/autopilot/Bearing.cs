using System.Numerics;

namespace Ironfield.Game.Autopilot;

/// <summary>Headings on the ground, in degrees: 0 looks along +z, 90 along +x, as the game turns.</summary>
public static class Bearing
{
    public static float Of(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    /// <summary>How far to turn (right positive) from <paramref name="from"/> to <paramref name="to"/>, within ±180.</summary>
    public static float Turn(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
