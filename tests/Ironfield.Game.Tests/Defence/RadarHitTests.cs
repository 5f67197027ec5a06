using System.Numerics;
using Ironfield.Engine.Physics;
using Ironfield.Game.Enemies;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Defence;

/// <summary>A defence-stage enemy is hit by what enters its own hit volume, not by what crosses its radar.</summary>
public class RadarHitTests
{
    [Theory]
    [InlineData(0f, 1)]      // straight through the hull: one point, not one for the hull and one for the radar
    [InlineData(4f, 0)]
    [InlineData(7f, 0)]
    [InlineData(10f, 0)]
    public void A_shell_costs_a_point_only_when_it_enters_the_hull(float miss, int cost)
    {
        using var game = new GameHarness().StartMain();
        var enemy = game.Runtime.Spawn(game.Runtime.Content.GetTemplate("DefenceEnemy"), new Vector3(80, 0, -80), Quaternion.Identity);
        game.Host.Run(3);
        var target = enemy.Get<DestroyObject_Enemy>()!;
        int before = target.objectHP;
        int lines = Hits(game);

        var shell = game.Runtime.Spawn(game.Runtime.Content.GetTemplate("Shell"), enemy.Position + new Vector3(miss, 1.0f, -14f), Quaternion.Identity);
        shell.Get<RigidBody>()!.AddForce(new Vector3(0, 0, 4800));
        game.Runtime.DestroyLater(shell, 0.35f);
        game.Host.Run(30);

        Assert.Equal(before - cost, target.objectHP);
        Assert.Equal(cost, Hits(game) - lines);
    }

    private static int Hits(GameHarness game) => game.Log.Count(l => l == "衝突したオブジェクト：DefenceEnemy(Clone)");
}
