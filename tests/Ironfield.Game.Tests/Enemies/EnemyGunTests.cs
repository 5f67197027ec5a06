/*
 * Puts an enemy gun among simple boxes and checks on which frames it fires and what a shot does.
 * Box and Gun build the scene, and ShotFrames steps the game and records the frames on which the
 * shot sound was played. A player gun needs its ray to meet something, and either that is the
 * player or the player is inside the trigger volume; the defence gun needs no target.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Game.Enemies;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Enemies;

public sealed class EnemyGunTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The tag decides whether the gun takes the box for the player; a wall keeps the default tag
    /// and no body.
    /// </summary>
    private SceneObject Box(string name, Vector3 at, Vector3 size, string tag = "Untagged", bool moves = false)
    {
        var o = _game.Runtime.CreateObject(name);
        o.Position = at;
        o.Tag = tag;
        o.Add(new BoxCollider { Size = size });
        // A still volume hears only what moves: the player's tank has a body, here one that shells do not push away.
        if (moves) o.Add(new RigidBody { IsKinematic = true });
        return o;
    }

    /// <summary>A gun at the origin facing +z with a 6-unit volume, firing the game's enemy shell.</summary>
    private T Gun<T>(float interval) where T : EnemyGun, new()
    {
        // The object keeps its default position and rotation, which is what puts the gun at the
        // origin facing +z. Its fields are filled in after Add, so they must be set before the
        // next step.
        var o = _game.Runtime.CreateObject("Gun");
        o.Add(new SphereCollider { Radius = 6, IsTrigger = true });
        var gun = o.Add<T>();
        gun.enemyShellPrefab = _game.Runtime.Content.GetTemplate("EnemyShell");
        gun.shotSpeed = 1500;
        gun.shotInterval = interval;
        gun.shotSound = _game.Runtime.Content.Load<Engine.Audio.SoundClip>("gun_shot");
        return gun;
    }

    /// <summary>
    /// A shot is noticed by the sound count rising during a step, so several shots in one frame are
    /// listed once. The frame number is read after the step, which makes the first one 1.
    /// </summary>
    private List<int> ShotFrames(int frames)
    {
        var shots = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            int before = _game.Audio.Count("gun_shot");
            _game.Host.Step();
            if (_game.Audio.Count("gun_shot") > before) shots.Add((int)_game.Runtime.Clock.FrameCount);
        }
        return shots;
    }

    /// <summary>
    /// Firing needs the frame number to be a whole multiple of the interval. At 2.5 the multiples
    /// 2.5 and 7.5 fall on no frame, leaving 5, 10, 15 up to 180; at 0.5 every frame is a multiple;
    /// at 0 no shot is expected.
    /// </summary>
    public static TheoryData<float, int[]> Intervals => new()
    {
        { 60f, [60, 120, 180] },
        { 1f, Enumerable.Range(1, 180).ToArray() },
        { 0.5f, Enumerable.Range(1, 180).ToArray() },
        { 2.5f, Enumerable.Range(1, 36).Select(i => i * 5).ToArray() },
        { 0f, [] },
    };

    [Theory]
    [MemberData(nameof(Intervals))]
    public void A_gun_on_the_player_fires_on_frames_that_are_whole_multiples_of_its_interval(float interval, int[] expected)
    {
        // In the line of fire and in the volume: whether the ray meets the tank or a shell on its way
        // there, the gun has the player on every firing frame.
        Box("Tank", new Vector3(0, 0, 4), new Vector3(3, 2, 3), "Player", moves: true);
        Gun<EnemyShellShot>(interval);
        Assert.Equal(expected, ShotFrames(180));
        Assert.Contains("RayがPlayerに当たった", _game.Log);
    }

    /// <summary>
    /// The volume reaches 6 units. A tank at z 5 or x 4 is inside it, while one at z 9 with a depth
    /// of 2 begins at 8 and is outside.
    /// </summary>
    public static TheoryData<string, Vector3, float?, bool> Volumes => new()
    {
        // tank where, wall at z (none when null), fires
        { "behind a wall, in the volume: the gun fires into the wall", new Vector3(0, 0, 5), 3f, true },
        { "beside the gun in the volume, a wall far beyond the tank's reach: the line of fire still meets it", new Vector3(4, 0, 0), 40f, true },
        { "beside the gun in the volume, nothing ahead: no shot", new Vector3(4, 0, 0), null, false },
        { "behind a wall, out of the volume", new Vector3(0, 0, 9), 3f, false },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void The_volume_stands_in_for_the_line_of_fire_only_while_the_ray_meets_something(string _, Vector3 tank, float? wall, bool fires)
    {
        Box("Tank", tank, new Vector3(2, 1, 2), "Player", moves: true);
        if (wall is float z) Box("Wall", new Vector3(0, 0, z), new Vector3(4, 3, 0.5f));
        Gun<EnemyShellShot>(10);
        Assert.Equal(fires ? [10, 20] : [], ShotFrames(20));
        // Shows that the shots came from the volume and not from the ray, which met the wall or
        // nothing.
        Assert.DoesNotContain("RayがPlayerに当たった", _game.Log);
    }

    [Fact]
    public void Leaving_the_volume_clears_the_detection()
    {
        var tank = Box("Tank", new Vector3(0, 0, 5), new Vector3(2, 1, 2), "Player", moves: true);
        Box("Wall", new Vector3(0, 0, 3), new Vector3(4, 3, 0.5f));
        Gun<EnemyShellShot>(1);
        _game.Host.Step();   // the tank's arrival in the volume: it counts from the next physics step on
        Assert.Equal(5, ShotFrames(5).Count);
        // The tank is still straight ahead but hidden by the wall, so the ray keeps meeting
        // something and only the lost detection can stop the gun. The two steps after it let
        // physics report the exit.
        tank.Position = new Vector3(0, 0, 30);
        _game.Host.Run(2);
        Assert.Empty(ShotFrames(5));
    }

    [Fact]
    public void A_defence_gun_fires_on_every_firing_frame_at_nothing()
    {
        Gun<EnemyShellShot_Defence>(30);
        Assert.Equal([30, 60, 90], ShotFrames(90));
    }

    [Fact]
    public void A_shot_is_the_enemy_shell_pushed_once_along_the_gun_and_gone_after_its_lifetime()
    {
        // Turned 90 degrees, the gun at x -40 faces +x and the tank stands 40 units ahead, far
        // outside the volume, so the ray alone finds it.
        Box("Tank", new Vector3(0, 0, 40), new Vector3(3, 2, 4), "Player", moves: true);
        var gun = Gun<EnemyShellShot>(1);
        gun.Owner.Euler = new Vector3(0, 90, 0);
        gun.Owner.Position = new Vector3(-40, 0, 40);
        // Set before the first step, because an interval of 1 fires on frame 1.
        gun.EnemyShell_Destroy_Time = 0.5f;
        _game.Host.Step();

        var shell = _game.Runtime.Find("EnemyShell(Clone)")!;
        Assert.Equal("EnemyShell", shell.Tag);
        Assert.Equal(new Vector3(-40, 0, 40), shell.Position);
        Assert.Equal(new Vector3(-40, 0, 40), _game.Audio.Played[0].At);
        _game.Host.Run(3);
        var velocity = shell.Get<RigidBody>()!.Velocity;   // 1500 / 1 × 1/60
        Assert.Equal(25f, velocity.X, 3);
        Assert.Equal(0f, velocity.Y + MathF.Abs(velocity.Z), 3);
        // Four frames have run since the start, so this stops at about 0.49 s, just short of the
        // 0.5 s lifetime; the next 0.03 s passes it.
        _game.Host.RunSeconds(0.5 - 4 / 60.0 - 0.01);
        Assert.False(shell.IsDestroyed);
        _game.Host.RunSeconds(0.03);
        Assert.True(shell.IsDestroyed);
    }

    [Fact]
    public void A_shell_lasts_seven_tenths_of_a_second_unless_told_otherwise()
    {
        // Read from bare instances, so these are the defaults of the classes and not values from a
        // template.
        Assert.Equal(0.7f, new EnemyShellShot().EnemyShell_Destroy_Time);
        Assert.Equal(0.7f, new EnemyShellShot_Defence().EnemyShell_Destroy_Time);
    }
}
