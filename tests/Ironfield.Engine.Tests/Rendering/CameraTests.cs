/*
 * Checks that the camera's two mappings, screen point to ray and world point to screen, agree with
 * each other and with the camera's placement, and which camera counts as the main one. Rig
 * supplies a raised, tilted camera in a fresh runtime, with an optional hook for its settings.
 * Most tests send a point one way and bring it back the other, so an error in just one mapping
 * shows up as a mismatch.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Rendering;

public class CameraTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// Hands the runtime back along with the camera because the caller must dispose it; the tests
    /// do so through a using variable. The setup hook runs last, once the camera is attached and
    /// placed.
    /// </summary>
    private static (Runtime, Camera) Rig(Action<Camera>? setup = null)
    {
        var runtime = new Runtime();
        var obj = runtime.CreateObject("Cam");
        obj.Position = new Vector3(0, 9, -14);
        obj.LocalEuler = new Vector3(31, 0, 0);
        var camera = obj.Add<Camera>();
        setup?.Invoke(camera);
        return (runtime, camera);
    }

    [Fact]
    public void The_centre_of_the_screen_looks_along_the_camera_forward()
    {
        var (runtime, camera) = Rig();
        using var _ = runtime;
        var ray = camera.ScreenPointToRay(Screen / 2, Screen);
        Assert.Equal(camera.Owner.Position, ray.Origin);
        Assert.True(Vector3.Distance(camera.Owner.Forward, ray.Direction) < 1e-4f);
    }

    [Fact]
    public void World_right_shows_on_the_right_and_up_shows_above()
    {
        // The world is left-handed (+x right of +z); a renderer that mirrors it would flip this.
        var (runtime, camera) = Rig();
        using var _ = runtime;
        // Ten units straight ahead, so the point's depth must come back as 10 in centre.Z.
        var ahead = camera.Owner.Position + camera.Owner.Forward * 10f;
        var centre = camera.WorldToScreenPoint(ahead, Screen);
        var right = camera.WorldToScreenPoint(ahead + Vector3.UnitX, Screen);
        var above = camera.WorldToScreenPoint(ahead + camera.Owner.Up, Screen);
        Assert.True(right.X > centre.X + 1f);
        // Screen y grows downwards, so a higher point has the smaller value.
        Assert.True(above.Y < centre.Y - 1f);
        Assert.Equal(10f, centre.Z, 3);
    }

    public static TheoryData<bool, float, float, float> Points => new()
    {
        { false, 640, 360, 5 }, { false, 0, 0, 20 }, { false, 1280, 720, 3.5f }, { false, 200, 650, 60 },
        { true, 640, 360, 5 }, { true, 10, 700, 12 }, { true, 1279, 1, 40 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_point_on_the_ray_through_a_screen_point_shows_at_that_point(bool orthographic, float x, float y, float distance)
    {
        // The viewport covers only part of the screen, so an offset or scale applied in one
        // mapping but not the other would break the round trip. Points such as (0, 0) lie outside
        // it and must still return.
        var (runtime, camera) = Rig(c => { c.Orthographic = orthographic; c.Viewport = new Vector4(0.1f, 0.2f, 0.7f, 0.6f); });
        using var _ = runtime;
        var ray = camera.ScreenPointToRay(new Vector2(x, y), Screen);
        var world = ray.At(distance);
        var back = camera.WorldToScreenPoint(world, Screen);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        // Z is the depth along the camera's forward axis, not the distance along the ray; for a
        // slanted perspective ray it is the smaller of the two.
        Assert.Equal(Vector3.Dot(world - camera.Owner.Position, camera.Owner.Forward), back.Z, 3);
    }

    [Fact]
    public void A_ray_through_a_screen_point_reaches_the_ground_point_drawn_there()
    {
        var (runtime, camera) = Rig();
        using var _ = runtime;
        var ground = new Vector3(3, 0, 6);
        var pixel = camera.WorldToScreenPoint(ground, Screen);
        var ray = camera.ScreenPointToRay(new Vector2(pixel.X, pixel.Y), Screen);
        // Solves origin.Y + t × direction.Y = 0 for the ground plane, which works because this ray
        // is not level.
        float t = -ray.Origin.Y / ray.Direction.Y;
        Assert.True(Vector3.Distance(ground, ray.At(t)) < 1e-3f);
    }

    [Fact]
    public void An_orthographic_view_is_its_size_tall_and_rays_run_parallel()
    {
        var (runtime, camera) = Rig(c => { c.Orthographic = true; c.OrthographicSize = 1.8f; });
        using var _ = runtime;
        var top = camera.ScreenPointToRay(new Vector2(640, 0), Screen).Origin;
        var bottom = camera.ScreenPointToRay(new Vector2(640, 720), Screen).Origin;
        // The size of 1.8 is half the view's height, so the top and bottom edges are 3.6 apart.
        Assert.Equal(3.6f, Vector3.Distance(top, bottom), 3);
        var a = camera.ScreenPointToRay(new Vector2(0, 0), Screen).Direction;
        // Opposite corners are compared, where a perspective camera's rays would differ the most.
        var b = camera.ScreenPointToRay(new Vector2(1280, 720), Screen).Direction;
        Assert.True(Vector3.Distance(a, b) < 1e-4f);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_so_else_any_enabled_one()
    {
        using var runtime = new Runtime();
        var other = runtime.CreateObject("Other").Add<Camera>();
        var main = runtime.CreateObject("Main");
        main.Tag = Camera.MainTag;
        var tagged = main.Add<Camera>();
        // The tagged camera wins although it was created second.
        Assert.Same(tagged, Camera.Main(runtime));
        tagged.Enabled = false;
        Assert.Same(other, Camera.Main(runtime));
        // Deactivating the owner rules a camera out just as disabling the component does, and with
        // none left the answer is null.
        other.Owner.SetActive(false);
        Assert.Null(Camera.Main(runtime));
    }
}
