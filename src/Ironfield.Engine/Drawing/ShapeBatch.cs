using System.Numerics;
using Raylib_cs;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Drawing;

/// <summary>
/// Many coloured shapes baked into one vertex buffer, drawn in one call: the software renderers the
/// game meets pay dearly per draw call, far less per vertex.
/// </summary>
internal sealed unsafe class ShapeBatch : IDisposable
{
    public const int MaxVertices = 65535;
    private const int MaxIndices = MaxVertices * 3;

    private Mesh _mesh;
    private int _vertices;
    private int _indices;
    // The buffers are made on the card at the first upload, so a batch can be filled away from the window's thread.
    private bool _onCard;
    private bool _changed;

    public ShapeBatch()
    {
        _mesh = new Mesh
        {
            VertexCount = MaxVertices,
            TriangleCount = MaxIndices / 3,
            Vertices = (float*)Raylib.MemAlloc(MaxVertices * 3 * sizeof(float)),
            Normals = (float*)Raylib.MemAlloc(MaxVertices * 3 * sizeof(float)),
            TexCoords = (float*)Raylib.MemAlloc(MaxVertices * 2 * sizeof(float)),
            Colors = (byte*)Raylib.MemAlloc(MaxVertices * 4),
            Indices = (ushort*)Raylib.MemAlloc(MaxIndices * sizeof(ushort)),
        };
        new Span<byte>(_mesh.TexCoords, MaxVertices * 2 * sizeof(float)).Clear();
    }

    public bool IsEmpty => _indices == 0;

    public int Triangles => _indices / 3;

    public bool Fits(UnitGeometry g) => _vertices + g.Positions.Count <= MaxVertices && _indices + g.Indices.Count <= MaxIndices;

    public void Clear()
    {
        _changed |= _indices > 0;
        _vertices = 0;
        _indices = 0;
    }

    /// <summary>Adds a shape: its vertices from <see cref="UnitGeometry.LowerStart"/> on are placed by <paramref name="lowerModel"/>, which differs from <paramref name="model"/> by a move only.</summary>
    /// <returns>Where the shape's vertices start.</returns>
    public int Add(UnitGeometry g, in Matrix4x4 model, in Matrix4x4 lowerModel, Color color, Vector2 tiling)
    {
        int first = _vertices;
        Write(first, g, model, lowerModel, color, tiling);
        var idx = _mesh.Indices + _indices;
        var indices = g.IndexSpan;
        for (int i = 0; i < indices.Length; i++) idx[i] = (ushort)(indices[i] + first);
        _vertices += g.Positions.Count;
        _indices += g.Indices.Count;
        return first;
    }

