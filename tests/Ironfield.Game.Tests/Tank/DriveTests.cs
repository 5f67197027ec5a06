using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Tank;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Tank;

public class DriveTests
{
    private static (GameHarness Game, SceneObject Tank, TankMovement Drive) Parked(float frameTime)
    {
        var game = new GameHarness().StartMain();
        // The training ground's tanks reach the start line: their shells would knock the hull about.
        game.Object("S1/Layout_S1/Targets").SetActive(false);
        game.Host.FrameTime = frameTime;
        game.Host.Run(10);  // settle on the ground
        var tank = game.Object("Tank");
        var drive = tank.Get<TankMovement>()!;
        drive.moveSpeed = 5f;
        drive.turnSpeed = 90f;
        return (game, tank, drive);
    }

    private static float Turned(float from, float to) => Angles.Wrap360(to - from + 180f) - 180f;

    // A drive request made in one frame's step moves the body in the next frame's physics, so the
    // frames are counted from the request's frame to the one after the input stops.
    [Theory]
    [InlineData(0.02f, true, false, 0f, 0.1f)]
    [InlineData(0.02f, false, true, 0f, -0.1f)]
    [InlineData(0.02f, false, false, 0f, 0f)]
    [InlineData(1f / 60f, false, false, 1f, 5f / 60f)]
    [InlineData(1f / 60f, false, false, -1f, -5f / 60f)]
    [InlineData(0.02f, true, false, 1f, 0.1f)]     // button and axis: two requests from the same reported position, not twice as far
    [InlineData(0.02f, true, true, 0f, -0.1f)]     // both buttons: forward first, then reverse, the last request standing
    public void Each_frame_requests_one_drive_step_from_where_the_body_is(float dt, bool forward, bool back, float axis, float expected)
    {
        var (game, tank, drive) = Parked(dt);
        using var _ = game;
        var (place, heading) = (tank.Position, tank.Euler.Y);
        if (forward) drive.Forward_ON();
        if (back) drive.Back_ON();
        game.Runtime.Input.SetAxis("Vertical", axis);
        game.Host.Run(30);
        drive.Forward_OFF();
        drive.Back_OFF();
        game.Runtime.Input.SetAxis("Vertical", 0f);
        game.Host.Run(2);
        // The ground carries it as asked: no share lost to its grip, and straight on, forwards or back.
        Assert.Equal(expected * 30, tank.Position.Z - place.Z, 3);
        Assert.Equal(place.X, tank.Position.X, 3);
        Assert.Equal(0f, Turned(heading, tank.Euler.Y), 2);
    }

    [Theory]
    [InlineData(1f / 60f, 70f, 1f, 60, 70f)]       // a second of D at the tank's own rate
    [InlineData(1f / 60f, 70f, -1f, 60, -70f)]
    [InlineData(1f / 60f, 90f, -1f, 20, -30f)]
    [InlineData(1f / 60f, 70f, 0.5f, 60, 35f)]
    [InlineData(0.02f, 90f, 1f, 20, 36f)]
    [InlineData(1f / 30f, 70f, 1f, 30, 70f)]       // two physics steps a frame: the same angle a second
    [InlineData(0.02f, 90f, 0f, 20, 0f)]
    public void The_hull_turns_by_the_horizontal_axis_scaled_by_frame_time(float dt, float turnSpeed, float axis, int frames, float degrees)
    {
        var (game, tank, drive) = Parked(dt);
        using var __ = game;
        drive.turnSpeed = turnSpeed;
        var (place, heading) = (tank.Position, tank.Euler.Y);
        game.Runtime.Input.SetAxis("Horizontal", axis);
        game.Host.Run(frames);
        game.Runtime.Input.SetAxis("Horizontal", 0f);
        game.Host.Run(2);
        Assert.Equal(degrees, Turned(heading, tank.Euler.Y), 1);
        Assert.InRange(Vector3.Distance(place, tank.Position), 0f, 0.005f);   // on the spot
    }

    [Fact]
    public void The_hull_stops_turning_and_sliding_when_the_input_stops()
    {
        var (game, tank, _) = Parked(1f / 60f);
        using var __ = game;
        game.Runtime.Input.SetAxis("Horizontal", 1f);
        game.Runtime.Input.SetAxis("Vertical", 1f);
        game.Host.Run(40);
        game.Runtime.Input.SetAxis("Horizontal", 0f);
        game.Runtime.Input.SetAxis("Vertical", 0f);
        game.Host.Run(2);
        var (heading, place) = (tank.Euler.Y, tank.Position);
        game.Host.Run(60);
        Assert.InRange(Angles.Wrap360(tank.Euler.Y - heading + 180f) - 180f, -0.05f, 0.05f);
        Assert.InRange(System.Numerics.Vector3.Distance(place, tank.Position), 0f, 0.01f);

        // A knock (an enemy's push) does not set the hull spinning or sliding: each frame asks it to hold.
        var body = tank.Get<Ironfield.Engine.Physics.RigidBody>()!;
        body.AngularVelocity = new System.Numerics.Vector3(0, 3, 0);
        body.Velocity = new System.Numerics.Vector3(4, 0, 0);
        (heading, place) = (tank.Euler.Y, tank.Position);
        game.Host.Run(60);
        Assert.InRange(Angles.Wrap360(tank.Euler.Y - heading + 180f) - 180f, -0.5f, 0.5f);
        Assert.InRange(System.Numerics.Vector3.Distance(place, tank.Position), 0f, 0.1f);
    }

    [Fact]
    public void The_aim_step_reaches_a_heading_of_90_in_45_frames_and_logs_every_frame()
    {
        using var game = new GameHarness();
        var pad = game.Runtime.CreateObject("Pad").Add<Joystick>();
        var aimed = game.Runtime.CreateObject("Aimed");
        var aim = new PlayerMoveController2 { rightController = pad };
        aimed.Add(aim);
        game.Host.Run(44);
        Assert.Equal(88f, aimed.Euler.Y, 1);
        game.Host.Run(1);
        Assert.Equal(90f, aimed.Euler.Y, 1);
        game.Host.Run(5);
        Assert.Equal(90f, aimed.Euler.Y, 1);
        Assert.Equal(50, game.Log.Count(l => l == "RRRRRRRRRRRRRRRRR"));
    }

    [Fact]
    public void Out_of_continuous_mode_the_aim_step_runs_once_per_joystick_event_until_destroyed()
    {
        using var game = new GameHarness();
        var pad = game.Runtime.CreateObject("Pad").Add<Joystick>();
        var aim = new PlayerMoveController2 { rightController = pad, ContinuousRightController = false };
        var aimed = game.Runtime.CreateObject("Aimed");
        aimed.Add(aim);
        int Aims() => game.Log.Count(l => l == "RRRRRRRRRRRRRRRRR");

        game.Host.Run(3);
        Assert.Equal(0, Aims());
        pad.Drag(new Vector2(30, 0));
        pad.Drag(new Vector2(-30, 10));
        Assert.Equal(2, Aims());
        Assert.True(aimed.Euler.Y > 0f);

        game.Runtime.DestroyNow(aimed);
        pad.Drag(new Vector2(0, 30));
        Assert.Equal(2, Aims());
    }
}
