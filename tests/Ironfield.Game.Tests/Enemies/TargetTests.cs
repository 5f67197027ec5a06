/*
 * Checks what a hit does to structures, enemy units, mines and walls: hit points, effects, score,
 * the stage's target table, the saved wave count and dropped items. Most tests open a TargetRange,
 * add a started target and call Hit, which puts a tagged shot inside the target's volume and steps
 * one frame; the results are then read from the objects, the score label and the store. The last
 * test uses a plain harness and a shot that really flies. Store texts must be set up before the
 * hit, since the fall reads and writes them.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Storage;
using Ironfield.Engine.UI;
using Ironfield.Game.Enemies;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Enemies;

public class TargetTests
{
    /// <summary>
    /// Theory data carries the class as a string, because a type argument can't come from a data
    /// row. Any name other than DestroyObject gives a DestroyObject_Enemy.
    /// </summary>
    private static DestructibleTarget Make(TargetRange range, string kind, string name, int hp, int score = 100) => kind switch
    {
        nameof(DestroyObject) => range.Target<DestroyObject>(name, hp, score),
        _ => range.Target<DestroyObject_Enemy>(name, hp, score),
    };

    private static readonly string[] Kinds = [nameof(DestroyObject), nameof(DestroyObject_Enemy)];

    /// <summary>
    /// Five rows for each class, ten in all, since both must take damage alike. A missile takes 3
    /// points: from 4 it leaves 1 and the target stands, from 1 it leaves -2 and the target falls.
    /// </summary>
    public static TheoryData<string, string, int, int, bool> Hits()
    {
        var data = new TheoryData<string, string, int, int, bool>();
        foreach (var kind in Kinds)
        {
            data.Add(kind, "Shell", 1, 0, true);
            data.Add(kind, "Shell", 3, 2, false);
            data.Add(kind, "Missile", 3, 0, true);
            data.Add(kind, "Missile", 4, 1, false);
            data.Add(kind, "Missile", 1, -2, true);   // below zero, and the fall still counts once
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_shell_costs_one_point_a_missile_three_and_a_target_falls_at_none(string kind, string tag, int hp, int left, bool falls)
    {
        using var range = new TargetRange();
        var target = Make(range, kind, "Enemy_3", hp);
        var shot = range.Hit(target, tag);

        Assert.Equal(left, target.objectHP);
        Assert.False(shot.IsDestroyed);   // a target never uses up the projectile
        Assert.Contains("衝突したオブジェクト：Enemy_3", range.Game.Log);
        // With a kit in the range a fallen target is switched off rather than left in play.
        Assert.Equal(!falls, target.Owner.Active);
        // The table and the wave count are separate records of the same fall: the table marks
        // which target is gone, the wave count adds up how many.
        Assert.Equal(falls ? 1 : 0, range.Table("Enemy_3"));
        Assert.Equal(falls ? 1 : 0, range.Store.GetInt("Enemy_Wave"));
        Assert.Equal(falls ? "SCORE: 100" : "SCORE: 0", range.ScoreText);

        var effect = falls ? "ExplosionEffect" : "HitEffect";
        Assert.Equal(1, range.Copies(effect));
        // Just over a second, by which time either effect must have removed itself.
        range.Game.Host.RunSeconds(1.05);
        Assert.Equal(0, range.Copies(effect));
    }

    /// <summary>
    /// A null in the last column means that the stored text must stay exactly as it was. "Enemy_7
    /// (2)" is cut at the blank and marks "Enemy_7"; an entry holding the string "0" counts as zero
    /// and is written back as the number 1.
    /// </summary>
    [Theory]
    [InlineData("Enemy_7 (2)", """{ "Enemy_7": 0, "Enemy_8": 0 }""", """{"Enemy_7":1,"Enemy_8":0}""")]
    [InlineData("Enemy_7", """{ "Enemy_7": "0" }""", """{"Enemy_7":1}""")]
    [InlineData("Enemy_7", """{ "Enemy_7": 1 }""", null)]        // marked already: not rewritten
    [InlineData("Bunker", """{ "Enemy_7": 0 }""", null)]          // no entry of its own
    [InlineData("Enemy_7", """{ "Enemy_7": "zero" }""", null)]
    [InlineData("Enemy_7", "[0, 0]", null)]
    [InlineData("Enemy_7", "", null)]
    public void A_fall_ticks_off_the_entry_named_by_the_object_up_to_its_first_blank(string name, string before, string? after)
    {
        using var range = new TargetRange();
        // Replaces the table that the range has stored under the current stage, and must come
        // before the hit.
        range.Store.SetString("S1", before);
        var target = range.Target<DestroyObject>(name, 1, 250);
        range.Hit(target, "Shell");

        // A rewritten table comes out without spaces, so even writing back the same values would
        // show as a change in the spaced rows.
        Assert.Equal(after ?? before, range.Store.GetString("S1"));
        // Whatever the table says, the fall scores and counts.
        Assert.Equal("SCORE: 250", range.ScoreText);
        // A second store reads what was really saved, so a fall that only changed values in memory
        // would not pass.
        using var saved = range.Game.Saved();
        Assert.Equal(after ?? before, saved.GetString("S1"));
        Assert.Equal(1, saved.GetInt("Enemy_Wave"));
    }

    /// <summary>
    /// The targets stand 5 units apart with volumes 2 wide, so each shot touches only its own. 1 -
    /// 1 and 3 - 3 are falls while 2 - 1 is not, so the count goes from 5 to 7 and the score to two
    /// times 100, whichever stage is current.
    /// </summary>
    [Theory]
    [InlineData("S1")]
    [InlineData("S6")]
    public void Every_fall_raises_the_wave_count_and_saves_it(string stage)
    {
        using var range = new TargetRange();
        GameHarness.Flags.Static_Now_Stage_Flag = stage;
        range.Store.SetInt("Enemy_Wave", 5);
        range.Store.Save();
        range.Hit(range.Target<DestroyObject>("Enemy_1", 1, at: new Vector3(-5, 1, 0)), "Shell");
        range.Hit(range.Target<DestroyObject_Enemy>("Enemy_2", 3, at: new Vector3(0, 1, 0)), "Missile");
        range.Hit(range.Target<DestroyObject_Enemy>("Enemy_3", 2, at: new Vector3(5, 1, 0)), "Shell");   // survives

        using var saved = range.Game.Saved();
        Assert.Equal(7, saved.GetInt("Enemy_Wave"));
        Assert.Equal("SCORE: 200", range.ScoreText);
    }

    [Fact]
    public void One_fall_in_seven_drops_a_repair_item_at_half_a_unit_up_whatever_the_targets_height()
    {
        const int seed = 11, falls = 70;
        // Without a kit the target stays in play and falls again at every hit; without effects the
        // engine's random numbers go to the item draws alone, so the draws can be foretold.
        using var range = new TargetRange(withKit: false, seed: seed);
        var target = range.Target<DestroyObject>("Enemy_1", 1, at: new Vector3(4, 3, -2));
        target.effectPrefab = target.effectPrefab2 = null;
        var draws = new Random(seed);
        // Next excludes its upper bound, so the draws run from 1 to 7 and a 1 comes up once in
        // seven on average. The forecast holds only as long as a fall makes exactly this one draw;
        // another draw from the engine's generator would shift the sequence.
        int expected = Enumerable.Range(0, falls).Count(_ => draws.Next(1, 8) == 1);

        // Each shot is destroyed at once so that the next one enters an empty volume instead of
        // piling up on the earlier ones. The hit points sink below zero meanwhile, and each hit at
        // or below zero counts as another fall.
        for (int i = 0; i < falls; i++) range.Runtime.DestroyNow(range.Hit(target, "Shell"));

        var items = range.Runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()).Where(o => o.Name == "RepairItem(Clone)").ToList();
        Assert.Equal(expected, items.Count);
        // Guards the forecast itself: 70 falls should give about 10 items, and 5 to 15 are
        // accepted.
        Assert.InRange(items.Count, falls / 7 - 5, falls / 7 + 5);
        // X and Z come from the target, but the height is 0.5 although the target stands at 3.
        Assert.All(items, item => Assert.Equal(new Vector3(4, 0.5f, -2), item.Position));
        Assert.Equal(falls, range.Store.GetInt("Enemy_Wave"));
    }

    /// <summary>
    /// The two classes differ only in what happens to the thing that came in: a DestroyObject
    /// removes it whatever its tag, a DestroyObject_Enemy lets it be. Neither loses a point.
    /// </summary>
    [Theory]
    [InlineData(nameof(DestroyObject), "EnemyShell", true)]
    [InlineData(nameof(DestroyObject), "Untagged", true)]
    [InlineData(nameof(DestroyObject_Enemy), "EnemyShell", false)]
    [InlineData(nameof(DestroyObject_Enemy), "Untagged", false)]
    public void Anything_but_a_projectile_costs_nothing_and_only_a_structure_removes_it(string kind, string tag, bool removed)
    {
        using var range = new TargetRange();
        var target = Make(range, kind, "Enemy_5", 2);
        var thing = range.Hit(target, tag);

        Assert.Equal(removed, thing.IsDestroyed);
        Assert.Equal(2, target.objectHP);
        // The hit effect came and went within the frame, too briefly to be seen or heard.
        Assert.Equal(0, range.Game.Audio.Count("shell_hit"));
        Assert.Equal(0, range.Copies("HitEffect"));
        Assert.Equal(0, range.Store.GetInt("Enemy_Wave"));
    }

    /// <summary>
    /// The volumes reach one unit either side of their centres, so the tank fills Z 4 to 6 and the
    /// structure 11 to 13. After 0.35 seconds the shell is near 8.75, past the tank and short of
    /// the structure; it reaches the structure at about 0.44, before the second check at 0.55.
    /// </summary>
    [Fact]
    public void An_enemy_shell_flies_on_through_an_enemy_tank_and_ends_in_a_structure()
    {
        using var range = new TargetRange();
        var tank = range.Target<DestroyObject_Enemy>("Enemy_1", 3, at: new Vector3(0, 1, 5));
        var building = range.Target<DestroyObject>("Enemy_2", 3, at: new Vector3(0, 1, 12));
        var shell = range.Runtime.Spawn(range.Runtime.Content.GetTemplate("EnemyShell"), new Vector3(0, 1, 0), Quaternion.Identity);
        shell.Get<RigidBody>()!.AddForce(new Vector3(0, 0, 1500));   // 25 units a second

        range.Game.Host.RunSeconds(0.35);
        Assert.False(shell.IsDestroyed);
        Assert.InRange(shell.Position.Z, 7f, 10f);
        range.Game.Host.RunSeconds(0.2);
        Assert.True(shell.IsDestroyed);
        Assert.Equal((3, 3), (tank.objectHP, building.objectHP));
    }

    [Theory]
    [InlineData("Shell", 2, 1)]
    [InlineData("Missile", 2, 1)]   // a missile costs a mine one point, like a shell
    [InlineData("Shell", 1, 0)]
    [InlineData("Missile", 1, 0)]
    public void A_mine_loses_a_point_per_projectile_uses_it_up_and_at_none_is_simply_gone(string tag, int hp, int left)
    {
        using var range = new TargetRange();
        var mine = range.Mine(hp);
        var shot = range.Hit(mine, tag);

        Assert.Equal(left, mine.objectHP);
        // Unlike the larger targets, a mine removes the projectile that hit it, whether or not the
        // mine survives.
        Assert.True(shot.IsDestroyed);
        bool gone = left == 0;
        // The mine is really destroyed, not just switched off like a fallen target.
        Assert.Equal(gone, mine.Owner.IsDestroyed);
        // Just one effect per hit: the blast when the mine goes, the hit effect when it stays.
        Assert.Equal(gone ? 1 : 0, range.Copies("MineEffect"));
        Assert.Equal(gone ? 0 : 1, range.Copies("HitEffect"));
        Assert.Equal(gone ? "SCORE: 50" : "SCORE: 0", range.ScoreText);
        // Mines are in no table and no wave count, and say nothing.
        Assert.Equal(Game.Flow.GameManager.S1_JSON, range.Store.GetString("S1"));
        Assert.Equal(0, range.Store.GetInt("Enemy_Wave"));
        Assert.DoesNotContain(range.Game.Log, l => l.StartsWith("衝突したオブジェクト："));
        // The wait is longer than for other targets because it has to cover the mine's own effect
        // too.
        range.Game.Host.RunSeconds(2.05);
        Assert.Equal(0, range.Copies(gone ? "MineEffect" : "HitEffect"));
    }

    /// <summary>
    /// With a single point left, any damage wrongly taken would show at once as a destroyed mine.
    /// </summary>
    [Fact]
    public void A_mine_ignores_what_is_not_a_projectile()
    {
        using var range = new TargetRange();
        var mine = range.Mine(1);
        var thing = range.Hit(mine, "EnemyShell");
        Assert.Equal((1, false, false), (mine.objectHP, thing.IsDestroyed, mine.Owner.IsDestroyed));
    }

    [Fact]
    public void A_structures_bar_follows_its_hit_points_but_an_enemy_units_bar_is_not_driven()
    {
        using var range = new TargetRange();
        // Bars start at 1 of 1, a reading that no target here with 4 hit points would give, so a
        // bar that nobody drives is easy to tell from one that is.
        Slider Bar(DestructibleTarget target)
        {
            var slider = range.Runtime.CreateObject("Bar", target.Owner).Add<Slider>();
            (slider.Max, slider.Value) = (1f, 1f);
            target.Owner.Add<EnemyHPSlider>().slider = slider;
            return slider;
        }
        var structure = Bar(range.Target<DestroyObject>("Enemy_1", 4, at: new Vector3(-6, 1, 0)));
        var enemy = Bar(range.Target<DestroyObject_Enemy>("Enemy_2", 4, at: new Vector3(6, 1, 0)));
        // The bar components were added after the targets had started, so they need a frame of
        // their own before the first reading.
        range.Game.Host.Step();
        Assert.Equal((4f, 4f), (structure.Value, structure.Max));

        range.Hit(range.Runtime.Find("Enemy_1")!.Get<DestroyObject>()!, "Shell");
        range.Hit(range.Runtime.Find("Enemy_2")!.Get<DestroyObject_Enemy>()!, "Shell");
        range.Game.Host.Step();
        Assert.Equal(3f, structure.Value);
        // The enemy unit was hit as well, yet its bar still has the values it was given at the
        // start.
        Assert.Equal((1f, 1f), (enemy.Value, enemy.Max));
    }

    /// <summary>
    /// The match is on the whole name: a spawned copy carries "(Clone)" at the end, so the bare
    /// name or an extra suffix leaves the shot alone.
    /// </summary>
    [Theory]
    [InlineData("Shell(Clone)", true)]
    [InlineData("EnemyShell(Clone)", true)]
    [InlineData("Shell", false)]
    [InlineData("EnemyShell", false)]
    [InlineData("Shell(Clone) (1)", false)]
    public void A_wall_removes_spawned_shells_by_their_exact_names(string name, bool removed)
    {
        using var game = new GameHarness();
        var wall = game.Runtime.CreateObject("Wall");
        wall.Position = new Vector3(0, 1, 3);
        wall.Add(new BoxCollider { Size = new Vector3(4, 2, 1) });
        wall.Add<Object_Surinuke_Kinshi>();
        var shot = game.Runtime.CreateObject(name);
        shot.Position = new Vector3(0, 1, 0);
        shot.Add(new SphereCollider { Radius = 0.2f });
        // Ten units a second for half a second would carry the shot to Z 5, well past the wall,
        // whose near face is at 2.5. A shot that isn't removed must therefore have been held back
        // by the solid box.
        shot.Add(new RigidBody { UseGravity = false, Velocity = new Vector3(0, 0, 10) });

        game.Host.RunSeconds(0.5);
        Assert.Equal(removed, shot.IsDestroyed);
        if (!removed) Assert.True(shot.Position.Z < 2.6f);   // stopped by the wall, not through it
    }
}
