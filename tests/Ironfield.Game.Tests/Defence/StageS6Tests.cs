using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Storage;
using Ironfield.Engine.UI;
using Ironfield.Game.Tank;
using Ironfield.Game.Tests.Support;
using Xunit.Abstractions;

namespace Ironfield.Game.Tests.Defence;

public class StageS6Tests(ITestOutputHelper output)
{
    private const string EnemyTag = "Enemy_Def";
    /// <summary>About how far an enemy shell carries: the enemies open fire from about here.</summary>
    private const float GunRange = 17f;
    /// <summary>Well inside how far the tank's own shell carries (80 units a second for 0.35 s).</summary>
    private const float TankGunRange = 26f;

    private static GameHarness DefenceStage() => new GameHarness().WithSavedGame(s => s.SetString("Now_Stage", "S6"));

    private static float Slider(GameHarness game) => game.Object("Canvas/Defence_HP/Slider").Get<Slider>()!.Value;

    [Fact]
    public void The_stage_opens_with_the_facility_whole_three_batches_coming_and_the_tank_on_its_deck()
    {
        using var game = DefenceStage();
        game.Host.RunSeconds(1);

        var tower = game.Find("Def_Tower")!;
        Assert.Equal(1000, GameHarness.Flags.Static_Def_HP);
        Assert.Equal(1f, Slider(game));
        Assert.Equal("TARGET: 0/100", game.Label("Canvas/Panel_1/TargetLabel"));
        Assert.Equal(9, game.Runtime.FindAllWithTag(EnemyTag).Count);
        Assert.InRange(game.Object("Tank").Position.Y, 1.9f, 2.1f);
        Assert.NotNull(game.Find("Enemy_1"));
        foreach (var o in game.Object("S6").SelfAndDescendants().Where(o => o.Get<Engine.Rendering.ShapeRenderer>() is not null))
            Assert.InRange(o.Position.X, -218f, -182f);
        Assert.InRange(tower.Position.X, -218f, -182f);
    }

    [Fact]
    public void Left_alone_the_enemies_close_in_and_wear_the_facility_down()
    {
        using var game = DefenceStage();
        game.Host.RunSeconds(40);

        var tower = game.Find("Def_Tower")!.Position;
        int hp = GameHarness.Flags.Static_Def_HP;
        Assert.InRange(hp, 800, 995);
        Assert.Equal(hp / 1000f, Slider(game));
        var enemies = game.Runtime.FindAllWithTag(EnemyTag);
        Assert.Equal(9, enemies.Count);
        Assert.All(enemies, e => Assert.InRange(Vector3.Distance(e.Position, tower), 0f, 16f));
    }

    /// <summary>
    /// A defender who lands one shell every gun cool-down on the enemy nearest the facility, once it is
    /// within gun range of the facility, holds it until the hundredth fall clears the stage.
    /// </summary>
    [Fact]
    public void A_steady_defender_wins_the_stage_with_the_facility_standing()
    {
        using var game = DefenceStage();
        var runtime = game.Runtime;
        var shell = runtime.Content.GetTemplate("Shell");
        var tower = game.Find("Def_Tower")!;
        int kills = 0;
        double limit = 10 * 60;
        while (runtime.Clock.Time < limit && !runtime.Scenes.IsLoaded("Stage_Clear") && tower.ActiveSelf)
        {
            var nearest = runtime.FindAllWithTag(EnemyTag)
                .Where(e => Vector3.Distance(e.Position, tower.Position) < GunRange)
                .OrderBy(e => Vector3.Distance(e.Position, tower.Position)).FirstOrDefault();
            if (nearest is not null)
            {
                // Above the solid hull, inside the volume: one entry, one point.
                var shot = runtime.Spawn(shell, nearest.Position + new Vector3(0, 1.5f, 0), Quaternion.Identity);
                runtime.DestroyLater(shot, 0.35f);
            }
            game.Host.RunSeconds(1.2);
            kills = Math.Max(kills, game.Store.GetInt("Enemy_Wave"));
        }
        output.WriteLine($"{runtime.Clock.Time:F0} s, facility at {GameHarness.Flags.Static_Def_HP}, {kills} falls counted");

        Assert.True(tower.ActiveSelf, "the facility fell");
        var clear = JsonTables.Parse(game.Store.GetString("Clear"));
        Assert.Equal((1, 1), (JsonTables.ReadInt(clear["S6"]), JsonTables.ReadInt(clear["S7"])));
        Assert.InRange(kills, 99, 100);
    }

    /// <summary>The enemy nearest the gun that a level shot from it would meet before anything else, if any.</summary>
    private static SceneObject? InLineOfFire(GameHarness game, Vector3 muzzle)
    {
        SceneObject? best = null;
        float bestDistance = TankGunRange;
        foreach (var enemy in game.Runtime.FindAllWithTag(EnemyTag))
        {
            var toward = enemy.Position - muzzle;
            toward.Y = 0f;
            float distance = toward.Length();
            if (distance > bestDistance) continue;
            if (game.Runtime.Physics.Raycast(muzzle, toward, out var hit, distance + 2f) && hit.Object != enemy) continue;
            (best, bestDistance) = (enemy, distance);
        }
        return best;
    }

    /// <summary>
    /// The player is slow: the first batches have closed in on the facility for 45 s. Then the tank
    /// comes down from its deck and, in front of it, holds its ground, turns its turret to whatever it can hit
    /// and keeps the fire button held. No attacker can shelter behind the facility from that spot, so
    /// the count never stalls and new batches keep coming.
    /// </summary>
    [Fact]
    public void A_tank_holding_the_ground_before_its_deck_can_reach_the_facilitys_attackers()
    {
        using var game = DefenceStage();
        var runtime = game.Runtime;
        var tank = game.Object("Tank");
        game.Host.RunSeconds(45);
        tank.Position = game.Object("S6").Position + new Vector3(0, 0.1f, 5);
        var turret = game.Object("Tank/Turret");
        var muzzle = game.Object("Tank/Turret/Gun/Muzzle");
        muzzle.Get<ShellShot>()!.PushDown();

        var counts = new List<int>();
        for (int frame = 0; frame < 60 * 150; frame++)
        {
            if (InLineOfFire(game, muzzle.Position) is { } enemy)
                turret.Rotation = Angles.LookRotation((enemy.Position - turret.Position) with { Y = 0f });
            game.Host.Step();
            if (frame % (60 * 30) == 60 * 30 - 1) counts.Add(game.Store.GetInt("Enemy_Wave"));
        }
        output.WriteLine("falls after each half minute: " + string.Join(", ", counts));

        Assert.True(game.Find("Tank") is { ActiveSelf: true }, "the tank fell");
        Assert.True(game.Find("Def_Tower") is { ActiveSelf: true }, "the facility fell");
        for (int i = 1; i < counts.Count; i++) Assert.True(counts[i] > counts[i - 1] + 3, $"stalled: {string.Join(", ", counts)}");
    }
}
