/*
 * Drives the real game headless through five missions and checks layout, reachability and a full
 * clear, with extra drives for S7. A test gets its running game from Playing, which saves the
 * wanted stage under "Now_Stage" and reloads the main scene, then finds objects by path or bare
 * name and steps the host. Layout tests measure positions relative to the stage root, while combat
 * tests end by reading the store. The harness resets process-wide state when constructed, so a
 * test must dispose one game before it creates another.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Navigation;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Storage;
using Ironfield.Game.Enemies;
using Ironfield.Game.Flow;
using Ironfield.Game.Tank;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Stages;

/// <summary>Missions S2 to S5 and S7 from their real content: laid out fairly, then fought to a clear.</summary>
public class MissionStageTests
{
    /// <summary>
    /// Stage key, number of targets, and the stage its clear opens. The count also sets which names
    /// are looked up: 24 means Enemy_1 to Enemy_24.
    /// </summary>
    public static TheoryData<string, int, string> Missions => new()
    {
        { "S2", 24, "S3" },
        { "S3", 23, "S4" },
        { "S4", 12, "S5" },
        { "S5", 21, "S6" },
        { "S7", 1, "S8" },
    };

    public static TheoryData<string> Stages => new() { "S2", "S3", "S4", "S5", "S7" };

    private static int TargetCount(string stage) => JsonTables.Parse(GameManager.InitialTableOf(stage)!).Count;

    /// <summary>
    /// Script has to come before WithSavedGame: it replaces the host, and WithSavedGame then runs
    /// two frames on the new one. Scripted frame numbers therefore include those two, so a test
    /// body begins with them already spent.
    /// </summary>
    private static GameHarness Playing(string stage, params string[] script) =>
        new GameHarness().Script(script).WithSavedGame(s => s.SetString("Now_Stage", stage));

    private static List<SceneObject> TargetsUnder(SceneObject root) =>
        root.SelfAndDescendants().Where(o => o.Has<DestructibleTarget>()).ToList();

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_stage_holds_exactly_the_targets_of_its_table_inside_its_walls(string stage)
    {
        int count = TargetCount(stage);
        using var game = Playing(stage);
        var root = game.Object(stage);
        Assert.True(root.Active);

        var targets = TargetsUnder(root);
        // Both sides are sorted, so order in the scene is free, but a missing, surplus or
        // duplicated name fails.
        Assert.Equal(Enumerable.Range(1, count).Select(i => $"Enemy_{i}").Order(), targets.Select(t => t.Name).Order());
        foreach (var target in targets)
        {
            // A lookup by bare name must land on this stage's own target, because the shooting
            // test finds its targets that way.
            Assert.Same(target, game.Find(target.Name));
            var local = target.Position - root.Position;
            Assert.True(MathF.Abs(local.X) <= 16 && local.Z is > -10 and < 66, $"{target.Name} at {local} is outside the arena");
        }
        // Patrols look "road" up by name: it must be this stage's.
        var road = game.Object($"{stage}/Layout_{stage}/road");
        Assert.Same(road, game.Find("road"));
        Assert.True(road.Children.Count >= 3);
    }

    /// <summary>
    /// A structure removes whatever enters its volume, so a solid base wider than the volume by more than
    /// an agent's reach must stand around it: neither the player's tank nor an enemy's may drive in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stages))]
    public void Structures_keep_tanks_out_of_their_volume(string stage)
    {
        using var game = Playing(stage);
        var navigation = game.Runtime.Navigation;
        foreach (var target in TargetsUnder(game.Object(stage)).Where(t => t.Has<DestroyObject>()))
        {
            // Single throws unless the target itself owns exactly one trigger; triggers on its
            // children are left out.
            var volume = target.GetAll<Collider>().Single(c => c.IsTrigger && c.Owner == target).WorldBounds();
            var bases = target.GetAll<Collider>().Where(c => !c.IsTrigger).Select(c => c.WorldBounds()).ToList();
            // One solid box must meet all the conditions by itself: taller than a step and at
            // least 1 unit past the volume on all four sides. A volume from X -2 to 2 needs a base
            // spanning at least -3 to 3.
            Assert.Contains(bases, b => b.Max.Y > navigation.StepHeight && b.Min.X <= volume.Min.X - 1 && b.Max.X >= volume.Max.X + 1
                && b.Min.Z <= volume.Min.Z - 1 && b.Max.Z >= volume.Max.Z + 1);
            var centre = (volume.Min + volume.Max) / 2;
            Assert.False(navigation.IsWalkable(centre with { Y = 0 }), $"{target.Name}: enemies could drive into it");
        }
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_enemy_tank_can_drive_to_the_player_and_round_the_patrol_points(string stage)
    {
        using var game = Playing(stage);
        var root = game.Object(stage);
        var navigation = game.Runtime.Navigation;
        var points = game.Object($"{stage}/Layout_{stage}/road").Children.Select(p => p.Position).ToList();
        var corners = new List<Vector3>();
        // The goal added last, 8 units along Z from the stage root, represents the player.
        var goals = points.Append(root.Position + new Vector3(0, 0, 8));
        foreach (var tank in TargetsUnder(root).Where(t => t.Has<NavigationAgent>()))
            foreach (var goal in goals)
                Assert.True(navigation.FindPath(tank.Position, goal, corners) == PathStatus.Complete,
                    $"{tank.Name} at {tank.Position - root.Position} cannot reach {goal - root.Position}");
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void Shooting_every_target_down_clears_the_stage_and_opens_the_next(string stage, int count, string next)
    {
        using var game = Playing(stage);
        var targets = Enumerable.Range(1, count).Select(i => game.Find($"Enemy_{i}")!).ToList();
        foreach (var target in targets)
        {
            var hp = target.Get<DestructibleTarget>()!;
            // Allows one shell per hit point: a target with 3 must be down after at most three
            // hits.
            int left = hp.objectHP;
            while (target.Active && left > 0)
            {
                int before = hp.objectHP;
                var shell = Gunnery.FireAt(game, target);
                // 21 frames at 1/60 s is 0.35 s, the lifetime FireAt gives a shell, so waiting
                // longer could not bring a hit.
                for (int i = 0; i < 21 && hp.objectHP == before; i++) game.Host.Step();
                Assert.True(hp.objectHP < before, $"{target.Name}: a shell fired at it did not strike it");
                // The spent shell goes before the next is fired, so each loss of hit points is
                // judged against one shell.
                game.Runtime.DestroyNow(shell);
                game.Host.Step();
                left--;
            }
            Assert.False(target.Active, $"{target.Name} still stands");
        }
        game.Host.Step();

        // "Clear" holds a JSON object keyed by stage, where 1 is expected both for the stage just
        // won and for the one it opens.
        var clear = JsonTables.Parse(game.Store.GetString("Clear"));
        Assert.Equal(1, JsonTables.ReadInt(clear[stage]));
        Assert.Equal(1, JsonTables.ReadInt(clear[next]));
        // After the clear, the stage's stored table must equal its initial one, although every
        // target was shot down.
        Assert.Equal(GameManager.InitialTableOf(stage), game.Store.GetString(stage));
        Assert.Equal(count, game.Store.GetInt("Enemy_Wave"));
        Assert.True(game.Runtime.Scenes.IsLoaded("Stage_Clear"));
        Assert.True(game.Object("Tank").Get<TankHealth>()!.tankHP == 30, "the player was shot at while standing at the start");
    }

    [Fact]
    public void S7_starts_on_the_bridge_deck_and_the_ramp_takes_the_tank_down_to_the_far_bank()
    {
        // W is held for 300 frames, or 5 s. The two runs below end near frame 332, so the last
        // position is read after the key is released at 310.
        using var game = Playing("S7", "10 down w", "310 up w");
        var tank = game.Object("Tank");
        var root = game.Object("S7");
        game.Host.RunSeconds(0.5);
        var onDeck = tank.Position - root.Position;
        Assert.True(onDeck.Y is > 1.9f and < 2.1f, $"at {onDeck} after half a second");

        game.Host.RunSeconds(5);
        var below = tank.Position - root.Position;
        Assert.True(below.Y is > -0.1f and < 0.15f && below.Z is > 27f and < 45f && MathF.Abs(below.X) < 1.5f, $"at {below} after the drive");
    }

    /// <summary>
    /// The fortress past the bridge outguns a tank that closes in, but its shells fall short of the foot
    /// of the ramp, from where the player's longer reach can wear it down unharmed.
    /// </summary>
    [Fact]
    public void S7_the_fortress_punishes_a_close_approach_but_falls_to_fire_from_the_foot_of_the_ramp()
    {
        int hp;
        // This game is only a probe: it yields the hit points that size the second game's script,
        // and is disposed before that game starts.
        using (var close = Playing("S7"))
        {
            var target = close.Find("Enemy_1")!;
            hp = target.Get<DestructibleTarget>()!.objectHP;
            // The fortress fires seldom but never misses a tank in reach: give it one whole interval and a little.
            float interval = target.SelfAndDescendants().Select(o => o.Get<EnemyShellShot>()).Single(g => g is not null)!.shotInterval;
            var root = close.Object("S7");
            close.Object("Tank").Position = root.Position + new Vector3(0, 0, 40);
            // The interval is counted in frames, hence the division: 120 would give 2 s, plus the
            // extra second.
            close.Host.RunSeconds(interval / 60.0 + 1);
            Assert.True(close.Object("Tank").Get<TankHealth>()!.tankHP < 30, "the fortress let a tank drive up to it");
        }

        // Driving ends at frame 220 and the shots follow at 300, 380, 460 and so on, leaving 80
        // frames to halt before the first.
        var script = new List<string> { "10 down w", "220 up w" };
        // One shot per hit point: the fortress stands up to a whole salvo of air support, so it takes a long siege.
        script.AddRange(Enumerable.Range(0, hp).Select(i => $"{300 + 80 * i} press space"));
        using var game = Playing("S7", script.ToArray());
        var fortress = game.Find("Enemy_1")!;
        // Ends near frame 272, between the key's release and the first shot, so the stopping place
        // is checked before the siege.
        game.Host.RunSeconds(4.5);
        var stand = game.Object("Tank").Position - game.Object("S7").Position;
        Assert.True(stand.Z is > 23f and < 26f, $"stopped at {stand}");

        // 80 frames per shot plus 2 s. With 3 hit points that is 6 s, ending near frame 632, well
        // after the last shot at 460.
        game.Host.RunSeconds(hp * 80 / 60.0 + 2);
        Assert.False(fortress.Active, $"the fortress stands with {fortress.Get<DestructibleTarget>()!.objectHP} hit points");
        Assert.Equal(30, game.Object("Tank").Get<TankHealth>()!.tankHP);
        Assert.Equal(1, JsonTables.ReadInt(JsonTables.Parse(game.Store.GetString("Clear"))["S8"]));
    }
}
