/*
 * Checks what a shot looks like from firing to impact: camera shake, recoil, muzzle flash, the
 * streak behind the shell and the effect where it ends. Tests either fire the tank's gun through
 * the input or spawn a shell with a known force, then step the host and compare drawn values with
 * the objects' real positions. That difference is the main rule kept here: shake and recoil may
 * alter the picture, but not where the camera and muzzle are or where a strike lands.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Input;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Cameras;
using Ironfield.Game.Settings;
using Ironfield.Game.Tank;
using Ironfield.Game.Tests.AirSupport;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Feel;

public class ShotFeelTests
{
    /// <summary>
    /// The key has to be down during a step for the game to see it. It is released before the next
    /// one, so a call stands for a single tap.
    /// </summary>
    private static void Shoot(GameHarness game)
    {
        game.Runtime.Input.Press(Key.Space);
        game.Host.Step();
        game.Runtime.Input.Release(Key.Space);
    }

    /// <summary>
    /// A lazy query: it looks through the loaded scenes each time it is enumerated, and leaves out
    /// objects already marked as destroyed.
    /// </summary>
    private static IEnumerable<SceneObject> Live(GameHarness game, string name) =>
        game.Runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()).Where(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void A_shot_shakes_and_recoils_only_the_picture_and_a_strike_aimed_meanwhile_lands_where_the_still_view_shows()
    {
        using var field = new StrikeField();
        var game = field.Game;
        game.Host.RunSeconds(1.3);
        var camera = Camera.Main(game.Runtime)!;
        var chase = camera.Owner.Get<ChaseCamera>()!;
        var muzzle = game.Object("Tank/Turret/Gun/Muzzle");
        var barrel = game.Object("Tank/Turret/Gun").Get<ShapeRenderer>()!;
        var muzzleAt = muzzle.Position;
        float barrelAt = barrel.Offset.Z;
        var ground = game.Object("Tank").Position + new Vector3(-3f, 0f, 10f);
        // The screen point is worked out while the view is still; tapping it later, during the
        // shake, must give the same ground point.
        var tapAt = field.PointOf(ground);

        Shoot(game);
        game.Host.Run(2);
        Assert.True(camera.DrawnShift != Vector3.Zero && camera.DrawnViewMatrix != camera.ViewMatrix, "the shot did not shake the picture");
        // The camera object itself stays at the tank plus its offset, so the shake exists in the
        // drawn values alone.
        Assert.Equal(game.Object("Tank").Position + chase.Offset, camera.Owner.Position);
        Assert.True(barrel.Offset.Z < barrelAt - 0.1f, "the barrel did not come back");
        // Recoil moves the offset of the barrel's renderer, not the muzzle, so it cannot change
        // where shells start.
        Assert.Equal(muzzleAt, muzzle.Position);
        var flash = Assert.Single(Live(game, "MuzzleFlash(Clone)"));
        Assert.InRange(Vector3.Distance(flash.Position, muzzleAt), 0f, 1e-3f);

        field.ArmByButton();
        field.Tap(tapAt);
        // Guards the test itself: with the shake already over, an accurate strike would prove
        // nothing.
        Assert.True(camera.DrawnShift != Vector3.Zero, "the shake was over before the strike was aimed");
        var strike = field.Marker.Position;
        Assert.InRange(Vector2.Distance(new(strike.X, strike.Z), new(ground.X, ground.Z)), 0f, 0.3f);

        game.Host.RunSeconds(1.5);
        Assert.Equal((Vector3.Zero, barrelAt), (camera.DrawnShift, barrel.Offset.Z));
    }

    [Fact]
    public void The_shake_setting_softens_the_shake_or_takes_it_away()
    {
        // Plays the same shot in a new game for each level, so the peaks differ by the setting
        // alone.
        float Most(ShakeLevel level)
        {
            using var game = new GameHarness().StartMain();
            GameSettings.Of(game.Runtime).Change(s => s.CameraShake = level);
            game.Host.RunSeconds(1.3);
            Shoot(game);
            var camera = Camera.Main(game.Runtime)!;
            float most = 0f;
            for (int i = 0; i < 20; i++)
            {
                game.Host.Step();
                // The largest value over twenty frames is kept, because the shake changes from
                // frame to frame and a single sample could miss its peak.
                most = MathF.Max(most, camera.DrawnShift.Length() + camera.DrawnTurn.Length());
            }
            return most;
        }
        float on = Most(ShakeLevel.On), reduced = Most(ShakeLevel.Reduced), off = Most(ShakeLevel.Off);
        Assert.True(on > 0f);
        // Reduced must come to about half of the full shake, between 40 and 60 percent.
        Assert.InRange(reduced, on * 0.4f, on * 0.6f);
        Assert.Equal(0f, off);
    }

    [Fact]
    public void A_shell_in_flight_trails_a_streak_back_towards_the_muzzle_no_longer_than_its_length()
    {
        using var game = new GameHarness().StartMain();
        game.Host.RunSeconds(1.3);
        var muzzle = game.Object("Tank/Turret/Gun/Muzzle").Position;
        Shoot(game);
        var shell = Assert.Single(Live(game, "Shell(Clone)"));
        var tracer = shell.Get<Tracer>()!;
        var trail = tracer.trail!;
        for (int i = 0; i < 15; i++)
        {
            game.Host.Step();
            float gone = Vector3.Distance(shell.Position, muzzle);
            Assert.True(trail.Active);
            // The streak grows with the distance flown until it reaches its full length, so just
            // after the shot it must not stick out behind the muzzle.
            Assert.Equal(MathF.Min(gone, tracer.length), trail.LocalScale.Z, 2);
            // The streak's far end is nearer the muzzle than the shell: it lies behind it, on its line.
            var end = trail.Position + (trail.Position - shell.Position);
            // The streak's position is its middle, so mirroring the shell in it gives the far end.
            // Until the shell has flown the full length, that end must be within 0.05 of the
            // muzzle; after that, it may trail by the distance flown less the length.
            Assert.InRange(Vector3.Distance(end, muzzle), 0f, MathF.Max(0.05f, gone - tracer.length + 0.05f));
        }
    }

    [Theory]
    [InlineData("open", "ShellDust(Clone)")]    // lifetime out over the field: dust on the ground under the sight's mark
    [InlineData("wall", "ShellDust(Clone)")]    // a wall's face
    [InlineData("hull", "ShellSparks(Clone)")]  // an enemy's solid hull
    public void Where_a_shell_ends_shows_dust_or_on_metal_sparks(string what, string effect)
    {
        using var game = new GameHarness().StartMain();
        // With the stage's own objects switched off, the shell can meet only what this test puts
        // in its way.
        game.Object("S1").SetActive(false);
        var from = new Vector3(0f, 0.5f, 0f);
        var target = from + new Vector3(0f, 0f, 12f);
        if (what == "wall")
        {
            var wall = game.Runtime.Spawn(game.Runtime.Content.GetTemplate("Wall"), target with { Y = 0f }, Quaternion.Identity);
            wall.LocalScale = new Vector3(6f, 2.4f, 1f);
        }
        else if (what == "hull")
            game.Runtime.Spawn(game.Runtime.Content.GetTemplate("EnemyTank"), target with { Y = 0f } + new Vector3(0f, 0f, 1.6f), Quaternion.Identity);
        game.Object("Tank").Position = new Vector3(0f, 0f, -10f);
        game.Host.Run(2);
        var shell = game.Runtime.Spawn(game.Runtime.Content.GetTemplate("Shell"), from, Quaternion.Identity);
        shell.Get<RigidBody>()!.AddForce(new Vector3(0f, 0f, 4800f));
        // This lifetime is what ends the shell in the open row, where nothing stops it.
        game.Runtime.DestroyLater(shell, 0.35f);
        // Half a second outlasts the shell's 0.35, so its end has come in all three rows.
        game.Host.Run(30);

        var shown = Assert.Single(Live(game, effect));
        // In the open the shell flies 80 × 0.35 = 28 units. The wall is one unit thick and centred
        // at 12, so its near face is at 11.5. The margin of 1.5 is a little more than the 1.33
        // units flown in one frame.
        float expected = what == "open" ? from.Z + 80f * 0.35f : target.Z - 0.5f;
        Assert.InRange(shown.Position.Z, expected - 1.5f, expected + 1.5f);
        if (what == "open") Assert.Equal(0f, shown.Position.Y);
        Assert.Empty(Live(game, effect == "ShellDust(Clone)" ? "ShellSparks(Clone)" : "ShellDust(Clone)"));
    }

    [Fact]
    public void Leaving_a_scene_with_shells_in_flight_leaves_no_dust_behind()
    {
        using var game = new GameHarness().StartMain();
        game.Host.RunSeconds(1.3);
        Shoot(game);
        // The reload removes the shell in mid-flight; that removal must not count as an impact and
        // raise dust in the new scene.
        game.Runtime.Scenes.LoadNow("Main");
        game.Host.Step();
        Assert.Empty(Live(game, "ShellDust(Clone)"));
    }
}
