/*
 * Plays a stage through the test harness and checks the crosshair, the gun's range, the shot and
 * hit counts, and the turning of the turret by mouse and keys. Each test makes and disposes its
 * own game, feeds it input or changes the scene, steps the host and reads the objects back. What a
 * test changes shows in the crosshair, turret or tally only after a step, so the steps between an
 * action and its check matter. Turret headings come from Yaw and wanted headings from BearingTo,
 * both in degrees with 0 along +Z, while PointAt turns a ground point into a cursor position.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Flow;
using Ironfield.Game.Tank;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Hud;

public class AimingTests
{
    private static GameHarness Field() => new GameHarness().StartMain();

    private static SceneObject Turret(GameHarness game) => game.Object("Tank/Turret");

    /// <summary>The turret's heading in degrees, -180 to 180.</summary>
    private static float Yaw(GameHarness game) => Angle(Turret(game).Euler.Y);

    /// <summary>
    /// Takes off the nearest whole number of turns, so 350 becomes 350 - 360 = -10 and 190 becomes
    /// -170. Without it a heading just left of straight ahead would read near 360 and the
    /// comparisons below would fail.
    /// </summary>
    private static float Angle(float degrees) => degrees - 360f * MathF.Round(degrees / 360f);

    [Theory]
    [InlineData(0f)]    // open ground ahead: the shell's lifetime runs out over the mark
    [InlineData(12f)]   // a wall in the way: the mark is on its face, and so is the shell's end
    public void The_crosshair_marks_where_the_shell_ends(float wallAhead)
    {
        using var game = Field();
        var muzzle = game.Object("Tank/Turret/Gun/Muzzle");
        if (wallAhead > 0f)
        {
            var wall = game.Runtime.CreateObject("TestWall");
            // Y is dropped before normalising, so a tilted barrel does not shorten the distance:
            // the wall's middle is the full 12 units away over the ground.
            var ahead = Vector3.Normalize(muzzle.Forward with { Y = 0f }) * wallAhead;
            wall.Position = new Vector3(muzzle.Position.X + ahead.X, 1.5f, muzzle.Position.Z + ahead.Z);
            wall.Rotation = Turret(game).Rotation;
            // With its middle at height 1.5 and a height of 3 the wall stands from the ground up
            // to 3, across the line of fire. Its depth of 3 puts the near face at 12 - 1.5 = 10.5.
            wall.Add(new BoxCollider { Size = new Vector3(8f, 3f, 3f) });
        }
        game.Host.RunSeconds(1.3);
        // The mark is read before the trigger is pulled, because the shell's end is compared with
        // where the crosshair pointed at that moment.
        var aim = game.Object("Canvas/Crosshair").Get<Crosshair>()!.AimPoint;
        game.Runtime.Input.Press(Ironfield.Engine.Input.Key.Space);
        game.Host.Step();
        game.Runtime.Input.Release(Ironfield.Engine.Input.Key.Space);
        var shell = game.Runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()).Single(o => o.Tag == "Shell");
        var last = shell.Position;
        // The position is noted before each step, so last is where the shell stood at the start of
        // the step that ended it. It can fall short of the true end by one step's flight, which
        // the 1.5 units allowed below leave room for.
        while (!shell.IsDestroyed)
        {
            last = shell.Position;
            game.Host.Step();
        }

        // Distances are taken over X and Z only, so the height at which the shell ends does not
        // count. With the wall at 12, along must lie between 9 and 11, around the face at 10.5.
        float along = Vector2.Distance(new(last.X, last.Z), new(muzzle.Position.X, muzzle.Position.Z));
        Assert.InRange(Vector2.Distance(new(last.X, last.Z), new(aim.X, aim.Z)), 0f, 1.5f);
        if (wallAhead > 0f) Assert.InRange(along, wallAhead - 3f, wallAhead - 1f);   // the wall's face is 1.5 nearer than its middle
        else Assert.Equal(0f, aim.Y);
        Assert.True(game.Object("Canvas/Crosshair/Mark").ActiveSelf);
    }

    [Fact]
    public void The_sight_looks_through_shells_in_flight_and_locks_on_a_target_in_its_line()
    {
        using var game = Field();
        var crosshair = game.Object("Canvas/Crosshair").Get<Crosshair>()!;
        var locked = game.Object("Canvas/Crosshair/Mark/Locked");
        var open = game.Object("Canvas/Crosshair/Mark/Open");
        game.Host.RunSeconds(1.3);
        var before = crosshair.Aim;
        Assert.False(before.OnTarget);
        Assert.True(open.ActiveSelf && !locked.ActiveSelf);

        game.Runtime.Input.Press(Ironfield.Engine.Input.Key.Space);
        game.Host.Step();
        game.Runtime.Input.Release(Ironfield.Engine.Input.Key.Space);
        // Each step first proves that exactly one shell is still flying, since the aim check would
        // mean nothing without it. A sight that stopped on the shell would pull the aim point
        // towards the muzzle, far beyond the 0.05 allowed.
        for (int i = 0; i < 8; i++)
        {
            game.Host.Step();
            Assert.Single(game.Runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()), o => o.Tag == "Shell" && !o.IsDestroyed);
            Assert.InRange(Vector3.Distance(before.Point, crosshair.AimPoint), 0f, 0.05f);
        }

        // A standing target put in the gun's line: the mark locks onto it.
        var muzzle = game.Object("Tank/Turret/Gun/Muzzle");
        var line = Vector3.Normalize(muzzle.Forward with { Y = 0f });
        var enemy = game.Runtime.Spawn(game.Runtime.Content.GetTemplate("EnemyTank"), (muzzle.Position + line * 12f) with { Y = 0f }, Quaternion.Identity);
        // The crosshair looks again as the host steps, so the new enemy has to be in the scene for
        // a few steps before the lock is read.
        game.Host.Run(3);
        Assert.True(crosshair.Aim.OnTarget);
        Assert.Same(enemy, crosshair.Aim.Target);
        Assert.True(locked.ActiveSelf && !open.ActiveSelf);
    }

    [Fact]
    public void The_shell_outranges_the_enemy_guns_that_find_the_tank()
    {
        using var game = Field();
        // The sight is built straight on the muzzle's ShellShot, so the range follows from the
        // gun's own values and no shot is needed. The lower limit of 25 keeps it 4 units beyond
        // the widest enemy sight.
        var sight = new GunSight(game.Object("Tank/Turret/Gun/Muzzle").Get<ShellShot>()!);
        // The widest enemy sight (the fortress's) is 21 units.
        Assert.InRange(sight.Range, 25f, 40f);
    }

    [Fact]
    public void A_hit_shows_the_marker_for_a_moment_and_is_counted_and_a_miss_is_not()
    {
        using var game = Field();
        var tally = game.Object("GameManager").Get<MissionTally>()!;
        var marker = game.Object("Canvas/Crosshair/Hit");
        var target = game.Object("S1").SelfAndDescendants().First(o => o.Name == "Enemy_1");

        // The miss is certain: the shell starts 40 units to the -Z side of the target and is
        // pushed further along -Z, away from it.
        var wide = game.Runtime.Spawn(game.Runtime.Content.GetTemplate("Shell"), target.Position + new Vector3(0f, 1.4f, -40f), Quaternion.Identity);
        wide.Get<RigidBody>()!.AddForce(new Vector3(0, 0, -4800));
        game.Host.Run(30);
        Assert.Equal(0, tally.Hits);
        Assert.False(marker.ActiveSelf);

        Gunnery.FireAt(game, target);
        bool shown = false;
        // Stops at the first step that shows the marker, because it is shown only briefly and a
        // fixed run could look too late. If nothing is hit within 30 steps, shown stays false and
        // the check below fails.
        for (int i = 0; i < 30 && !shown; i++)
        {
            game.Host.Step();
            shown = marker.ActiveSelf;
        }
        Assert.True(shown);
        Assert.Equal(1, tally.Hits);
        game.Host.RunSeconds(0.5);
        Assert.False(marker.ActiveSelf);
    }

    [Fact]
    public void Each_shot_of_either_trigger_is_counted()
    {
        // The on-screen Fire control stays down from frame 90 to 100 and still has to count as one
        // shot, which with the one from Space makes 2.
        using var game = new GameHarness().Script("80 press space", "90 control Canvas/Panel_1/Controls/Fire down", "100 control Canvas/Panel_1/Controls/Fire up").StartMain();
        game.Host.Run(120);
        Assert.Equal(2, game.Object("GameManager").Get<MissionTally>()!.Shots);
    }

    /// <summary>Moves the mouse to where the ground point lies on the window.</summary>
    private static void PointAt(GameHarness game, Vector3 ground)
    {
        // The projection uses the camera as it stands at this moment and a 1280 by 720 window. If
        // the camera moves later, the cursor lies over another ground point.
        var p = Camera.Main(game.Runtime)!.WorldToScreenPoint(ground, new Vector2(1280f, 720f));
        game.Runtime.Input.MovePointer(new Vector2(p.X, p.Y));
    }

    private static float BearingTo(GameHarness game, Vector3 point)
    {
        // X goes first into Atan2, so 0 is +Z and 90 is +X, as for a turn about Y. An offset of
        // (20, 20) gives 45 and one of (-14, 20) about -35.
        var from = Turret(game).Position;
        return MathF.Atan2(point.X - from.X, point.Z - from.Z) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-14f)]
    public void The_mouse_turns_the_turret_towards_the_cursor_at_the_buttons_speed_and_stops_there(float side)
    {
        using var game = Field();
        game.Host.Run(5);
        var ground = Turret(game).Position with { Y = 0f } + new Vector3(side, 0f, 20f);
        float start = Yaw(game);
        PointAt(game, ground);
        game.Host.Run(2);
        float afterTwo = Yaw(game);
        // One step is measured while the turret is still on its way. It must turn by exactly
        // turnSpeed degrees, to the right for side 20 and to the left for -14.
        game.Host.Step();
        float step = TurnStep(game);
        Assert.Equal(MathF.Sign(side) * step, Yaw(game) - afterTwo, 3);
        Assert.NotEqual(start, afterTwo);

        game.Host.Run(60);
        float bearing = BearingTo(game, ground);
        // The turret may stop up to one step short of or past the bearing. The exact comparison
        // after ten more steps then shows that it rests there and does not swing to and fro.
        Assert.InRange(MathF.Abs(Yaw(game) - bearing), 0f, step);
        float settled = Yaw(game);
        game.Host.Run(10);
        Assert.Equal(settled, Yaw(game));
    }

    /// <summary>
    /// Read from the turret itself, so the tests follow a changed speed. The value is used as
    /// degrees per step.
    /// </summary>
    private static float TurnStep(GameHarness game) => Turret(game).Get<TankCylindr>()!.turnSpeed;

    [Fact]
    public void The_turret_keys_take_over_and_the_cursor_waits_for_the_mouse_to_move_again()
    {
        using var game = new GameHarness().Script("20 down q", "50 up q").StartMain();
        // The frames add up with the script: 3 + 10 = 13 is before Q goes down at 20, 40 more
        // reach 53, just after it comes up at 50, and 20 more show the turret at rest.
        game.Host.Run(3);
        PointAt(game, Turret(game).Position with { Y = 0f } + new Vector3(20f, 0f, 20f));
        game.Host.Run(10);
        float turnedRight = Yaw(game);
        Assert.True(turnedRight > 5f);
        game.Host.Run(40);   // Q held from frame 20 to 50: the turret goes left, cursor or not
        float afterKeys = Yaw(game);
        Assert.True(afterKeys < turnedRight - 20f);
        game.Host.Run(20);
        Assert.Equal(afterKeys, Yaw(game));   // no swing back to a mouse that has not moved

        // Half a unit further right than before, so that the pointer really changes place and
        // takes the turret back from the keys.
        PointAt(game, Turret(game).Position with { Y = 0f } + new Vector3(20.5f, 0f, 20f));
        game.Host.Run(5);
        Assert.True(Yaw(game) > afterKeys);
    }

    [Fact]
    public void With_mouse_aim_off_or_a_click_that_jumps_the_pointer_the_turret_stays()
    {
        using var game = Field();
        game.Host.Run(3);
        AimSettings.Of(game.Runtime).MouseAim = false;
        PointAt(game, Turret(game).Position with { Y = 0f } + new Vector3(20f, 0f, 20f));
        float start = Yaw(game);
        game.Host.Run(20);
        Assert.Equal(start, Yaw(game));

        AimSettings.Of(game.Runtime).MouseAim = true;
        game.Host.Run(5);
        Assert.Equal(start, Yaw(game));   // switching it on is no mouse move
        var p = Camera.Main(game.Runtime)!.WorldToScreenPoint(Turret(game).Position with { Y = 0f } + new Vector3(-20f, 0f, 20f), new Vector2(1280f, 720f));
        // This press lands at a bearing of -45 with mouse aim on, so a turret that took the jump
        // for a mouse move would have turned well away within the 20 steps.
        game.Runtime.Input.PointerDown(new Vector2(p.X, p.Y));
        game.Host.Step();
        game.Runtime.Input.PointerUp(new Vector2(p.X, p.Y));
        game.Host.Run(20);
        Assert.Equal(start, Yaw(game));
    }
}
