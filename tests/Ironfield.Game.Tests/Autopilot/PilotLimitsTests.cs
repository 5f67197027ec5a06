/*
 * Holds the autopilot to human limits in turning, reacting, seeing, shooting, closing
 * advertisements and reading the screen. Some tests seat a whole pilot and watch its hands while
 * frames run; others use its eyes, memory, gunner or label reader alone in a started game. Scene
 * changes are followed by a frame step before the result is read.
 */
using System.Numerics;
using Ironfield.Engine.Services;
using Ironfield.Game.Autopilot;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Autopilot;

/// <summary>The autopilot keeps to what a player sees and can do.</summary>
public sealed class PilotLimitsTests
{
    /// <summary>
    /// Advertisement timings, when given, are installed before the main scene starts, and the pilot
    /// takes its seat after. The caller owns the returned game and has to dispose it.
    /// </summary>
    private static (GameHarness Game, Pilot Pilot) Fly(AdTimings? ads = null)
    {
        var game = new GameHarness(seed: 1);
        if (ads is { } timings) AdNetwork.Install(game.Runtime, AdSettings.BuiltIn, timings);
        game.StartMain();
        var pilot = new Pilot(game.Runtime, PilotMode.Gun, TextWriter.Null);
        PilotSeat.Of(game.Runtime).Take(pilot);
        return (game, pilot);
    }

