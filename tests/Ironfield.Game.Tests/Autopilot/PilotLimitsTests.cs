/*
 * Holds the autopilot's sight, memory, aim and hands to a player's limits, on the real stage
 * stepped frame by frame. Some tests seat a whole pilot through Fly and watch its key presses,
 * shots and output; others build Eyes, Recall or Gunner alone, so that one limit is measured apart
 * from the rest. Those move targets and walls by hand and must step the host before looking again,
 * since the picture the eyes use trails the scene. The last few check how skill names and the
 * target label are read.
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
    /// Installs any ad timings before the main scene starts and seats the pilot once it is running,
    /// with fixed seeds for the game and the pilot. The caller owns the harness that comes back and
    /// must dispose of it, hence the using var _ in the tests that call this.
    /// </summary>
    private static (GameHarness Game, Pilot Pilot) Fly(AdTimings? ads = null, PilotSkill skill = PilotSkill.Expert, TextWriter? output = null)
    {
        var game = new GameHarness(seed: 1);
        if (ads is { } timings) AdNetwork.Install(game.Runtime, AdSettings.BuiltIn, timings);
        game.StartMain();
        var pilot = new Pilot(game.Runtime, PilotMode.Gun, output ?? TextWriter.Null, skill: skill, seed: 1);
        PilotSeat.Of(game.Runtime).Take(pilot);
        return (game, pilot);
    }

    [Fact]
    public void The_turret_turns_no_faster_than_its_keys_turn_it_and_targets_fall_to_shells_fired_with_space()
    {
        var (game, pilot) = Fly();
        using var _ = game;
        var turret = game.Object("Tank/Turret");
        // Compared below with the change in angle over one step, so it is taken as degrees per
        // frame, not per second.
        float turnPerFrame = game.Runtime.Find("Tank/Turret")!.Get<Game.Tank.TankCylindr>()!.turnSpeed;
        float last = turret.LocalEuler.Y, fastest = 0f;
        int spaces = 0;
        // The training ground's front pair carries 6 points each: two kills take a dozen hits at one shot in 1.2 s.
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            game.Host.Step();
            // Keeps the largest turn between two neighbouring frames, whichever way it went; one
            // frame over the limit is enough to fail the test.
            fastest = MathF.Max(fastest, MathF.Abs(Bearing.Turn(last, turret.LocalEuler.Y)));
            last = turret.LocalEuler.Y;
            if (pilot.Hands.PressedNow(Engine.Input.Key.Space)) spaces++;
        }
        // The lower bound shows that the turret really turned, as a still one would pass the upper
        // bound alone; the extra 1e-3 is for float rounding.
        Assert.InRange(fastest, turnPerFrame * 0.5f, turnPerFrame + 1e-3f);
        // Equal counts tie the shots to the key: a shot without a press, or a press without a
        // shot, would set them apart.
        Assert.Equal(pilot.Shots, spaces);
        Assert.True(pilot.Report.Destroyed >= 2, $"{pilot.Report.Destroyed} targets in 30 s with {pilot.Shots} shots");
    }

    [Theory]
    [InlineData(PilotSkill.Novice)]
    [InlineData(PilotSkill.Expert)]
    public void A_target_comes_to_mind_a_reaction_time_after_it_comes_into_view(PilotSkill skill)
    {
        using var game = new GameHarness().StartMain();
        var eyes = new Eyes(game.Runtime);
        var recall = new Recall(skill.Limits(), new Random(3));
        var enemy = game.Object("S1/Layout_S1/Targets/Enemy_1");
        var post = enemy.Position;
        // Moved far back out of the picture, and stepped once, before recall takes its first
        // glance; otherwise the target would be known from the start and there would be no delay
        // to measure.
        enemy.Position = post with { Z = -40f };
        game.Host.Step();

        double cameBack = double.NaN, cameToMind = double.NaN;
        for (int frame = 0; frame < 60 && double.IsNaN(cameToMind); frame++)
        {
            // Ten frames without the target come first, so its return is a fresh sighting.
            if (frame == 10) enemy.Position = post;
            game.Host.Step();
            double now = game.Runtime.Clock.Time;
            // Glance takes in what the eyes show at this moment and CatchUp then brings forward
            // what is due, so both run every frame, in this order and with the same time.
            recall.Glance(now, eyes);
            recall.CatchUp(now);
            if (double.IsNaN(cameBack) && eyes.Look().Any(s => s.Target == enemy)) cameBack = now;
            if (recall.Known.Any(k => k.Target == enemy)) cameToMind = now;
        }
        Assert.False(double.IsNaN(cameBack), "never seen");
        // A frame lasts about 0.017 s, so 0.02 allows the measured delay to be one frame out
        // either way.
        Assert.InRange(cameToMind - cameBack, recall.Reaction - 0.02, recall.Reaction + 0.02);
        // The reaction time is drawn at random about the skill's figure, so it is held to a range:
        // at least half the figure, at most four spreads above it.
        Assert.InRange(recall.Reaction, skill.Limits().Reaction * 0.5, skill.Limits().Reaction + 4 * skill.Limits().ReactionSpread);
    }

    [Fact]
    public void A_target_lost_from_view_takes_the_time_to_find_it_again_before_it_counts()
    {
        using var game = new GameHarness().StartMain();
        var eyes = new Eyes(game.Runtime);
        var limits = PilotSkill.Novice.Limits();
        var recall = new Recall(limits, new Random(3));
        var enemy = game.Object("S1/Layout_S1/Targets/Enemy_1");
        var post = enemy.Position;
        // Gives the time of the remembered sighting, or NaN when the target is not known.
        // Comparisons with NaN are false, so a forgotten target can't pass for one found again.
        double Known() => recall.Known.FirstOrDefault(k => k.Target == enemy)?.SeenAt ?? double.NaN;
        double backAt = double.NaN, seenAgain = double.NaN;
        for (int frame = 0; frame < 480; frame++)
        {
            // Seen, then out of view for two seconds, then back.
            if (frame == 60) enemy.Position = post with { Z = -40f };
            // Frames 60 to 180 are the two seconds away; the loop's 480 frames leave another five
            // seconds to find the target again.
            if (frame == 180) enemy.Position = post;
            game.Host.Step();
            double now = game.Runtime.Clock.Time;
            recall.Glance(now, eyes);
            recall.CatchUp(now);
            if (frame == 180) backAt = now;
            // A memory from before the target left still carries its old time and does not count.
            // The 0.01 s of slack is less than a frame, so only a sighting from the return onwards
            // passes.
            if (frame > 180 && double.IsNaN(seenAgain) && Known() > backAt - 0.01) seenAgain = now;
        }
        Assert.False(double.IsNaN(seenAgain), "never found again");
        // Refind is the least it may take; the ordinary reaction, with up to four spreads, may
        // come on top.
        Assert.InRange(seenAgain - backAt, limits.Refind, limits.Refind + limits.Reaction + 4 * limits.ReactionSpread);
    }

    [Fact]
    public void Eyes_do_not_see_a_target_behind_tree_crowns_that_shells_and_rays_pass_through()
    {
        using var game = new GameHarness().StartMain();
        var eyes = new Eyes(game.Runtime);
        var enemy = game.Object("S1/Layout_S1/Targets/Enemy_1");
        var (centre, _, _) = Eyes.Shape(enemy);
        // Shows that the target is visible before the trees go up, so that its absence later is
        // their doing.
        Assert.Contains(eyes.Look(), s => s.Target == enemy);

        // Two broad firs a little short of the target, trunks either side of the line from the camera.
        var eye = eyes.Camera!.Owner.Position;
        var line = Vector3.Normalize((centre - eye) with { Y = 0f });
        // Level and at right angles to the line of sight: the products line.X * line.Z and -line.Z
        // * line.X cancel. The firs stand 2 units to either side along it, which leaves the middle
        // free of trunks while the widened crowns close over it.
        var across = new Vector3(line.Z, 0f, -line.X);
        var stand = (centre - line * 3.5f) with { Y = 0f };
        foreach (int side in new[] { -1, 1 })
        {
            var fir = game.Runtime.Spawn(game.Runtime.Content.GetTemplate("Fir"), stand + across * (2f * side), Quaternion.Identity);
            fir.LocalScale = new Vector3(3f, 1.4f, 3f);
        }
        // The eyes' picture is a few frames old at most.
        for (int frame = 0; frame < 3; frame++) game.Host.Step();
        var to = centre - eye;
        // Proves that physics alone would still find the target, so the eyes must be going by the
        // picture and not by a ray.
        Assert.True(game.Runtime.Physics.Raycast(eye, Vector3.Normalize(to), out var hit, to.Length() + 2f) && Eyes.IsPartOf(hit.Object, enemy),
            "a ray from the camera should pass between the trunks, as the old sight's did");
        Assert.DoesNotContain(eyes.Look(), s => s.Target == enemy);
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
        // The eyes' picture is a few frames old at most.
        for (int frame = 0; frame < 3; frame++) game.Host.Step();
        Assert.False(Seen());

        // The wall goes first, so that the second refusal can only come from the target's place
        // behind the camera.
        game.Runtime.DestroyNow(wall);
        enemy.Position = enemy.Position with { Z = -30f };
        for (int frame = 0; frame < 3; frame++) game.Host.Step();
        Assert.False(Seen());
    }

    /// <summary>
    /// Edges are measured from the muzzle. The wall is 2 wide and its centre is set 1 left of its
    /// right edge: -0.6 makes it span -2.6 to -0.6, clear of the shell, while 1 makes it span -1 to
    /// 1, and with nothing ahead it stands around the muzzle itself.
    /// </summary>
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
        // Straight ahead of the muzzle at 14 units, so that the wall is what decides between the
        // cases.
        enemy.Position = new Vector3(muzzle.X, 0f, muzzle.Z + 14f);
        var wall = game.Runtime.Spawn(game.Runtime.Content.GetTemplate("Wall"), new Vector3(muzzle.X + wallRightEdge - 1f, 0f, muzzle.Z + wallAhead), Quaternion.Identity);
        wall.LocalScale = new Vector3(2f, 2.5f, 1f);
        for (int frame = 0; frame < 3; frame++) game.Host.Step();

        var (centre, radius, _) = Eyes.Shape(enemy);
        var target = new Known(enemy, TargetKind.Tank, centre, radius, game.Runtime.Clock.Time);
        Assert.Equal(clear, new Gunner(game.Runtime, new Eyes(game.Runtime), PilotSkill.Expert.Limits(), new Random(1), 0).ClearShot(tank, target));

        // What the gunner judged is what a shell meets.
        int hp = enemy.Get<Game.Enemies.DestroyObject_Enemy>()!.objectHP;
        var shell = game.Runtime.Spawn(game.Runtime.Content.GetTemplate("Shell"), muzzle, Quaternion.Identity);
        shell.Get<Engine.Physics.RigidBody>()!.AddForce(Vector3.UnitZ * 4800f);
        // The shell lives 0.35 s, about 21 frames, and the 25 steps below outlast it, so the hit
        // points are read when it can no longer strike.
        game.Runtime.DestroyLater(shell, 0.35f);
        for (int frame = 0; frame < 25; frame++) game.Host.Step();
        Assert.Equal(clear, enemy.Get<Game.Enemies.DestroyObject_Enemy>()!.objectHP < hp);
    }

    [Fact]
    public void The_interstitial_is_closed_by_a_click_on_its_close_control_after_a_moment_to_take_it_in()
    {
        // The ad is ready after one second, so it covers the game early in the run. Both waits
        // have a time limit, so a missing ad or a pilot that leaves it open fails an assertion and
        // does not hang the test.
        var (game, pilot) = Fly(AdTimings.Desktop with { InterstitialFill = TimeSpan.FromSeconds(1) });
        using var _ = game;
        var clock = game.Runtime.Clock;
        while (!game.Runtime.Hold.IsHeld && clock.Uptime < 5) game.Host.Step();
        Assert.True(game.Runtime.Hold.IsHeld, "the interstitial never came");
        double cameAt = clock.Uptime;
        int clicks = 0;
        while (game.Runtime.Hold.IsHeld && clock.Uptime < cameAt + 5)
        {
            game.Host.Step();
            if (pilot.Hands.PointerPressedNow) clicks++;
        }
        Assert.False(game.Runtime.Hold.IsHeld, "still covered");
        // The lower bound is the moment to take it in: a click on the first covered frame would
        // fail. The single click rules out closing it by clicking over and over.
        Assert.InRange(clock.Uptime - cameAt, 0.6, 1.0);
        Assert.Equal(1, clicks);
        Assert.Null(AdNetwork.Of(game.Runtime).ShowingInterstitial);
    }

    [Theory]
    // The opening of the training ground, where the first targets stand nearer than the stage's run of
    // ranges: each band sits a little above the campaign's own figure (about 40, 60 and 87 %).
    [InlineData(PilotSkill.Novice, 0.20, 0.55)]
    [InlineData(PilotSkill.Average, 0.45, 0.80)]
    [InlineData(PilotSkill.Expert, 0.70, 0.93)]
    public void Each_skill_hits_about_as_often_as_a_player_of_its_kind_on_the_training_ground(PilotSkill skill, double least, double most)
    {
        var (game, pilot) = Fly(skill: skill);
        using var _ = game;
        while (pilot.Shots < 40 && pilot.Outcome is null && game.Runtime.Clock.Time < 180) game.Host.Step();
        // The last shot's marker.
        for (int frame = 0; frame < 60; frame++) game.Host.Step();
        // With 30 shots one hit moves the rate by about 3 points, so the bands below are not
        // decided by a lucky few.
        Assert.True(pilot.Shots >= 30, $"{pilot.Shots} shots");
        Assert.InRange((double)pilot.Hits / pilot.Shots, least, most);
    }

    [Fact]
    public void A_pilot_that_gets_nowhere_says_it_is_stuck_and_works_its_way_out()
    {
        var said = new StringWriter();
        var (game, pilot) = Fly(output: said);
        using var _ = game;
        // Held in place out of the targets' reach (as a hull caught on something the pilot cannot make out
        // would be) until it says so, then let go.
        var tank = game.Object("Tank");
        // The place is fixed once, 20 units behind the start, and serves again at the end as the
        // point the tank must have left.
        var held = tank.Position with { Z = tank.Position.Z - 20f };
        var body = tank.Get<Engine.Physics.RigidBody>()!;
        double stuckAt = double.NaN;
        while (game.Runtime.Clock.Time < 40 && double.IsNaN(stuckAt))
        {
            // Position and velocity are put back before each step, so whatever the pilot drives in
            // one frame is undone before the next and it makes no headway.
            tank.Position = held;
            body.Velocity = Vector3.Zero;
            game.Host.Step();
            if (said.ToString().Contains(": stuck")) stuckAt = game.Runtime.Clock.Time;
        }
        Assert.False(double.IsNaN(stuckAt), $"never said it was stuck: {said}");
        Assert.InRange(stuckAt, StuckWatch.Patience, StuckWatch.Patience + 5);
        while (game.Runtime.Clock.Time < stuckAt + 8) game.Host.Step();
        // Eight seconds after being let go the tank must be over 5 units away, so saying that it
        // is stuck is not enough.
        Assert.True(Bearing.Flat(tank.Position, held) > 5f, $"only {Bearing.Flat(tank.Position, held):0.0} units from where it was held");
    }

    /// <summary>
    /// An empty name stands for the expert.
    /// </summary>
    [Theory]
    [InlineData(PilotSkill.Novice, "novice")]
    [InlineData(PilotSkill.Expert, "")]
    public void The_skill_reads_from_its_name(PilotSkill skill, string text) => Assert.Equal(skill, PilotSkills.Parse(text));

    [Fact]
    public void An_unknown_skill_is_a_one_line_error() =>
        Assert.Contains("novice, average or expert", Assert.Throws<FormatException>(() => PilotSkills.Parse("pro")).Message);

    /// <summary>
    /// A lone number is what is left; a pair is done out of total, so 40/100 leaves 100 - 40 = 60.
    /// A label with no number gives null, not zero, which would read as a finished stage.
    /// </summary>
    [Theory]
    [InlineData("TARGET: 7", 7)]
    [InlineData("TARGET: 40/100", 60)]
    [InlineData("TARGET: ", null)]
    public void The_target_label_reads_as_what_is_left(string text, int? left)
    {
        using var game = new GameHarness().StartMain();
        // No frame is stepped between writing the label and reading it, so the game has no chance
        // to replace the text.
        game.Object("Canvas/Panel_1/TargetLabel").Get<Engine.UI.Label>()!.Text = text;
        Assert.Equal(left, HudReading.Read(game.Runtime).TargetsLeft);
    }
}
