using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Autopilot;

/// <summary>
/// A coarse copy of the picture: every solid shape the renderer draws, laid into a small grid of cells from
/// the main camera, each cell keeping how near the nearest surface is and whose it is. What the pilot sees
/// and what it thinks a shell would meet are read off this, so a crown or a wall hides exactly as it shows.
/// </summary>
public sealed class SightPicture
{
    /// <summary>Rows of cells; the columns follow the window's shape, so cells stay square.</summary>
    public const int Rows = 90;

    private float[] _nearness = [];
    private int[] _owner = [];
    private readonly List<SceneObject> _owners = new();
    private readonly Vector3[] _view = new Vector3[3];
    private readonly Vector3[] _clipped = new Vector3[4];
    private Matrix4x4 _viewMatrix;
    private float _scale;
    private float _near;

    public int Columns { get; private set; }
    public bool Drawn { get; private set; }

    /// <summary>Lays the solid shapes within <paramref name="range"/> of the camera into the cells.</summary>
    public void Draw(Camera camera, Vector2 screen, IReadOnlyList<ShapeRenderer> shapes, float range)
    {
        float aspect = camera.Aspect(screen);
        Columns = Math.Max(1, (int)MathF.Round(Rows * aspect));
        int cells = Columns * Rows;
        if (_nearness.Length != cells)
        {
            _nearness = new float[cells];
            _owner = new int[cells];
        }
        Array.Clear(_nearness);
        _owners.Clear();
        _viewMatrix = camera.ViewMatrix;
        _near = MathF.Max(camera.Near, 0.05f);
        _scale = Rows / 2f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * Angles.Deg2Rad / 2f);
        var eye = camera.Owner.Position;
        float tanX = Columns / 2f / _scale, tanY = Rows / 2f / _scale;
        float slantX = MathF.Sqrt(1f + tanX * tanX), slantY = MathF.Sqrt(1f + tanY * tanY);

        foreach (var shape in shapes)
        {
            // See-through shapes and flat marks on the ground hide nothing.
            if (shape.Color.A < 1f || shape.Kind is ShapeKind.Plane or ShapeKind.Disc) continue;
            var (min, max) = shape.WorldBounds();
            var centre = (min + max) / 2f;
            float reach = (max - min).Length() / 2f;
            var c = Vector3.Transform(centre, _viewMatrix);
            // Outside the view's pyramid or past the range, it shows nowhere.
            if (c.Z + reach < _near || c.Length() - reach > range
                || MathF.Abs(c.X) > c.Z * tanX + reach * slantX || MathF.Abs(c.Y) > c.Z * tanY + reach * slantY) continue;
            int owner = _owners.Count;
            _owners.Add(shape.Owner);
            Lay(shape, owner);
        }
        Drawn = true;
    }

    private void Lay(ShapeRenderer shape, int owner)
    {
        var geometry = UnitGeometry.For(shape.Kind, Detail.Small);
        var toView = Matrix4x4.CreateScale(shape.Size) * shape.WorldMatrix * _viewMatrix;
        var positions = geometry.Positions;
        var indices = geometry.Indices;
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            for (int k = 0; k < 3; k++) _view[k] = Vector3.Transform(positions[indices[i + k]], toView);
            int n = ClipNear();
            if (n >= 3) Fill(_clipped[0], _clipped[1], _clipped[2], owner);
            if (n == 4) Fill(_clipped[0], _clipped[2], _clipped[3], owner);
        }
    }

    /// <summary>Cuts the triangle at the near plane; the corners left, three or four, or fewer when all lie behind.</summary>
    private int ClipNear()
    {
        int n = 0;
        for (int k = 0; k < 3; k++)
        {
            var a = _view[k];
            var b = _view[(k + 1) % 3];
            bool aIn = a.Z >= _near, bIn = b.Z >= _near;
            if (aIn) _clipped[n++] = a;
            if (aIn != bIn && n < 4) _clipped[n++] = Vector3.Lerp(a, b, (_near - a.Z) / (b.Z - a.Z));
        }
        return n;
    }

    private Vector2 ToCell(Vector3 v) => new(Columns / 2f + v.X / v.Z * _scale, Rows / 2f - v.Y / v.Z * _scale);

    private void Fill(Vector3 a, Vector3 b, Vector3 c, int owner)
    {
        Vector2 pa = ToCell(a), pb = ToCell(b), pc = ToCell(c);
        float area = Cross(pb - pa, pc - pa);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        int x1 = Math.Min(Columns - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        int y1 = Math.Min(Rows - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        // Nearness (1 / depth) runs straight across the picture, where depth itself does not.
        float na = 1f / a.Z, nb = 1f / b.Z, nc = 1f / c.Z;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float wa = Cross(pb - p, pc - p) / area, wb = Cross(pc - p, pa - p) / area, wc = 1f - wa - wb;
                if (wa < 0f || wb < 0f || wc < 0f) continue;
                float nearness = wa * na + wb * nb + wc * nc;
                int cell = y * Columns + x;
                if (nearness <= _nearness[cell]) continue;
                _nearness[cell] = nearness;
                _owner[cell] = owner;
            }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>Where a world point falls among the cells and how far ahead of the camera it lies; null behind it or outside.</summary>
    public (int Cell, float Depth)? Locate(Vector3 world)
    {
        var v = Vector3.Transform(world, _viewMatrix);
        if (v.Z < _near) return null;
        var p = ToCell(v);
        int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y);
        if (x < 0 || y < 0 || x >= Columns || y >= Rows) return null;
        return (y * Columns + x, v.Z);
    }

    /// <summary>How far ahead the nearest drawn surface in the cell lies; infinity for open sky.</summary>
    public float DepthAt(int cell) => _nearness[cell] > 0f ? 1f / _nearness[cell] : float.PositiveInfinity;

    /// <summary>The object whose shape shows in the cell, or null for open sky.</summary>
    public SceneObject? OwnerAt(int cell) => _nearness[cell] > 0f ? _owners[_owner[cell]] : null;

    /// <summary>The cells a box in the world covers on the picture: columns and rows, first to last.</summary>
    public (int X0, int Y0, int X1, int Y1)? Cover(Vector3 min, Vector3 max)
    {
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var v = Vector3.Transform(corner, _viewMatrix);
            if (v.Z < _near) return null;
            var p = ToCell(v);
            left = MathF.Min(left, p.X);
            right = MathF.Max(right, p.X);
            top = MathF.Min(top, p.Y);
            bottom = MathF.Max(bottom, p.Y);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(left)), x1 = Math.Min(Columns - 1, (int)MathF.Floor(right));
        int y0 = Math.Max(0, (int)MathF.Floor(top)), y1 = Math.Min(Rows - 1, (int)MathF.Floor(bottom));
        return x0 > x1 || y0 > y1 ? null : (x0, y0, x1, y1);
    }
}
