using System.Numerics;
using Raylib_cs;

namespace Ironfield.Engine.Drawing;

/// <summary>
/// One vertex buffer of a drawn frame, copied out: what the renderer sent, triangle for triangle, with the
/// program it was lit by (alive while the window is), the texture it was drawn with (null: plain colour) and
/// whether it was drawn see-through (no depth writes).
/// </summary>
public sealed record DrawnMesh(float[] Positions, float[] Normals, float[] TexCoords, byte[] Colors, ushort[] Indices, Shader Shader, Texture2D? Texture, bool SeeThrough)
{
    public int Triangles => Indices.Length / 3;
}

/// <summary>
/// The world triangles of one frame, the first camera's matrices as OpenGL takes them (column-major,
/// depth -1 to 1), and the interface's 2D calls: those of the world's boards as the first camera saw them (drawn after the triangles, without
/// depth writes or face culling) and those of the screen, drawn over it all. Enough to draw the same
/// picture again without the game.
/// </summary>
public sealed record DrawnFrame(IReadOnlyList<DrawnMesh> Meshes, Matrix4x4 GlView, Matrix4x4 GlProjection,
    IReadOnlyList<UiStroke> WorldUi, IReadOnlyList<UiStroke> ScreenUi)
{
    public int Triangles => Meshes.Sum(m => m.Triangles);
}
