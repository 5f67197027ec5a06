using System.Numerics;
using Raylib_cs;

namespace Ironfield.Engine.Rendering;

/// <summary>One vertex buffer of a drawn frame, copied out: what the renderer sent, triangle for triangle.</summary>
public sealed record DrawnMesh(float[] Positions, float[] Normals, byte[] Colors, ushort[] Indices)
{
    public int Triangles => Indices.Length / 3;
}

/// <summary>
/// The world triangles of one frame, the first camera's matrices as OpenGL takes them (column-major,
/// depth -1 to 1) and the shader they were lit with (alive while the window is), so the same picture
/// can be drawn again without the game.
/// </summary>
public sealed record DrawnFrame(IReadOnlyList<DrawnMesh> Meshes, Matrix4x4 GlView, Matrix4x4 GlProjection, Shader WorldShader)
{
    public int Triangles => Meshes.Sum(m => m.Triangles);
}