    [Fact]
    public void The_turret_turns_no_faster_than_its_keys_turn_it_and_targets_fall_to_shells_fired_with_space()
    {
        var (game, pilot) = Fly();
        using var _ = game;
        var turret = game.Object("Tank/Turret");
        float turnPerFrame = game.Runtime.Find("Tank/Turret")!.Get<Game.Tank.TankCylindr>()!.turnSpeed;
        float last = turret.LocalEuler.Y, fastest = 0f;
        int spaces = 0;
        // The training ground's front pair carries 6 points each: two kills take a dozen hits at one shot in 1.2 s.
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            game.Host.Step();
            // Plain subtraction would read a step from 359 to 1 degrees as a turn of 358, so the
            // change goes through Bearing.Turn.
            fastest = MathF.Max(fastest, MathF.Abs(Bearing.Turn(last, turret.LocalEuler.Y)));
            last = turret.LocalEuler.Y;
            if (pilot.Hands.PressedNow(Engine.Input.Key.Space)) spaces++;
        }
        // The lower bound proves that the turret really turned; the upper one leaves a hair for
        // float rounding.
        Assert.InRange(fastest, turnPerFrame * 0.5f, turnPerFrame + 1e-3f);
        Assert.Equal(pilot.Shots, spaces);
        Assert.True(pilot.Report.Destroyed >= 2, $"{pilot.Report.Destroyed} targets in 30 s with {pilot.Shots} shots");
    }

    [Fact]
    public void A_target_comes_to_mind_a_reaction_time_after_it_comes_into_view()
    {
        using var game = new GameHarness().StartMain();
        var eyes = new Eyes(game.Runtime);
        var recall = new Recall();
        var enemy = game.Object("S1/Layout_S1/Targets/Enemy_1");
        var post = enemy.Position;
        // The enemy starts far behind the stage, so the recall cannot already know it when it
        // returns in frame 10.
        enemy.Position = post with { Z = -40f };
        game.Host.Step();

        // NaN means "not yet". It also compares below every number, so a target that never comes
        // to mind fails the range check at the end.
        double cameBack = double.NaN, cameToMind = double.NaN;
        for (int frame = 0; frame < 60 && double.IsNaN(cameToMind); frame++)
        {
            if (frame == 10) enemy.Position = post;
            game.Host.Step();
            double now = game.Runtime.Clock.Time;
            recall.Glance(now, eyes);
            recall.CatchUp(now);
            if (double.IsNaN(cameBack) && eyes.Look().Any(s => s.Target == enemy)) cameBack = now;
            if (recall.Known.Any(k => k.Target == enemy)) cameToMind = now;
        }
        Assert.False(double.IsNaN(cameBack), "never seen");
        // The extra 0.02 s covers one frame of about 0.017 s, since times are sampled once a
        // frame.
        Assert.InRange(cameToMind - cameBack, 0.25, Recall.ReactionTime + 0.02);
    }

    [Fact]
    public void Eyes_see_a_target_in_the_picture_but_not_behind_a_wall_or_behind_the_camera()
    {
        using var game = new GameHarness().StartMain();
        var eyes = new Eyes(game.Runtime);
        var enemy = game.Object("S1/Layout_S1/Targets/Enemy_1");
        bool Seen() => eyes.Look().Any(s => s.Target == enemy);
        Assert.True(Seen());

        var wall = game.Runtime.Spawn(game.Runtime.Content.GetTemplate("Wall"), new Vector3(-6.4f, 0f, 12.6f), Quaternion.Identity);
        wall.LocalScale = new Vector3(6f, 3.5f, 1.4f);
        game.Host.Step();
        Assert.False(Seen());

        // The wall goes first, so that the second miss can come from the enemy's new position
        // alone.
        game.Runtime.DestroyNow(wall);
        enemy.Position = enemy.Position with { Z = -30f };
        game.Host.Step();
        Assert.False(Seen());
    }

    [Theory]
    [InlineData(-0.6f, 6f, true)]
    [InlineData(-0.1f, 6f, false)]   // the line of fire misses the corner, the shell's flank does not
    [InlineData(1f, 0f, false)]      // the barrel pokes into the wall: a ray from the muzzle would start inside it
    public void A_shot_is_clear_only_when_the_whole_shell_gets_past_a_wall(float wallRightEdge, float wallAhead, bool clear)
    {
        using var game = new GameHarness().StartMain();
        var tank = TankParts.Find(game.Runtime)!;
        var muzzle = tank.Muzzle.Position;
        var enemy = game.Object("S1/Layout_S1/Targets/Enemy_6");
        enemy.Position = new Vector3(muzzle.X, 0f, muzzle.Z + 14f);
        // The wall is 2 wide and centred 1 left of the given edge, so -0.1 puts its right face 0.1
        // left of the line of fire. With edge 1 and distance 0 it spans the muzzle on both sides.
        var wall = game.Runtime.Spawn(game.Runtime.Content.GetTemplate("Wall"), new Vector3(muzzle.X + wallRightEdge - 1f, 0f, muzzle.Z + wallAhead), Quaternion.Identity);
        wall.LocalScale = new Vector3(2f, 2.5f, 1f);
        game.Host.Step();

        var (centre, radius, _) = Eyes.Shape(enemy);
        var target = new Known(enemy, TargetKind.Tank, centre, radius, game.Runtime.Clock.Time);
        Assert.Equal(clear, new Gunner(game.Runtime, 0).ClearShot(tank, target));

        // What the gunner judged is what a shell meets.
        int hp = enemy.Get<Game.Enemies.DestroyObject_Enemy>()!.objectHP;
        var shell = game.Runtime.Spawn(game.Runtime.Content.GetTemplate("Shell"), muzzle, Quaternion.Identity);
        // The real shell flies the line that was judged. It is removed after 0.35 s, about 21
        // frames, so the 25 frames below cover its whole flight.
        shell.Get<Engine.Physics.RigidBody>()!.AddForce(Vector3.UnitZ * 4800f);
        game.Runtime.DestroyLater(shell, 0.35f);
        for (int frame = 0; frame < 25; frame++) game.Host.Step();
        Assert.Equal(clear, enemy.Get<Game.Enemies.DestroyObject_Enemy>()!.objectHP < hp);
    }

    [Fact]
    public void The_interstitial_is_closed_by_a_click_on_its_close_control_after_a_moment_to_take_it_in()
    {
        var (game, pilot) = Fly(AdTimings.Desktop with { InterstitialFill = TimeSpan.FromSeconds(1) });
        using var _ = game;
        var clock = game.Runtime.Clock;
        while (!game.Runtime.Hold.IsHeld && clock.Uptime < 5) game.Host.Step();
        Assert.True(game.Runtime.Hold.IsHeld, "the interstitial never came");
        // Uptime goes on counting while the game is held, which lets it measure how long the
        // interstitial stays. The five-second limits turn a missing or stuck one into a failure
        // instead of an endless loop.
        double cameAt = clock.Uptime;
        int clicks = 0;
        while (game.Runtime.Hold.IsHeld && clock.Uptime < cameAt + 5)
        {
            game.Host.Step();
            if (pilot.Hands.PointerPressedNow) clicks++;
        }
        Assert.False(game.Runtime.Hold.IsHeld, "still covered");
        Assert.InRange(clock.Uptime - cameAt, 0.6, 1.0);
        Assert.Equal(1, clicks);
        Assert.Null(AdNetwork.Of(game.Runtime).ShowingInterstitial);
    }

    /// <summary>
    /// A single number is read as it stands, a pair as the second less the first (100 - 40 = 60),
    /// and a label without a number gives null.
    /// </summary>
    [Theory]
    [InlineData("TARGET: 7", 7)]
    [InlineData("TARGET: 40/100", 60)]
    [InlineData("TARGET: ", null)]
    public void The_target_label_reads_as_what_is_left(string text, int? left)
    {
        using var game = new GameHarness().StartMain();
        game.Object("Canvas/Panel_1/TargetLabel").Get<Engine.UI.Label>()!.Text = text;
        Assert.Equal(left, HudReading.Read(game.Runtime).TargetsLeft);
    }
}
