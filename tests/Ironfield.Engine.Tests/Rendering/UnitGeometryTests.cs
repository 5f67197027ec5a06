using System.Numerics;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Rendering;

public class UnitGeometryTests
{
    public static TheoryData<ShapeKind> Kinds => new(Enum.GetValues<ShapeKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_triangle_faces_outwards_and_the_shape_fits_the_unit_box(ShapeKind kind)
    {
        var g = UnitGeometry.For(kind);
        Assert.Equal(0, g.Indices.Count % 3);
        Assert.All(g.Indices, i => Assert.InRange(i, 0, g.Positions.Count - 1));
        Assert.All(g.Positions, p => Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, $"{p} is outside the unit box"));
        Assert.All(g.Normals, n => Assert.Equal(1f, n.Length(), 3));
        for (int t = 0; t < g.Indices.Count; t += 3)
        {
            Vector3 a = g.Positions[g.Indices[t]], b = g.Positions[g.Indices[t + 1]], c = g.Positions[g.Indices[t + 2]];
            var facing = Vector3.Cross(b - a, c - a);
            if (facing.LengthSquared() < 1e-12f) continue;
            var normal = g.Normals[g.Indices[t]] + g.Normals[g.Indices[t + 1]] + g.Normals[g.Indices[t + 2]];
            Assert.True(Vector3.Dot(facing, normal) > 0f, $"{kind}: triangle {t / 3} faces inwards");
            // Outward also in space: the face looks away from the centre (flat shapes have no inside).
            if (kind is not (ShapeKind.Plane or ShapeKind.Disc)) Assert.True(Vector3.Dot(facing, (a + b + c) / 3f) > -1e-6f, $"{kind}: triangle {t / 3} faces the centre");
        }
    }

    [Fact]
    public void Shapes_stay_lean_in_vertices()
    {
        // Every vertex of every shape is lit each frame; a sphere of a thousand would sink a software renderer.
        foreach (var kind in Enum.GetValues<ShapeKind>())
            Assert.True(UnitGeometry.For(kind).Positions.Count <= 200, $"{kind} has {UnitGeometry.For(kind).Positions.Count} vertices");
    }
}
