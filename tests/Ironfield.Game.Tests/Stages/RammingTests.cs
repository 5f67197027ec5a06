using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Game.Enemies;
using Ironfield.Game.Flow;
using Ironfield.Game.Tank;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Stages;

/// <summary>
/// A structure removes whatever enters its hit volume; the tank must never be that. Every structure and
/// wall of every stage is rammed at full speed from eight sides, turning against it at the end.
/// </summary>
public class RammingTests
{
    [Theory]
    [MemberData(nameof(StageKeys.All), MemberType = typeof(StageKeys))]
    public void No_structure_or_wall_takes_the_tank_away(string stage)
    {
        using var game = new GameHarness().WithSavedGame(s => s.SetString("Now_Stage", stage));
        var tank = game.Object("Tank");
        var navigation = game.Runtime.Navigation;
        var obstacles = game.Object(stage).SelfAndDescendants()
            .Where(o => o.Has<DestroyObject>() || o.Has<Object_Surinuke_Kinshi>()).ToList();
        Assert.NotEmpty(obstacles);

        int rams = 0;
        foreach (var obstacle in obstacles)
        {
            var (min, max) = SolidBounds(obstacle);
            var centre = ((min + max) / 2) with { Y = 0 };
            var half = (max - min) / 2;
            for (int side = 0; side < 8; side++)
            {
                float yaw = side * 45f;
                var outward = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0, MathF.Cos(yaw * MathF.PI / 180f));
                // Where the ray from the centre leaves the bounds, then far enough out for a run-up.
                float reach = MathF.Min(Edge(half.X, outward.X), Edge(half.Z, outward.Z));
                var start = centre + outward * (reach + 4.5f);
                if (!ClearFor(navigation, start, outward)) continue;

                // Hits cost nothing while play is held, so enemy fire cannot be what removes the tank.
                Chara_Flag.Instance.Static_Controll_Flag = 0;
                tank.Position = start with { Y = 0.05f };
                tank.Euler = new Vector3(0, yaw + 180f, 0);
                game.Runtime.Input.SetAxis("Vertical", 1);
                game.Host.Run(60);
                game.Runtime.Input.SetAxis("Horizontal", side % 2 == 0 ? 1 : -1);
                game.Host.Run(30);
                game.Runtime.Input.SetAxis("Vertical", 0);
                game.Runtime.Input.SetAxis("Horizontal", 0);
                game.Host.Run(2);
                rams++;

                Assert.True(tank.Active && !tank.IsDestroyed, $"{stage}: {obstacle.Name} took the tank, rammed from {yaw}°");
            }
        }
        Assert.True(rams >= obstacles.Count, $"{stage}: only {rams} rams for {obstacles.Count} obstacles");
        Assert.Equal(30, tank.Get<TankHealth>()!.tankHP);
    }

    /// <summary>Whether the tank's whole footprint, facing back along <paramref name="outward"/>, stands clear of everything.</summary>
    private static bool ClearFor(Ironfield.Engine.Navigation.NavigationWorld navigation, Vector3 at, Vector3 outward)
    {
        var side = new Vector3(outward.Z, 0, -outward.X);
        for (int along = -1; along <= 1; along++)
            for (int across = -1; across <= 1; across++)
                if (!navigation.IsWalkable(at + outward * (2f * along) + side * (1.5f * across))) return false;
        return true;
    }

    private static float Edge(float half, float direction) => MathF.Abs(direction) < 1e-4f ? float.MaxValue : half / MathF.Abs(direction);

    private static (Vector3 Min, Vector3 Max) SolidBounds(SceneObject o)
    {
        var boxes = o.GetAll<Collider>().Where(c => !c.IsTrigger).Select(c => c.WorldBounds()).ToList();
        return (boxes.Select(b => b.Min).Aggregate(Vector3.Min), boxes.Select(b => b.Max).Aggregate(Vector3.Max));
    }
}
