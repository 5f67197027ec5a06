/*
 * Drives the tank's gun through scripted input and takes the count of gun_shot sounds as the
 * number of shots. The firing tests give the harness a script whose entries start with a frame
 * number, load Main, then step the host and note which frames raise the count. The script has to
 * be set before the scene is run, so that its frame numbers match the time into the stage. Other
 * tests call ShellShot directly to check a trigger released at once and the flight of a shell, and
 * the last fills a BurretPool by reflection and follows which copy it hands out.
 */
using Ironfield.Game.Tank;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Tank;

public class GunTests
{
    private const string Fire = "Canvas/Panel_1/Controls/Fire";

    /// <summary>
    /// A running total for the whole harness, so callers compare it before and after a step to
    /// learn whether that step fired.
    /// </summary>
    private static int Shots(GameHarness game) => game.Audio.Count("gun_shot");

    [Fact]
    public void Space_fires_only_after_the_cool_down_from_the_stage_start()
    {
        // Frame 30 is 0.5 s into the stage, frame 78 is 1.3 s.
        using var game = new GameHarness().Script("30 press space", "78 press space");
        game.Runtime.Scenes.LoadNow("Main");
        // Stops one frame short of the second press: the press on frame 30 has been handled by
        // now, and a count of 0 shows it was refused, not delayed.
        game.Host.Run(77);
        Assert.Equal(0, Shots(game));
        game.Host.Run(1);
        Assert.Equal(1, Shots(game));
        Assert.NotNull(game.Runtime.Find("Shell(Clone)"));
        game.Host.Run(21);  // 0.35 s later the shell is gone
        Assert.Null(game.Runtime.Find("Shell(Clone)"));
    }

    [Fact]
    public void Holding_the_fire_control_for_three_seconds_fires_three_times()
    {
        // The button fires on frame 10, long before 1.2 s, so the wait from the stage start that
        // holds back space does not apply to it. A fourth shot would fall on frame 229 (156 + 73),
        // after the release on 190 but inside the 300 frames run.
        using var game = new GameHarness().Script($"10 control {Fire} down", $"190 control {Fire} up");
        game.Runtime.Scenes.LoadNow("Main");
        var shotFrames = new List<int>();
        for (int frame = 1; frame <= 300; frame++)
        {
            int before = Shots(game);
            game.Host.Step();
            if (Shots(game) > before) shotFrames.Add(frame);
        }
        // The re-enabling routine resumes after the frame steps, so each later shot lands one frame after 1.2 s.
        Assert.Equal([10, 83, 156], shotFrames);
    }

