using System.Numerics;
using Raylib_cs;

namespace Ironfield.Engine.Rendering;

/// <summary>One unit mesh of each primitive (centred, one unit across), on the graphics card.</summary>
internal sealed class ShapeMeshes : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[6];

    public ShapeMeshes()
    {
        _meshes[(int)ShapeKind.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)ShapeKind.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 28);
        _meshes[(int)ShapeKind.Cone] = Raylib.GenMeshCone(0.5f, 1f, 28);
        _meshes[(int)ShapeKind.Sphere] = Raylib.GenMeshSphere(0.5f, 14, 20);
        _meshes[(int)ShapeKind.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        // A capsule is drawn as a cylinder and two spheres; it has no mesh of its own.
        _meshes[(int)ShapeKind.Capsule] = _meshes[(int)ShapeKind.Cylinder];
    }

    public Mesh this[ShapeKind kind] => _meshes[(int)kind];

    /// <summary>Cylinders and cones are generated standing on y = 0; this centres them.</summary>
    public static Matrix4x4 Centring(ShapeKind kind) =>
        kind is ShapeKind.Cylinder or ShapeKind.Cone or ShapeKind.Capsule ? Matrix4x4.CreateTranslation(0f, -0.5f, 0f) : Matrix4x4.Identity;

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++)
            if (i != (int)ShapeKind.Capsule) Raylib.UnloadMesh(_meshes[i]);
    }
}
