using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>A ray in world space; <see cref="Direction"/> has unit length.</summary>
public readonly record struct WorldRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 At(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A view of the world from its object, looking along the object's forward axis.
/// Screen points are window pixels from the top-left corner; the viewport is a fraction of the
/// window measured from its bottom-left corner.
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    public bool Enabled = true;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView = 60f;

    public bool Orthographic;

    /// <summary>Half the height of the view in world units (orthographic cameras).</summary>
    public float OrthographicSize = 5f;

    public float Near = 0.3f;
    public float Far = 1000f;

    /// <summary>x, y, width, height as fractions of the window, from its bottom-left corner.</summary>
    public Vector4 Viewport = new(0f, 0f, 1f, 1f);

    /// <summary>Cameras draw in rising order; a later one draws over an earlier one.</summary>
    public float Depth;

    /// <summary>Fill the viewport with the sky colour before drawing (otherwise draw over what is there).</summary>
    public bool ClearSky = true;

    public Rgba Sky = new(0.62f, 0.74f, 0.86f);

    /// <summary>Distance fog fades shapes into the sky colour between these distances.</summary>
    public float FogStart = 60f;
    public float FogEnd = 220f;

    protected internal override void Activated() => RenderWorld.Of(Runtime).Add(this);
    protected internal override void Deactivated() => RenderWorld.Of(Runtime).Remove(this);

    /// <summary>The main camera of the runtime, if any camera is live.</summary>
    public static Camera? Main(Runtime runtime) => RenderWorld.Of(runtime).MainCamera;

    /// <summary>
    /// A shake of the picture only: a shift in the camera's own axes and a small turn in degrees, added when the
    /// view is drawn. Rays through the screen, the camera's place and everything that reads it keep still.
    /// </summary>
    public Vector3 DrawnShift;
    public Vector3 DrawnTurn;

    /// <summary>World to camera space: x right, y up, z forward (the world's own handedness).</summary>
    public Matrix4x4 ViewMatrix => ViewFrom(Owner.Rotation, Owner.Position);

    /// <summary>The view the picture is drawn with: <see cref="ViewMatrix"/> with the shake added.</summary>
    public Matrix4x4 DrawnViewMatrix
    {
        get
        {
            if (DrawnShift == Vector3.Zero && DrawnTurn == Vector3.Zero) return ViewMatrix;
            var rotation = Owner.Rotation * Angles.ToRotation(DrawnTurn);
            return ViewFrom(rotation, Owner.Position + Vector3.Transform(DrawnShift, Owner.Rotation));
        }
    }

    private static Matrix4x4 ViewFrom(Quaternion rotation, Vector3 position)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    /// <summary>Camera space to clip space, depth from 0 at the near plane to 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float near = MathF.Max(Near, 1e-4f), far = MathF.Max(Far, near + 1e-3f);
        if (Orthographic)
        {
            float h = OrthographicSize * 2f;
            return Matrix4x4.CreateOrthographicLeftHanded(h * aspect, h, near, far);
        }
        float fov = Math.Clamp(FieldOfView, 1f, 179f) * Angles.Deg2Rad;
        return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, aspect, near, far);
    }

    /// <summary>The viewport in window pixels from the top-left: x, y, width, height.</summary>
    public (float X, float Y, float W, float H) PixelViewport(Vector2 screen)
    {
        var v = Viewport;
        float x0 = Math.Clamp(v.X, 0f, 1f), x1 = Math.Clamp(v.X + v.Z, 0f, 1f);
        float y0 = Math.Clamp(v.Y, 0f, 1f), y1 = Math.Clamp(v.Y + v.W, 0f, 1f);
        return (x0 * screen.X, (1f - y1) * screen.Y, (x1 - x0) * screen.X, (y1 - y0) * screen.Y);
    }

    public float Aspect(Vector2 screen)
    {
        var (_, _, w, h) = PixelViewport(screen);
        return h > 0f && w > 0f ? w / h : 1f;
    }

    /// <summary>The window point to normalised device x, y in [-1, 1], y up.</summary>
    private Vector2 ToDevice(Vector2 point, Vector2 screen)
    {
        var (x, y, w, h) = PixelViewport(screen);
        if (w <= 0f || h <= 0f) return Vector2.Zero;
        return new Vector2((point.X - x) / w * 2f - 1f, 1f - (point.Y - y) / h * 2f);
    }

    /// <summary>The ray from the camera through a window point.</summary>
    public WorldRay ScreenPointToRay(Vector2 point, Vector2 screen)
    {
        var d = ToDevice(point, screen);
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix(Aspect(screen)), out var inverse);
        var near = Unproject(new Vector3(d, 0f), inverse);
        var far = Unproject(new Vector3(d, 1f), inverse);
        var dir = Vector3.Normalize(far - near);
        // A perspective ray starts at the eye, as a player expects of "the ray from the camera".
        return new WorldRay(Orthographic ? near : Owner.Position, dir);
    }

    /// <summary>Window pixels (x, y) and depth along the viewing axis (z) of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(Aspect(screen)));
        float depth = Vector3.Dot(world - Owner.Position, Owner.Forward);
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(float.NaN, float.NaN, depth);
        var (x, y, w, h) = PixelViewport(screen);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3(x + (nx + 1f) * 0.5f * w, y + (1f - ny) * 0.5f * h, depth);
    }

    private static Vector3 Unproject(Vector3 device, Matrix4x4 inverse)
    {
        var v = Vector4.Transform(new Vector4(device, 1f), inverse);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }
}