    /// <summary>Writes a shape's vertices from <paramref name="first"/> on; its triangles are those of <see cref="Add"/>.</summary>
    public void Write(int first, UnitGeometry g, in Matrix4x4 model, in Matrix4x4 lowerModel, Color color, Vector2 tiling)
    {
        _changed = true;
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var pos = _mesh.Vertices + first * 3;
        var nrm = _mesh.Normals + first * 3;
        var col = _mesh.Colors + first * 4;
        var uv = _mesh.TexCoords + first * 2;
        var positions = g.PositionSpan;
        var normals = g.NormalSpan;
        var uvs = g.TexCoordSpan;
        int lower = Math.Min(g.LowerStart, positions.Length);
        for (int i = 0; i < positions.Length; i++)
        {
            var t = uvs[i] * tiling;
            uv[0] = t.X; uv[1] = t.Y; uv += 2;
            var p = i < lower ? Vector3.Transform(positions[i], model) : Vector3.Transform(positions[i], lowerModel);
            var n = Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix));
            pos[0] = p.X; pos[1] = p.Y; pos[2] = p.Z; pos += 3;
            nrm[0] = n.X; nrm[1] = n.Y; nrm[2] = n.Z; nrm += 3;
            col[0] = color.R; col[1] = color.G; col[2] = color.B; col[3] = color.A; col += 4;
        }
    }

    /// <summary>Sends what changed since the last upload to the graphics card.</summary>
    public void Upload()
    {
        if (!_changed || _indices == 0) return;
        _changed = false;
        if (!_onCard)
        {
            Raylib.UploadMesh(ref _mesh, true);
            _onCard = true;
            return;
        }
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexVertices, _mesh.Vertices, _vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexTexCoords, _mesh.TexCoords, _vertices * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexNormals, _mesh.Normals, _vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexColors, _mesh.Colors, _vertices * 4, 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexIndices, _mesh.Indices, _indices * sizeof(ushort), 0);
    }

    public void Draw(Material material)
    {
        if (_indices == 0 || !_onCard) return;
        var mesh = _mesh;
        mesh.TriangleCount = _indices / 3;
        mesh.VertexCount = _vertices;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    public DrawnMesh Copy(Shader shader, Texture2D? texture, bool seeThrough) => new(
        new Span<float>(_mesh.Vertices, _vertices * 3).ToArray(),
        new Span<float>(_mesh.Normals, _vertices * 3).ToArray(),
        new Span<float>(_mesh.TexCoords, _vertices * 2).ToArray(),
        new Span<byte>(_mesh.Colors, _vertices * 4).ToArray(),
        new Span<ushort>(_mesh.Indices, _indices).ToArray(),
        shader, texture, seeThrough);

    public void Dispose()
    {
        if (_onCard)
        {
            Raylib.UnloadMesh(_mesh);
            return;
        }
        Raylib.MemFree(_mesh.Vertices);
        Raylib.MemFree(_mesh.Normals);
        Raylib.MemFree(_mesh.TexCoords);
        Raylib.MemFree(_mesh.Colors);
        Raylib.MemFree(_mesh.Indices);
    }
}

/// <summary>A growing list of batches that together hold any number of shapes.</summary>
internal sealed class BatchSet : IDisposable
{
    private readonly List<ShapeBatch> _batches = new();
    private int _open;

    public bool IsEmpty => _batches.Count == 0 || _batches[0].IsEmpty;

    public void Clear()
    {
        foreach (var b in _batches) b.Clear();
        _open = 0;
    }

    public BatchSlot Add(UnitGeometry g, in Matrix4x4 model, in Matrix4x4 lowerModel, Color color, Vector2 tiling)
    {
        if (_batches.Count == 0) _batches.Add(new ShapeBatch());
        if (!_batches[_open].Fits(g))
        {
            _open++;
            if (_open == _batches.Count) _batches.Add(new ShapeBatch());
        }
        return new BatchSlot(_open, _batches[_open].Add(g, model, lowerModel, color, tiling), g);
    }

    /// <summary>Places a shape added since the last <see cref="Clear"/> again, in its own slot: same geometry, new placement or colour.</summary>
    public void Rewrite(BatchSlot slot, in Matrix4x4 model, in Matrix4x4 lowerModel, Color color, Vector2 tiling) =>
        _batches[slot.Batch].Write(slot.FirstVertex, slot.Geometry, model, lowerModel, color, tiling);

    public void Upload()
    {
        for (int i = 0; i <= _open && i < _batches.Count; i++) _batches[i].Upload();
    }

    public void Draw(Material material)
    {
        for (int i = 0; i <= _open && i < _batches.Count; i++) _batches[i].Draw(material);
    }

    /// <summary>Triangles that <see cref="Draw"/> sends.</summary>
    public int Triangles
    {
        get
        {
            int sum = 0;
            for (int i = 0; i <= _open && i < _batches.Count; i++) sum += _batches[i].Triangles;
            return sum;
        }
    }

    public void CopyTo(List<DrawnMesh> meshes, Shader shader, Texture2D? texture = null, bool seeThrough = false)
    {
        for (int i = 0; i <= _open && i < _batches.Count; i++)
            if (!_batches[i].IsEmpty) meshes.Add(_batches[i].Copy(shader, texture, seeThrough));
    }

    public void Dispose()
    {
        foreach (var b in _batches) b.Dispose();
        _batches.Clear();
    }
}
