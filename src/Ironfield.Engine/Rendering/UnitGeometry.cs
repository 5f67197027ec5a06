using System.Numerics;
using System.Runtime.InteropServices;

namespace Ironfield.Engine.Rendering;

/// <summary>How finely a round shape is cut: by its size in the world, so a sandbag costs what a sandbag shows.</summary>
public enum Detail { Small, Medium, Large }

/// <summary>
/// The triangles of a unit primitive (centred, one unit across), with normals and texture coordinates.
/// Seen from outside, each triangle's corners turn so that (b - a) x (c - a) points along its normal.
/// Kept lean in vertices, because a software renderer lights every vertex of every shape each frame;
/// one shared instance per kind and detail.
/// </summary>
public sealed class UnitGeometry
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _indices = new();

    public IReadOnlyList<Vector3> Positions => _positions;
    public IReadOnlyList<Vector3> Normals => _normals;
    public IReadOnlyList<Vector2> TexCoords => _uvs;
    public IReadOnlyList<ushort> Indices => _indices;

    internal ReadOnlySpan<Vector3> PositionSpan => CollectionsMarshal.AsSpan(_positions);
    internal ReadOnlySpan<Vector3> NormalSpan => CollectionsMarshal.AsSpan(_normals);
    internal ReadOnlySpan<Vector2> TexCoordSpan => CollectionsMarshal.AsSpan(_uvs);
    internal ReadOnlySpan<ushort> IndexSpan => CollectionsMarshal.AsSpan(_indices);

    /// <summary>
    /// Vertices from here on belong to the lower end of a capsule, which is drawn moved down by half its
    /// straight part while the rest moves up; for other shapes, the vertex count.
    /// </summary>
    public int LowerStart { get; private set; } = int.MaxValue;

    /// <summary>Below this many units across a shape is small, below the next medium; the rest is large.</summary>
    public const float SmallAcross = 0.75f, MediumAcross = 3f;

    // By detail: slices round a cylinder, cone or disc; a sphere's rings (pole to pole) and slices; a capsule's rings per end and slices.
    private static readonly Cut[] Cuts = [new(8, (4, 6), (2, 8)), new(12, (6, 10), (3, 12)), new(20, (8, 14), (4, 16))];

    private readonly record struct Cut(int Slices, (int Rings, int Slices) Sphere, (int Rings, int Slices) Capsule);

    private static readonly UnitGeometry[,] Shared = Build();

    private static UnitGeometry[,] Build()
    {
        var kinds = Enum.GetValues<ShapeKind>();
        var details = Enum.GetValues<Detail>();
        var shared = new UnitGeometry[kinds.Length, details.Length];
        foreach (var kind in kinds)
            foreach (var detail in details)
                shared[(int)kind, (int)detail] = Make(kind, Cuts[(int)detail]);
        return shared;
    }

    public static Detail DetailFor(float across) =>
        across < SmallAcross ? Detail.Small : across < MediumAcross ? Detail.Medium : Detail.Large;

    public static UnitGeometry For(ShapeKind kind, Detail detail = Detail.Large) => Shared[(int)kind, (int)detail];

    public int Triangles => _indices.Count / 3;

    private static UnitGeometry Make(ShapeKind kind, Cut cut)
    {
        var g = kind switch
        {
            ShapeKind.Box => Box(),
            ShapeKind.Plane => Plane(),
            ShapeKind.Disc => Disc(cut.Slices),
            ShapeKind.Cylinder => Cylinder(cut.Slices),
            ShapeKind.Cone => Cone(cut.Slices),
            ShapeKind.Sphere => Sphere(cut.Sphere.Rings, cut.Sphere.Slices),
            ShapeKind.Capsule => Capsule(cut.Capsule.Rings, cut.Capsule.Slices),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        if (g.LowerStart > g._positions.Count) g.LowerStart = g._positions.Count;
        return g;
    }

    private ushort Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _positions.Add(p);
        _normals.Add(n);
        _uvs.Add(uv);
        return (ushort)(_positions.Count - 1);
    }

    /// <summary>A triangle, flipped if need be so that it faces along <paramref name="outward"/> once a capsule's ends are pulled apart.</summary>
    private void Triangle(ushort a, ushort b, ushort c, Vector3 outward)
    {
        var facing = Vector3.Cross(Drawn(b) - Drawn(a), Drawn(c) - Drawn(a));
        if (Vector3.Dot(facing, outward) < 0f) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    private Vector3 Drawn(int i) => _positions[i] + new Vector3(0f, i >= LowerStart ? -0.5f : 0.5f, 0f);

    private void Quad(Vector3 centre, Vector3 u, Vector3 v, Vector3 normal)
    {
        var a = Vertex(centre - u - v, normal, new Vector2(0, 1));
        var b = Vertex(centre + u - v, normal, new Vector2(1, 1));
        var c = Vertex(centre + u + v, normal, new Vector2(1, 0));
        var d = Vertex(centre - u + v, normal, new Vector2(0, 0));
        Triangle(a, b, c, normal);
        Triangle(a, c, d, normal);
    }

    private static UnitGeometry Box()
    {
        var g = new UnitGeometry();
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            var u = axis == Vector3.UnitY ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(axis, u);
            foreach (var sign in new[] { 1f, -1f })
                g.Quad(axis * 0.5f * sign, u * 0.5f, v * 0.5f, axis * sign);
        }
        return g;
    }

    private static UnitGeometry Plane()
    {
        var g = new UnitGeometry();
        g.Quad(Vector3.Zero, Vector3.UnitX * 0.5f, Vector3.UnitZ * 0.5f, Vector3.UnitY);
        return g;
    }

    private static UnitGeometry Disc(int slices)
    {
        var g = new UnitGeometry();
        g.Cap(slices, 0f, Vector3.UnitY);
        return g;
    }

    private void Cap(int slices, float y, Vector3 normal)
    {
        var centre = Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        ushort first = (ushort)_positions.Count;
        for (int i = 0; i <= slices; i++)
        {
            float a = i * MathF.Tau / slices;
            Vertex(new Vector3(MathF.Sin(a) * 0.5f, y, MathF.Cos(a) * 0.5f), normal, new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
        }
        for (int i = 0; i < slices; i++) Triangle(centre, (ushort)(first + i), (ushort)(first + i + 1), normal);
    }

    private static UnitGeometry Cylinder(int slices)
    {
        var g = new UnitGeometry();
        ushort first = (ushort)g._positions.Count;
        for (int i = 0; i <= slices; i++)
        {
            float a = i * MathF.Tau / slices;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            g.Vertex(new Vector3(n.X * 0.5f, -0.5f, n.Z * 0.5f), n, new Vector2(i / (float)slices, 1));
            g.Vertex(new Vector3(n.X * 0.5f, 0.5f, n.Z * 0.5f), n, new Vector2(i / (float)slices, 0));
        }
        for (int i = 0; i < slices; i++)
        {
            ushort b0 = (ushort)(first + i * 2), t0 = (ushort)(b0 + 1), b1 = (ushort)(b0 + 2), t1 = (ushort)(b0 + 3);
            float a = (i + 0.5f) * MathF.Tau / slices;
            var outward = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            g.Triangle(b0, b1, t1, outward);
            g.Triangle(b0, t1, t0, outward);
        }
        g.Cap(slices, 0.5f, Vector3.UnitY);
        g.Cap(slices, -0.5f, -Vector3.UnitY);
        return g;
    }

    private static UnitGeometry Cone(int slices)
    {
        var g = new UnitGeometry();
        // The side leans back by the slope of a cone as tall as it is wide.
        float lean = 0.5f / MathF.Sqrt(1.25f), up = 1f / MathF.Sqrt(1.25f);
        for (int i = 0; i < slices; i++)
        {
            float a0 = i * MathF.Tau / slices, a1 = (i + 1) * MathF.Tau / slices, am = (i + 0.5f) * MathF.Tau / slices;
            var n0 = new Vector3(MathF.Sin(a0) * up, lean, MathF.Cos(a0) * up);
            var n1 = new Vector3(MathF.Sin(a1) * up, lean, MathF.Cos(a1) * up);
            var nm = new Vector3(MathF.Sin(am) * up, lean, MathF.Cos(am) * up);
            var b0 = g.Vertex(new Vector3(MathF.Sin(a0) * 0.5f, -0.5f, MathF.Cos(a0) * 0.5f), n0, new Vector2(i / (float)slices, 1));
            var b1 = g.Vertex(new Vector3(MathF.Sin(a1) * 0.5f, -0.5f, MathF.Cos(a1) * 0.5f), n1, new Vector2((i + 1) / (float)slices, 1));
            var tip = g.Vertex(new Vector3(0, 0.5f, 0), nm, new Vector2((i + 0.5f) / slices, 0));
            g.Triangle(b0, b1, tip, nm);
        }
        g.Cap(slices, -0.5f, -Vector3.UnitY);
        return g;
    }

    private static UnitGeometry Sphere(int rings, int slices)
    {
        var g = new UnitGeometry();
        for (int r = 0; r <= rings; r++)
        {
            float polar = r * MathF.PI / rings;
            for (int s = 0; s <= slices; s++)
            {
                float a = s * MathF.Tau / slices;
                var n = new Vector3(MathF.Sin(polar) * MathF.Sin(a), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(a));
                g.Vertex(n * 0.5f, n, new Vector2(s / (float)slices, r / (float)rings));
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                ushort a = (ushort)(r * row + s), b = (ushort)(a + 1), c = (ushort)(a + row), d = (ushort)(c + 1);
                var outward = Vector3.Normalize(g._positions[a] + g._positions[b] + g._positions[c] + g._positions[d]);
                if (r > 0) g.Triangle(a, b, d, outward);
                if (r < rings - 1) g.Triangle(a, d, c, outward);
            }
        return g;
    }

    /// <summary>
    /// Two half spheres, the upper one first, joined by a band at their rims: drawn with the ends apart,
    /// a capsule with round ends that costs a sphere and a tube without caps.
    /// </summary>
    private static UnitGeometry Capsule(int rings, int slices)
    {
        var g = new UnitGeometry();
        int row = slices + 1;
        int upper = g.Dome(rings, slices, 1f);
        g.LowerStart = g._positions.Count;
        int lower = g.Dome(rings, slices, -1f);
        for (int s = 0; s < slices; s++)
        {
            ushort t0 = (ushort)(upper + rings * row + s), t1 = (ushort)(t0 + 1);
            ushort b0 = (ushort)(lower + rings * row + s), b1 = (ushort)(b0 + 1);
            float a = (s + 0.5f) * MathF.Tau / slices;
            var outward = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            g.Triangle(b0, b1, t1, outward);
            g.Triangle(b0, t1, t0, outward);
        }
        return g;
    }

    /// <summary>Half a unit sphere from its pole (up or down) to the rim, in rings of vertices; returns its first vertex.</summary>
    private int Dome(int rings, int slices, float up)
    {
        int first = _positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float polar = r * MathF.PI / 2f / rings;
            for (int s = 0; s <= slices; s++)
            {
                float a = s * MathF.Tau / slices;
                var n = new Vector3(MathF.Sin(polar) * MathF.Sin(a), up * MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(a));
                Vertex(n * 0.5f, n, new Vector2(s / (float)slices, up > 0 ? r / (2f * rings) : 1f - r / (2f * rings)));
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                ushort a = (ushort)(first + r * row + s), b = (ushort)(a + 1), c = (ushort)(a + row), d = (ushort)(c + 1);
                var outward = Vector3.Normalize(_positions[a] + _positions[b] + _positions[c] + _positions[d]);
                if (r > 0) Triangle(a, b, d, outward);
                Triangle(a, d, c, outward);
            }
        return first;
    }
}
