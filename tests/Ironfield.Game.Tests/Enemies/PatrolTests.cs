/*
 * Checks how enemies choose where to go and when they move, and how the score label adds up. The
 * patrol tests call SetDestinationControllerPosition directly and read its destination back
 * without running a frame. The follower test runs a single frame and measures turn and travel. The
 * score test needs the main scene, and AddScoreManager supplies a manager if the panel has none.
 */
using System.Numerics;
using Ironfield.Game.Enemies;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Enemies;

public class PatrolTests
{
    [Fact]
    public void Patrol_points_are_walked_in_child_order_and_wrap_round()
    {
        using var game = new GameHarness();
        // Nothing passes the road to the keeper, so it has to be in the runtime, with its points,
        // before the keeper is asked for one.
        var road = game.Runtime.CreateObject("road");
        for (int i = 0; i < 3; i++) game.Runtime.CreateObject($"P{i}", road).LocalPosition = new Vector3(i * 10, 0, 0);
        var keeper = game.Runtime.CreateObject("Enemy").Add<SetDestinationControllerPosition>();
        var seen = new List<float>();
        // Five calls over three points: P0, P1 and P2 at x = 0, 10 and 20, then P0 and P1 again.
        for (int i = 0; i < 5; i++)
        {
            keeper.SetNextPosition();
            seen.Add(keeper.GetDestination().X);
        }
        Assert.Equal([0f, 10f, 20f, 0f, 10f], seen);
    }

    [Fact]
    public void Random_patrol_points_stay_within_eight_units_at_the_starting_height()
    {
        using var game = new GameHarness();
        var enemy = game.Runtime.CreateObject("Enemy");
        enemy.Position = new Vector3(-40, 1.5f, 12);
        var keeper = enemy.Add<SetDestinationControllerPosition>();
        // The points are random, so many are drawn to give one outside the circle a chance to
        // show.
        for (int i = 0; i < 500; i++)
        {
            keeper.CreateRandomPosition();
            var d = keeper.GetDestination();
            Assert.Equal(1.5f, d.Y);
            // Distance is measured on the ground plane from the start at x -40, z 12; the small
            // margin allows for float rounding.
            Assert.InRange(Vector2.Distance(new Vector2(d.X, d.Z), new Vector2(-40, 12)), 0f, 8f + 1e-4f);
        }
    }

    [Fact]
    public void Without_a_road_the_next_point_keeps_the_destination()
    {
        using var game = new GameHarness();
        var keeper = game.Runtime.CreateObject("Enemy").Add<SetDestinationControllerPosition>();
        keeper.SetDestination(new Vector3(1, 2, 3));
        // No road exists in this game, so the call must leave the earlier destination alone.
        keeper.SetNextPosition();
        Assert.Equal(new Vector3(1, 2, 3), keeper.GetDestination());
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(2f, false)]    // at the stop distance: stands
    [InlineData(20f, false)]   // at the give-up distance: stands
    [InlineData(25f, false)]
    public void The_follower_moves_only_between_its_stop_and_give_up_distances(float distance, bool moves)
    {
        using var game = new GameHarness();
        var target = game.Runtime.CreateObject("Target");
        target.Position = new Vector3(distance, 0, 0);
        var follower = game.Runtime.CreateObject("Follower").Add<Tsuiseki>();
        (follower.target, follower.moveSpeed, follower.stopDistance, follower.moveDistance) = (target, 6f, 2f, 20f);
        game.Host.Run(1);
        // The target lies along +x, which is a yaw of 90 degrees. The follower turns to it in all
        // four cases, even when it stands still.
        Assert.Equal(90f, follower.Owner.Euler.Y, 2);
        // One frame at 6 units a second covers 6 / 60 = 0.1. Both limits are exclusive: at exactly
        // 2 or 20 it does not move.
        Assert.Equal(moves ? 0.1f : 0f, follower.Owner.Position.X, 4);
    }

    [Fact]
    public void Scores_add_up_on_the_label()
    {
        using var game = new GameHarness().StartMain();
        var manager = game.Object("Canvas/Panel_1").Get<ScoreManager>() ?? AddScoreManager(game);
        manager.AddScore(100);
        manager.AddScore(250);
        Assert.Equal("SCORE: 350", manager.scoreLabel!.Text);
    }

    private static ScoreManager AddScoreManager(GameHarness game)
    {
        var panel = game.Object("Canvas/Panel_1");
        var manager = panel.Add<ScoreManager>();
        manager.scoreLabel = game.Object("Canvas/Panel_1/ScoreLabel").Get<Ironfield.Engine.UI.Label>();
        // The label is assigned before this step, after which the manager must have written its
        // zero score there.
        game.Host.Step();
        Assert.Equal("SCORE: 0", manager.scoreLabel!.Text);
        return manager;
    }
}
