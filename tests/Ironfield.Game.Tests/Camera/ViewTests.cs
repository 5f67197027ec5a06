/*
 * Covers what decides the picture: zoom, the switch between main and gunner cameras, the
 * fixed-aspect camera and the orientation watcher. Most set up a bare object with the component
 * under test, while the view switch needs the real main scene. Screen and device values are put in
 * place before the component that reads them.
 */
using System.Numerics;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Input;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Cameras;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Cameras;

public class ViewTests
{
    [Fact]
    public void Zoom_clamps_the_view_but_keeps_counting_and_comes_back_in_the_118th_frame()
    {
        using var game = new GameHarness();
        var eye = game.Runtime.CreateObject("Eye");
        var cam = eye.Add<Camera>();
        cam.FieldOfView = 60f;
        var zoom = eye.Add<MainCameraController>();
        game.Host.Step();

        zoom.Zoom_Up();
        game.Host.Run(200);
        zoom.Zoom_Up2();
        Assert.Equal(35f, cam.FieldOfView);
        // The count loses 60 over 200 frames, 0.3 a frame, although the view stopped at 35.
        // Zooming out has to work off that surplus first, hence the long wait below.
        Assert.Equal(-60f, zoom.Zoom, 2);

        zoom.Zoom_Down();
        var frames = 0;
        while (cam.FieldOfView <= 35f && frames < 1000)
        {
            game.Host.Step();
            frames++;
        }
        Assert.Equal(118, frames);
    }

    [Fact]
    public void Both_zoom_controls_held_leave_the_view_alone()
    {
        using var game = new GameHarness();
        var eye = game.Runtime.CreateObject("Eye");
        var cam = eye.Add<Camera>();
        cam.FieldOfView = 60f;
        var zoom = eye.Add<MainCameraController>();
        zoom.Zoom_Up();
        zoom.Zoom_Down();
        game.Host.Run(50);
        Assert.Equal(60f, cam.FieldOfView, 3);
    }

    [Fact]
    public void Each_press_of_c_switches_the_view_once_however_long_it_is_held()
    {
        // The key is held from frame 5 to 40 and pressed again at 50. The checks at frames 4, 34
        // and 54 therefore fall before the first press, deep into the hold, and after the second
        // press.
        using var game = new GameHarness().Script("5 down c", "40 up c", "50 press c");
        game.Runtime.Scenes.LoadNow("Main");
        var main = game.Object("Main Camera").Get<Camera>()!;
        var gunner = game.Object("Tank/Turret/GunnerCamera").Get<Camera>()!;
        game.Host.Run(4);
        Assert.Equal((true, false), (main.Enabled, gunner.Enabled));
        game.Host.Run(30);
        Assert.Equal((false, true), (main.Enabled, gunner.Enabled));
        game.Host.Run(20);
        Assert.Equal((true, false), (main.Enabled, gunner.Enabled));
    }

    [Theory]
    [InlineData(1280, 720, 1.8f, 0f, 1f)]
    [InlineData(1920, 1080, 1.8f, 0f, 1f)]
    [InlineData(2400, 1080, 1.8f, 0.1f, 0.8f)]
    [InlineData(1024, 768, 2.4f, 0f, 1f)]
    [InlineData(1080, 1920, 5.6889f, 0f, 1f)]
    public void The_fixed_aspect_camera_shows_a_world_6_4_units_wide(int w, int h, float size, float x, float width)
    {
        using var game = new GameHarness();
        game.Runtime.SetService<IScreen>(new VirtualScreen(w, h));
        var eye = game.Runtime.CreateObject("Eye");
        // The object stays inactive while it is assembled, so the camera is already orthographic
        // when StableAspect wakes. No frame runs before the asserts, so the work has to happen on
        // activation.
        eye.SetActive(false);
        var cam = eye.Add<Camera>();
        cam.Orthographic = true;
        eye.Add<StableAspect>();
        eye.SetActive(true);
        // The size is half the visible height, 3.2 divided by the aspect: 1024 by 768 gives 3.2 /
        // 1.333 = 2.4. At 2400 by 1080 the view narrows to 0.8 of the width, 1920 pixels, which
        // keeps 1.8 and leaves 0.1 on each side.
        Assert.Equal(size, cam.OrthographicSize, 3);
        Assert.True(Vector4.Distance(new Vector4(x, 0f, width, 1f), cam.Viewport) < 1e-5f, $"viewport {cam.Viewport}");
    }

    [Theory]
    [InlineData(1280, 720, DeviceOrientation.Unknown, DeviceOrientation.LandscapeLeft, true)]
    [InlineData(600, 600, DeviceOrientation.Unknown, DeviceOrientation.LandscapeLeft, true)]
    [InlineData(720, 1280, DeviceOrientation.Unknown, DeviceOrientation.Portrait, true)]
    [InlineData(720, 1280, DeviceOrientation.FaceUp, DeviceOrientation.FaceUp, false)]
    public void The_orientation_comes_from_the_device_or_else_the_screen_shape(int w, int h, DeviceOrientation device, DeviceOrientation seen, bool logs)
    {
        // Unknown falls back to the screen's shape, where a square counts as landscape. A known
        // orientation such as FaceUp is passed on and logs nothing.
        using var game = new GameHarness();
        game.Runtime.SetService<IScreen>(new VirtualScreen(w, h));
        game.Runtime.Input.Orientation = device;
        var watch = game.Runtime.CreateObject("Watch").Add<Tate_Yoko>();
        game.Host.Run(3);
        Assert.Equal(seen, watch.Orientation);
        // Three frames give four lines, one more than the frames run.
        Assert.Equal(logs ? 4 : 0, game.Log.Count(l => l == "向き" + seen));
    }
}
