using System.Numerics;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Rendering;

public class UnitGeometryTests
{
    public static TheoryData<ShapeKind, Detail> Cuts()
    {
        var data = new TheoryData<ShapeKind, Detail>();
        foreach (var kind in Enum.GetValues<ShapeKind>())
            foreach (var detail in Enum.GetValues<Detail>()) data.Add(kind, detail);
        return data;
    }

    /// <summary>Where a vertex is drawn once a capsule's ends are pulled <paramref name="apart"/> (nothing moves for other shapes).</summary>
    private static Vector3 Drawn(UnitGeometry g, int i, float apart) =>
        g.Positions[i] + new Vector3(0f, i < g.LowerStart ? apart / 2f : -apart / 2f, 0f);

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Every_triangle_faces_outwards_and_the_shape_fits_the_unit_box(ShapeKind kind, Detail detail)
    {
        var g = UnitGeometry.For(kind, detail);
        Assert.Equal(0, g.Indices.Count % 3);
        Assert.All(g.Indices, i => Assert.InRange(i, 0, g.Positions.Count - 1));
        Assert.All(g.Positions, p => Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, $"{p} is outside the unit box"));
        Assert.All(g.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // A capsule is judged as drawn with a straight part between its ends, where its band has an area.
        float apart = kind == ShapeKind.Capsule ? 1f : 0f;
        for (int t = 0; t < g.Indices.Count; t += 3)
        {
            Vector3 a = Drawn(g, g.Indices[t], apart), b = Drawn(g, g.Indices[t + 1], apart), c = Drawn(g, g.Indices[t + 2], apart);
            var facing = Vector3.Cross(b - a, c - a);
            if (facing.LengthSquared() < 1e-12f) continue;
            var normal = g.Normals[g.Indices[t]] + g.Normals[g.Indices[t + 1]] + g.Normals[g.Indices[t + 2]];
            Assert.True(Vector3.Dot(facing, normal) > 0f, $"{kind}: triangle {t / 3} faces inwards");
            // Outward also in space: the face looks away from the centre (flat shapes have no inside).
            if (kind is not (ShapeKind.Plane or ShapeKind.Disc)) Assert.True(Vector3.Dot(facing, (a + b + c) / 3f) > -1e-6f, $"{kind}: triangle {t / 3} faces the centre");
        }
    }

    [Theory]
    [InlineData(Detail.Small)]
    [InlineData(Detail.Medium)]
    [InlineData(Detail.Large)]
    public void A_capsule_has_round_ends_on_a_straight_part_and_no_caps_inside(Detail detail)
    {
        var g = UnitGeometry.For(ShapeKind.Capsule, detail);
        Assert.InRange(g.LowerStart, 1, g.Positions.Count - 1);
        // Pulled two units apart, every vertex lies half a unit from the axis segment between the ends' centres.
        for (int i = 0; i < g.Positions.Count; i++)
        {
            var p = Drawn(g, i, 2f);
            var nearest = new Vector3(0f, Math.Clamp(p.Y, -1f, 1f), 0f);
            Assert.Equal(0.5f, Vector3.Distance(p, nearest), 3);
            Assert.True(i < g.LowerStart ? p.Y >= 1f - 1e-5f : p.Y <= -1f + 1e-5f, $"vertex {i} at {p} is on the wrong end");
        }
        // No flat faces: every normal of an end points away from its own centre.
        for (int i = 0; i < g.Positions.Count; i++)
            if (g.Positions[i].LengthSquared() > 1e-6f) Assert.True(Vector3.Dot(g.Normals[i], g.Positions[i]) > 0.49f);
    }

    [Fact]
    public void Round_shapes_cost_less_the_smaller_they_are_and_everything_stays_lean_in_vertices()
    {
        foreach (var kind in new[] { ShapeKind.Cylinder, ShapeKind.Cone, ShapeKind.Sphere, ShapeKind.Capsule, ShapeKind.Disc })
        {
            int small = UnitGeometry.For(kind, Detail.Small).Triangles, medium = UnitGeometry.For(kind, Detail.Medium).Triangles;
            Assert.True(small < medium && medium < UnitGeometry.For(kind, Detail.Large).Triangles, $"{kind}: {small}, {medium}");
        }
        // A sandbag: a capsule of half a unit, dozens to a stage.
        Assert.Equal(Detail.Small, UnitGeometry.DetailFor(0.5f));
        Assert.True(UnitGeometry.For(ShapeKind.Capsule, Detail.Small).Triangles <= 64);
        // Every vertex of every shape is lit each frame; a sphere of a thousand would sink a software renderer.
        foreach (var kind in Enum.GetValues<ShapeKind>())
            Assert.True(UnitGeometry.For(kind).Positions.Count <= 200, $"{kind} has {UnitGeometry.For(kind).Positions.Count} vertices");
    }
}
