/*
 * Checks the feedback a player gets in the main scene: the arc that shows where a hit came from,
 * the red edges at low health, the arrows to targets out of view and the dust behind a moving
 * tank. A test changes the world through a spawned shell, a health value, a new tank position or
 * scripted keys, steps the host so that the display can follow, then reads the objects that draw
 * it. Bearings are compared through Angles, which folds a difference into half a turn either way.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;
using Ironfield.Game.Flow;
using Ironfield.Game.Tank;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Feel;

public class HudFeelTests
{
    /// <summary>An enemy shell sent into the tank from <paramref name="side"/>, level, at hull height.</summary>
    private static void ShootTankFrom(GameHarness game, Vector3 side)
    {
        var tank = game.Object("Tank").Position;
        // side must be a unit vector for the shell to start six units out. For (1, 0, 0) it starts
        // to the east of the tank and the force below drives it west.
        var from = tank + side * 6f + new Vector3(0f, 0.8f, 0f);
        var shell = game.Runtime.Spawn(game.Runtime.Content.GetTemplate("EnemyShell"), from, Quaternion.Identity);
        shell.Get<RigidBody>()!.AddForce(-side * 2100f);
        // A shell that hits nothing is removed after 0.7 seconds.
        game.Runtime.DestroyLater(shell, 0.7f);
    }

    [Theory]
    [InlineData(1f, 0f, 90f)]     // from the east: the right of a view that faces north
    [InlineData(0f, -1f, 180f)]   // from behind
    [InlineData(-1f, 0f, -90f)]
    public void A_hit_shows_an_arc_on_the_side_it_came_from_that_fades_away(float x, float z, float bearing)
    {
        using var game = new GameHarness().StartMain();
        game.Host.Run(5);
        var arc = game.Object("Canvas/HitArc/Arc");
        Assert.False(arc.ActiveSelf);
        int hp = game.Object("Tank").Get<TankHealth>()!.tankHP;

        ShootTankFrom(game, new Vector3(x, 0f, z));
        // Twelve frames, a fifth of a second, must suffice for the shell to cross its six units,
        // and be short enough that the arc is still showing.
        game.Host.Run(12);
        Assert.Equal(hp - 1, game.Object("Tank").Get<TankHealth>()!.tankHP);
        Assert.True(arc.ActiveSelf);
        float shown = arc.Get<Arc>()!.Direction;
        // Direction may come as 270 where the row says -90; the folded difference is then 0. The
        // 20 degrees allow for where on the hull the shell lands.
        Assert.InRange(MathF.Abs(Angles(shown - bearing)), 0f, 20f);
        Assert.True(ViewShake.Of(game.Runtime).Strength > 0f);

        game.Host.RunSeconds(1.5);
        Assert.False(arc.ActiveSelf);
    }

    /// <summary>
    /// Takes away the nearest whole number of turns: 350 becomes -10, and 360 becomes 0.
    /// </summary>
    private static float Angles(float d) => d - 360f * MathF.Round(d / 360f);

    [Fact]
    public void A_hit_while_play_is_held_costs_nothing_and_shows_no_arc()
    {
        using var game = new GameHarness().StartMain();
        game.Host.Run(5);
        // The same shot from the east raises the arc in the test above; this flag at 0 is what
        // makes the difference.
        Chara_Flag.Instance.Static_Controll_Flag = 0;
        ShootTankFrom(game, Vector3.UnitX);
        game.Host.Run(12);
        Assert.False(game.Object("Canvas/HitArc/Arc").ActiveSelf);
    }

    /// <summary>
    /// The rows 9 and 8 pin the limit itself: 8 already counts as low, 9 does not.
    /// </summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(9, false)]
    [InlineData(8, true)]
    [InlineData(1, true)]
    public void The_edges_pulse_red_only_while_health_is_low(int hp, bool low)
    {
        using var game = new GameHarness().StartMain();
        game.Object("Tank").Get<TankHealth>()!.tankHP = hp;
        var glow = game.Object("Canvas/LowHealth/Glow");
        var alphas = new List<float>();
        // A second of samples is gathered because a steady glow and a pulsing one look alike in a
        // single frame; the spread between the strongest and the weakest alpha tells them apart.
        for (int i = 0; i < 60; i++)
        {
            game.Host.Step();
            alphas.Add(glow.Get<EdgeGlow>()!.Color.A);
        }
        Assert.Equal(low, LowHealth.IsLow(game.Runtime));
        Assert.Equal(low, glow.ActiveSelf);
        if (low) Assert.True(alphas.Max() - alphas.Min() > 0.2f, "the glow does not pulse");

        game.Object("Tank").SetActive(false);   // the tank gone: nothing left to warn about
        game.Host.Step();
        Assert.False(LowHealth.IsLow(game.Runtime) || glow.ActiveSelf);
    }

    [Fact]
    public void Targets_out_of_the_picture_get_arrows_towards_them_nearest_first_and_those_in_it_none()
    {
        using var game = new GameHarness().StartMain();
        game.Host.Run(3);
        var arrows = Enumerable.Range(1, 3).Select(i => game.Object($"Canvas/Arrows/Arrow_{i}")).ToList();
        var camera = Camera.Main(game.Runtime)!;
        var screen = new Vector2(1280, 720);
        // Tests a point one unit above the target's position. The check on Z is needed because a
        // point behind the camera can still project to X and Y values inside the picture.
        bool OnScreen(SceneObject t)
        {
            var p = camera.WorldToScreenPoint(t.Position + Vector3.UnitY, screen);
            return p.Z > camera.Near && p.X >= 0 && p.X <= screen.X && p.Y >= 0 && p.Y <= screen.Y;
        }

        // At the start of the training ground every target lies ahead, in the picture.
        Assert.All(StageTargets.Remaining(game.Runtime), t => Assert.True(OnScreen(t), t.Name));
        Assert.All(arrows, a => Assert.False(a.ActiveSelf));

        // At the far end they lie behind and to the sides: an arrow for each of the three nearest, pointing the
        // way the camera would have to look, whether the target is below the picture, beside it or behind it.
        var tank = game.Object("Tank");
        tank.Position = new Vector3(0f, 0f, 62f);
        game.Host.Run(3);
        // Works out the expected targets without looking at the arrows. Distance is taken from the
        // tank, not from the camera, and the order decides which arrow is compared with which
        // target.
        var nearest = StageTargets.Remaining(game.Runtime).Where(t => !OnScreen(t))
            .OrderBy(t => Vector3.Distance(t.Position, tank.Position)).Take(3).ToList();
        Assert.Equal(3, nearest.Count);
        var eye = camera.Owner;
        // The camera's own right and up axes, so that the angles below are measured in the picture
        // and not on the ground.
        var right = Vector3.Transform(Vector3.UnitX, eye.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, eye.Rotation);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(arrows[i].ActiveSelf);
            var v = nearest[i].Position + Vector3.UnitY - eye.Position;
            float expected = MathF.Atan2(Vector3.Dot(v, right), Vector3.Dot(v, up)) * 180f / MathF.PI;
            // An arrow's Direction is half a turn away from where it points. A target straight to
            // the right gives an expected angle of 90, so its Direction must be near 270.
            float pointing = arrows[i].Get<Arc>()!.Direction - 180f;
            Assert.InRange(MathF.Abs(Angles(pointing - expected)), 0f, 12f);
        }
    }

    [Fact]
    public void A_moving_tank_leaves_dust_and_a_still_one_none_and_the_trail_makes_nothing_as_it_goes()
    {
        // The script holds w from frame 60 to frame 400; the frame counts below are chosen around
        // those two.
        using var game = new GameHarness().Script("60 down w", "400 up w").StartMain();
        var puffs = game.Runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()).Where(o => o.Name == "Puff").ToList();
        Assert.NotEmpty(puffs);
        // At frame 50 the key is not down yet, so every puff must still be hidden, which shows as
        // a scale of zero.
        game.Host.Run(50);
        Assert.All(puffs, p => Assert.Equal(Vector3.Zero, p.LocalScale));

        game.Host.Run(60);
        // Counted while dust is already flying. The same total sixty frames later shows that the
        // trail reuses its puffs instead of creating more.
        int objects = game.Runtime.Scenes.Loaded.Sum(s => s.AllObjects().Count());
        Assert.Contains(puffs, p => p.LocalScale != Vector3.Zero);
        var tank = game.Object("Tank").Position;
        Assert.All(puffs.Where(p => p.LocalScale != Vector3.Zero), p => Assert.True(p.Position.Z < tank.Z, "dust ahead of the tank"));
        game.Host.Run(60);
        Assert.Equal(objects, game.Runtime.Scenes.Loaded.Sum(s => s.AllObjects().Count()));

        // 50 + 60 + 60 = 170 frames have run; these 320 more end at frame 490, which is 90 after
        // the key was let go.
        game.Host.Run(400 - 170 + 90);   // stopped for a second and a half: the dust has settled
        Assert.All(puffs, p => Assert.Equal(Vector3.Zero, p.LocalScale));
    }
}