    /// <summary>
    /// Each row is a script and the exact frames that must fire; an empty list means no shot at
    /// all. The space row presses on frame 80 because the 1.2 s wait from the stage start lasts 72
    /// frames.
    /// </summary>
    public static TheoryData<string[], int[]> Holds => new()
    {
        // Each fires once per cool-down while held, as the on-screen button does.
        { ["10 pointer-down 640 300", "190 pointer-up 640 300"], [10, 83, 156] },
        { ["10 pad-down south", "190 pad-up south"], [10, 83, 156] },
        { ["10 pad-down right-trigger", "190 pad-up right-trigger"], [10, 83, 156] },
        // A quick click on the field is one shot.
        { ["10 tap 640 300"], [10] },
        // Space is one shot per press however long it is held.
        { ["80 down space", "260 up space"], [80] },
        // A press on another control is that control's.
        { ["10 pointer-down 1018 560", "190 pointer-up 1018 560"], [] },
        // While aiming a strike the click is the strike's, and staying down after it fires nothing.
        { ["10 press f", "30 pointer-down 640 300", "190 pointer-up 640 300"], [] },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void The_mouse_on_the_field_and_the_gamepad_hold_the_trigger_and_space_fires_once_a_press(string[] script, int[] expected)
    {
        using var game = new GameHarness().Script(script);
        game.Runtime.Scenes.LoadNow("Main");
        var shotFrames = new List<int>();
        for (int frame = 1; frame <= 300; frame++)
        {
            // Comparing the totals around a single step ties a shot to its frame; two shots in one
            // step would be listed once.
            int before = Shots(game);
            game.Host.Step();
            if (Shots(game) > before) shotFrames.Add(frame);
        }
        Assert.Equal(expected, shotFrames);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_fires_nothing()
    {
        using var game = new GameHarness().StartMain();
        var gun = game.Object("Tank/Turret/Gun/Muzzle").Get<ShellShot>()!;
        // No frame runs between the two calls, so no frame sees the trigger held; the five frames
        // after them would show a shot left pending.
        gun.PushDown();
        gun.PushUp();
        game.Host.Run(5);
        Assert.Equal(0, Shots(game));
    }

    [Theory]
    [InlineData(4, 0)]   // the timer equals the cool-down exactly: not yet
    [InlineData(5, 1)]
    public void The_keyboard_timer_must_pass_the_cool_down(int frameOfPress, int shots)
    {
        using var game = new GameHarness().Script($"{frameOfPress} press space");
        // Four frames of 0.0625 s make exactly 0.25 s and five make 0.3125 s. These binary
        // fractions add up without rounding, so the case of equality is a true one.
        game.Host.FrameTime = 0.0625f;
        game.Runtime.Scenes.LoadNow("Main");
        // Set after the load, which creates the component, and before the first frame runs.
        game.Object("Tank/Turret/Gun/Muzzle").Get<ShellShot>()!.timeBetweenShot = 0.25f;
        game.Host.Run(frameOfPress + 1);
        Assert.Equal(shots, Shots(game));
    }

    [Fact]
    public void Shells_leave_level_from_a_pitched_gun()
    {
        using var game = new GameHarness().StartMain();
        var muzzle = game.Object("Tank/Turret/Gun/Muzzle");
        muzzle.Euler = new System.Numerics.Vector3(-20, 0, 0);
        game.Host.Run(80);
        game.Object("Tank/Turret/Gun/Muzzle").Get<ShellShot>()!.Fire();
        var shell = game.Runtime.Find("Shell(Clone)")!;
        // Height is taken right after firing and compared ten frames later; a shell that followed
        // the 20 degree pitch would have changed height. The check on Z rules out one that stays
        // level by not moving.
        float y = shell.Position.Y;
        game.Host.Run(10);
        Assert.Equal(y, shell.Position.Y, 2);
        Assert.True(shell.Position.Z > 5f);
    }

    [Fact]
    public void The_pool_hands_out_the_first_free_copy_and_grows_when_all_are_in_use()
    {
        using var game = new GameHarness().StartMain();
        var pool = new BurretPool();
        // The private template goes in before the pool is added to an object, as the ten copies
        // are expected straight after that, with no frame run.
        typeof(BurretPool).GetField("_poolObj", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(pool, Ironfield.Engine.Scenes.Template.FromText("Bullet", """{ "name": "Bullet", "components": [{ "type": "Body2D" }] }"""));
        game.Runtime.CreateObject("Pool").Add(pool);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => $"Bullet{i}"), pool.Copies.Select(c => c.Name));

        var first = pool.GetBurret();
        var second = pool.GetBurret();
        Assert.Equal(("Bullet1", "Bullet2"), (first.Name, second.Name));
        // Two copies are out already, so eight more use up the ten and the next call has to grow
        // the pool.
        for (int i = 0; i < 8; i++) pool.GetBurret();
        var eleventh = pool.GetBurret();
        Assert.Equal("Bullet11", eleventh.Name);
        Assert.Equal(11, pool.Copies.Count);

        // Switching off the body's simulation is what frees a copy. Index 2 is Bullet3, which must
        // be reused before a Bullet12 is made.
        pool.Copies[2].Get<Ironfield.Engine.Physics.Body2D>()!.Simulated = false;
        Assert.Equal("Bullet3", pool.GetBurret().Name);
    }
}
