/*
 * Passes 2D calls on to Raylib, first adding a matching stroke to the Recording list if one is
 * set. Clips and placements are recorded among the shapes, in call order, because a shape's look
 * depends on the state open when it is drawn. Each Place needs its own Unplace, while a run of
 * Clips is ended by one Unclip.
 */
using System.Numerics;
using Raylib_cs;

namespace Ironfield.Engine.Drawing;

/// <summary>
/// The interface's only way to the window library's 2D calls; while <see cref="Recording"/> is set, each
/// call is also written down as a <see cref="UiStroke"/>.
/// </summary>
internal sealed unsafe class UiPen
{
    /// <summary>
    /// The list belongs to whoever sets it: the pen only appends and never clears it. While it is
    /// null, no stroke is built at all.
    /// </summary>
    public List<UiStroke>? Recording { get; set; }

    public void Fill(Rectangle box, Color color)
    {
        Recording?.Add(new UiStroke(UiStrokeKind.Fill) { Box = box, Color = color });
        Raylib.DrawRectangleRec(box, color);
    }

    public void Rounded(Rectangle box, float roundness, int segments, Color color)
    {
        Recording?.Add(new UiStroke(UiStrokeKind.Rounded) { Box = box, Numbers = new(roundness, segments, 0f, 0f), Color = color });
        Raylib.DrawRectangleRounded(box, roundness, segments, color);
    }

    public void Outline(Rectangle box, float thickness, Color color)
    {
        Recording?.Add(new UiStroke(UiStrokeKind.Outline) { Box = box, Numbers = new(thickness, 0f, 0f, 0f), Color = color });
        Raylib.DrawRectangleLinesEx(box, thickness, color);
    }

    public void RoundedOutline(Rectangle box, float roundness, int segments, float thickness, Color color)
    {
        // Thickness sits third here but first for a plain Outline, so a reader of Numbers must go
        // by the stroke's kind.
        Recording?.Add(new UiStroke(UiStrokeKind.RoundedOutline) { Box = box, Numbers = new(roundness, segments, thickness, 0f), Color = color });
        Raylib.DrawRectangleRoundedLinesEx(box, roundness, segments, thickness, color);
    }

    public void Picture(Texture2D texture, Rectangle source, Rectangle box, Color color)
    {
        // Origin and rotation are not recorded, as they are zero for every picture.
        Recording?.Add(new UiStroke(UiStrokeKind.Picture) { Box = box, Source = source, Texture = texture, Color = color });
        Raylib.DrawTexturePro(texture, source, box, Vector2.Zero, 0f, color);
    }

    public void Ring(Vector2 centre, float inner, float outer, float start, float end, int segments, Color color)
    {
        // Radii and angles fill all four Numbers, so the segment count travels in Source's X.
        Recording?.Add(new UiStroke(UiStrokeKind.Ring) { Box = new(centre.X, centre.Y, 0f, 0f), Numbers = new(inner, outer, start, end), Source = new(segments, 0f, 0f, 0f), Color = color });
        Raylib.DrawRing(centre, inner, outer, start, end, segments, color);
    }

    public void Circle(Vector2 centre, float radius, Color color)
    {
        Recording?.Add(new UiStroke(UiStrokeKind.Circle) { Box = new(centre.X, centre.Y, 0f, 0f), Numbers = new(radius, 0f, 0f, 0f), Color = color });
        Raylib.DrawCircleV(centre, radius, color);
    }

    /// <param name="utf8">The text's UTF-8 bytes, ending in a zero.</param>
    public void Text(Font font, byte[] utf8, Vector2 at, float size, float spacing, Color color)
    {
        // The stroke keeps this very array, not a copy, so the caller must leave the bytes
        // unchanged for as long as the recording is used.
        Recording?.Add(new UiStroke(UiStrokeKind.Text) { Box = new(at.X, at.Y, 0f, 0f), Numbers = new(size, spacing, 0f, 0f), Font = font, Text = utf8, Color = color });
        // The array is pinned only for the call. The library gets no length and reads up to the
        // closing zero, so that byte must be there.
        fixed (byte* p = utf8) Raylib.DrawTextEx(font, (sbyte*)p, at, size, spacing, color);
    }

    public void Clip(int x, int y, int width, int height)
    {
        Recording?.Add(new UiStroke(UiStrokeKind.Clip) { Box = new(x, y, width, height) });
        Raylib.BeginScissorMode(x, y, width, height);
    }

    public void Unclip()
    {
        Recording?.Add(new UiStroke(UiStrokeKind.Unclip));
        Raylib.EndScissorMode();
    }

    /// <summary>Draws from here on on a board at <paramref name="gl"/> (column-major, as OpenGL takes it), until <see cref="Unplace"/>.</summary>
    public void Place(Matrix4x4 gl)
    {
        Recording?.Add(new UiStroke(UiStrokeKind.Place) { Placement = gl });
        // Saves the current matrix for Unplace to restore. The placement is multiplied onto it, so
        // a Place inside another builds on the outer one.
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(gl);
    }

    public void Unplace()
    {
        Recording?.Add(new UiStroke(UiStrokeKind.Unplace));
        Rlgl.PopMatrix();
    }
}
