/*
 * Checks how the chase camera picks its starting place and follows its target, and how fast the
 * light turns. Each test builds its own harness, adds the component to a fresh object and steps
 * frames by hand, so positions are read at known frames.
 */
using System.Numerics;
using Ironfield.Game.Cameras;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Cameras;

public class FollowCameraTests
{
    /// <summary>
    /// S2 to S8 follow -40 × (n - 1) + 0.3: S4 gives -120 + 0.3 = -119.7. S1, an empty name and the
    /// unknown S9 leave the eye at the x of 3 it was placed at.
    /// </summary>
    [Theory]
    [InlineData("S1", 3f)]
    [InlineData("S2", -39.7f)]
    [InlineData("S4", -119.7f)]
    [InlineData("S7", -239.7f)]
    [InlineData("S8", -279.7f)]
    [InlineData("", 3f)]
    [InlineData("S9", 3f)]
    public void The_camera_starts_over_the_stage_area_and_keeps_its_offset(string stage, float x)
    {
        using var game = new GameHarness().StartMain();
        game.Store.SetString("Now_Stage", stage);
        game.Object("S1").SetActive(false);   // an empty field: no wall comes between the tank far out and the camera
        var tank = game.Object("Tank");
        tank.Position = new Vector3(-120, 0, 0);
        var eye = game.Runtime.CreateObject("Eye");
        eye.Position = new Vector3(3f, 9f, -14f);
        var chase = eye.Add<ChaseCamera>();
        chase.target = tank;
        game.Host.Step();
        // The tank settles a hair onto the ground in the same frame, and the camera goes with it.
        Near(new Vector3(x, 9f, -14f), eye.Position, 0.01f);
        var offset = eye.Position - tank.Position;

        tank.Position += new Vector3(5, 0, 7);
        game.Host.Step();
        // The offset is compared with the one measured after the first step, when the tank had
        // settled, so the tolerance can be tighter than for absolute positions.
        Near(offset, eye.Position - tank.Position, 1e-3f);
        Near(new Vector3(x + 5, 9f, -7f), eye.Position, 0.01f);
    }

    private static void Near(Vector3 expected, Vector3 actual, float within) =>
        Assert.True(Vector3.Distance(expected, actual) < within, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void The_light_turns_two_degrees_a_second_whatever_the_frame_rate(float frameTime)
    {
        using var game = new GameHarness();
        game.Host.FrameTime = frameTime;
        var light = game.Runtime.CreateObject("Light").Add<LightControll>();
        game.Host.RunSeconds(5);
        // Five seconds at two degrees each make 10, compared to one decimal place.
        Assert.Equal(10f, light.Owner.Euler.X, 1);
    }
}
