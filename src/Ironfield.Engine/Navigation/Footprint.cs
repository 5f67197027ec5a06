/*
 * Flattens a collider onto the ground plane, where a Vector2's Y stands for world Z. Of picks the
 * shape once, and DistanceTo and Bounds then work from the stored fields alone, so a collider that
 * moves needs a new footprint.
 */
using System.Numerics;
using Ironfield.Engine.Physics;

namespace Ironfield.Engine.Navigation;

/// <summary>What a collider covers seen from above: a turned rectangle, a circle, or (for tilted shapes) its bounds.</summary>
internal readonly struct Footprint
{
    private readonly Vector2 _centre, _u, _v;
    private readonly float _halfU, _halfV, _radius;
    private readonly bool _round;

    private Footprint(Vector2 centre, Vector2 u, Vector2 v, float halfU, float halfV, float radius, bool round)
    {
        _centre = centre;
        _u = u;
        _v = v;
        _halfU = halfU;
        _halfV = halfV;
        _radius = radius;
        _round = round;
    }

    public static Footprint Of(Collider c)
    {
        var m = c.WorldMatrix;
        var half = c.HalfExtents;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var centre = new Vector2(m.M41, m.M43);
        // The collider's own Y axis must lie within about 2.6 degrees of vertical, pointing up or
        // down; an axis scaled to nearly nothing counts as tilted.
        bool upright = y.LengthSquared() > 1e-12f && MathF.Abs(Vector3.Normalize(y).Y) > 0.999f;
        // The matrix rows carry the scale, and the larger horizontal one sets the radius, so an
        // unevenly scaled round shape is covered by a full circle.
        if (upright && c.IsRound)
            return new Footprint(centre, Vector2.UnitX, Vector2.UnitY, 0, 0, half.X * MathF.Max(x.Length(), z.Length()), round: true);
        if (upright)
        {
            var u = new Vector2(x.X, x.Z);
            var v = new Vector2(z.X, z.Z);
            // The directions become unit length and the scale moves into the half sizes: a half
            // extent of 1 on an axis scaled by 3 gives 3.
            return new Footprint(centre, Normalized(u, Vector2.UnitX), Normalized(v, Vector2.UnitY), half.X * u.Length(), half.Z * v.Length(), 0, round: false);
        }
        var (min, max) = c.WorldBounds();
        var size = new Vector2(max.X - min.X, max.Z - min.Z) / 2f;
        return new Footprint(new Vector2(min.X, min.Z) + size, Vector2.UnitX, Vector2.UnitY, size.X, size.Y, 0, round: false);
    }

    private static Vector2 Normalized(Vector2 v, Vector2 fallback) => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : fallback;

    /// <summary>How far the point lies outside the footprint (0 inside).</summary>
    public float DistanceTo(Vector2 p)
    {
        var d = p - _centre;
        if (_round) return MathF.Max(d.Length() - _radius, 0f);
        // Along each axis only the part beyond the edge counts: with half sizes 2 and 1, a point 5
        // out along both leaves 3 and 4, a distance of 5.
        float a = MathF.Max(MathF.Abs(Vector2.Dot(d, _u)) - _halfU, 0f);
        float b = MathF.Max(MathF.Abs(Vector2.Dot(d, _v)) - _halfV, 0f);
        return MathF.Sqrt(a * a + b * b);
    }

    /// <summary>Bounds of the footprint grown by <paramref name="margin"/>, as min and max corners.</summary>
    public (Vector2 Min, Vector2 Max) Bounds(float margin)
    {
        var extent = _round
            ? new Vector2(_radius)
            : new Vector2(MathF.Abs(_u.X) * _halfU + MathF.Abs(_v.X) * _halfV, MathF.Abs(_u.Y) * _halfU + MathF.Abs(_v.Y) * _halfV);
        extent += new Vector2(margin);
        return (_centre - extent, _centre + extent);
    }
}
