/*
 * Plays stage S1 in the full game twice, once to a win and once to a loss. The winning run fires
 * at the thirteen named targets in turn, counts the shells each one takes, then checks stored
 * progress, the score label and the scenes that follow. The losing run weakens the player's tank,
 * puts it near Enemy_1 and leaves the enemy to act alone. Both tests start a harness of their own
 * and dispose it at the end.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Storage;
using Ironfield.Game.Enemies;
using Ironfield.Game.Flow;
using Ironfield.Game.Tank;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Enemies;

/// <summary>The real mission "S1" from its content: fought to a clear, and lost.</summary>
public class MissionS1Tests
{
    private static readonly string[] Targets = Enumerable.Range(1, 13).Select(i => $"Enemy_{i}").ToArray();

    [Fact]
    public void Shooting_every_target_down_clears_the_stage_and_opens_the_next()
    {
        using var game = new GameHarness().StartMain();
        var targets = Targets.Select(name => game.Find(name)!).ToList();
        // Read before the first shot, because objectHP falls with the hits and the shell count is
        // compared with the starting value.
        var hits = targets.ToDictionary(t => t.Name, t => t.Get<DestructibleTarget>()!.objectHP);
        int points = targets.Sum(t => t.Get<DestructibleTarget>()!.scoreValue);
        // Distinct keeps the order of first appearance, so this fixes which kinds occur and also
        // the order in which they first come up from Enemy_1 to Enemy_13.
        Assert.Equal(["EnemyTank", "Tower", "Building", "LectureHall"], targets.Select(t => Kind(t)).Distinct());

        foreach (var target in targets)
        {
            var hp = target.Get<DestructibleTarget>()!;
            int shots = 0;
            // The cap of 60 ends the loop for a target that never goes down, so the test fails at
            // the asserts below instead of hanging.
            while (target.Active && shots < 60)
            {
                int before = hp.objectHP;
                var shell = Gunnery.FireAt(game, target);
                shots++;
                // Stops at the first frame in which health changes; a shell that misses is given
                // up after 21 frames.
                for (int i = 0; i < 21 && hp.objectHP == before; i++) game.Host.Step();
                // Spent on its target: a shell flying on would strike whatever stands behind.
                game.Runtime.DestroyNow(shell);
                game.Host.Step();
            }
            // Every shell counted once: as many as the target had points.
            Assert.Equal((target.Name, hits[target.Name]), (target.Name, shots));
            Assert.False(target.Active);
        }
        Assert.Contains(game.Runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()), o => o.Name == "Enemy_13 piece");

        var clear = JsonTables.Parse(game.Store.GetString("Clear"));
        // S1 stays open, S2 has just been opened by the clear, and S3 must still be shut.
        Assert.Equal([1, 1, 0], new[] { "S1", "S2", "S3" }.Select(k => JsonTables.ReadInt(clear[k])));
        Assert.Equal(GameManager.S1_JSON, game.Store.GetString("S1"));   // ready for the next visit
        Assert.Equal(13, game.Store.GetInt("Enemy_Wave"));
        Assert.Equal($"SCORE: {points}", game.Label("Canvas/Panel_1/ScoreLabel"));
        Assert.True(game.Runtime.Scenes.IsLoaded("Stage_Clear"));

        game.Host.RunSeconds(5.2);
        Assert.False(game.Object("Tank").ActiveSelf);
        Assert.Equal(1, game.Store.GetInt("Clear_Now"));
        Assert.True(game.Runtime.Scenes.IsLoaded("Stage_Select"));
        // Compares the live store with the saved game, so progress held only in memory would fail
        // here.
        using var saved = game.Saved();
        Assert.Equal(game.Store.GetString("Clear"), saved.GetString("Clear"));
    }

    /// <summary>
    /// The order matters: Chase is asked for first, then the telling child. A target with none of
    /// the three marks counts as a Building.
    /// </summary>
    private static string Kind(SceneObject target) => target.Has<Chase>() ? "EnemyTank"
        : target.FindChild("Spire") is not null ? "LectureHall"
        : target.FindChild("Trunk") is not null ? "Tower" : "Building";

    [Fact]
    public void An_enemy_tank_that_finds_the_player_chases_aims_and_fires_until_the_game_is_over()
    {
        using var game = new GameHarness().StartMain();
        var tank = game.Object("Tank");
        // Inside its reaction distance, outside the distance at which it stops to fire.
        tank.Position = new Vector3(-8, 0, 4);
        tank.Get<TankHealth>()!.tankHP = 2;
        var enemy = game.Object("S1/Layout_S1/Targets/Enemy_1");
        var start = enemy.Position;
        // Two hits take the last of its health: two of the gun's firing intervals and a little.
        float interval = enemy.FindChild("Turret/Gun")!.Get<EnemyShellShot>()!.shotInterval;
        // shotInterval counts frames, hence the division by 60; the four extra seconds leave time
        // to notice, approach and aim.
        game.Host.RunSeconds(2 * interval / 60f + 4);

        Assert.Contains("反応：Tank", game.Log);
        Assert.Contains("RayがPlayerに当たった", game.Log);
        Assert.NotEqual(start, enemy.Position);
        Assert.True(game.Runtime.Scenes.IsLoaded("GameOver"));
        Assert.False(game.Runtime.Scenes.IsLoaded("Main"));
    }
}
