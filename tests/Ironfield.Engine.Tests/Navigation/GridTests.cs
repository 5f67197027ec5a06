using System.Numerics;
using Ironfield.Engine.Navigation;
using Ironfield.Engine.Tests.Physics;
using Ironfield.Engine.Tests.Support;

namespace Ironfield.Engine.Tests.Navigation;

public class GridTests
{
    /// <summary>Two buildings side by side with a gap of the given width at x = 0, between start (z = -15) and goal (z = 15).</summary>
    private static float PathLength(float gap)
    {
        using var stage = new PhysicsStage();
        stage.Runtime.Navigation.AgentRadius = 1.1f;
        stage.Ground(80f);
        stage.Box("West", new Vector3(-(gap / 2f + 10f), 4, 0), new Vector3(20, 8, 10));
        stage.Box("East", new Vector3(gap / 2f + 10f, 4, 0), new Vector3(20, 8, 10));
        var corners = new List<Vector3>();
        var start = new Vector3(0, 0, -15);

        var status = stage.Runtime.Navigation.FindPath(start, new Vector3(0, 0, 15), corners);

        Assert.Equal(PathStatus.Complete, status);
        float length = 0f;
        var previous = start;
        foreach (var c in corners)
        {
            length += Vector3.Distance(previous, c);
            previous = c;
        }
        return length;
    }

    [Theory]
    [InlineData(3.0f, true)]     // a 2-wide tank fits between buildings 3 apart
    [InlineData(4.0f, true)]
    [InlineData(2.0f, false)]    // but not through a 2-wide gap: it goes round
    public void ATankPassesBetweenBuildingsWhenTheGapIsWideEnough(float gap, bool through)
    {
        float length = PathLength(gap);

        if (through) Assert.InRange(length, 30f, 30.01f);   // straight through
        else Assert.True(length > 40f, $"length {length}");
    }

    [Fact]
    public void ASmoothedPathHasOnlyTheCornersItNeeds()
    {
        using var stage = new PhysicsStage();
        stage.Ground(60f);
        stage.Box("Wall", new Vector3(0, 1.5f, 10), new Vector3(20, 3, 1));
        var corners = new List<Vector3>();

        stage.Runtime.Navigation.FindPath(new Vector3(0, 0, 0), new Vector3(0, 0, 20), corners);

        // Round one end of the wall: a corner at each side of that end, then the goal.
        Assert.InRange(corners.Count, 2, 3);
        Assert.Equal(new Vector3(0, 0, 20), corners[^1]);
    }

    [Fact]
    public void TheGridFollowsBuildingsSwitchedOnOrTakenAway()
    {
        using var stage = new PhysicsStage();
        stage.Ground(60f);
        var area = stage.Runtime.CreateObject("S2");
        area.SetActive(false);
        var house = stage.Box("House", new Vector3(0, 2, 0), new Vector3(4, 4, 4), parent: area);
        var navigation = stage.Runtime.Navigation;
        navigation.Bake();
        Assert.True(navigation.IsWalkable(Vector3.Zero));

        area.SetActive(true);                 // the stage controller switches the area on
        Assert.False(navigation.IsWalkable(Vector3.Zero));

        house.SetActive(false);               // blown up
        Assert.True(navigation.IsWalkable(Vector3.Zero));

        var crate = stage.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        stage.Body(crate);                    // what moves never blocks
        Assert.True(navigation.IsWalkable(Vector3.Zero));
    }

    [Fact]
    public void LoadingASceneBakesItsGround()
    {
        using var content = new TestContent(frameTime: 1f / 60f);
        content.Scene("Field", """
            {"objects": [
              {"name": "Plane", "position": [0, -0.5, 0], "components": [{"type": "BoxCollider", "Size": [40, 1, 40]}]},
              {"name": "House", "position": [5, 2, 0], "components": [{"type": "BoxCollider", "Size": [4, 4, 4]}]},
              {"name": "Gate", "position": [-5, 1, 0], "components": [{"type": "BoxCollider", "Size": [4, 2, 4], "IsTrigger": true}]},
              {"name": "Crate", "position": [0, 1, 5], "components": [{"type": "BoxCollider"}, {"type": "RigidBody"}]},
              {"name": "Enemy_1", "position": [0, 0, -10], "components": [
                {"type": "BoxCollider", "Size": [2, 1, 3]}, {"type": "NavigationAgent", "Destination": [0, 0, 10]}]}
            ]}
            """);

        content.Load("Field");
        var navigation = content.Runtime.Navigation;

        Assert.Equal((80, 80), navigation.GridSize);
        Assert.False(navigation.IsWalkable(new Vector3(5, 0, 0)));     // the house
        Assert.True(navigation.IsWalkable(new Vector3(-5, 0, 0)));     // a trigger is no obstacle
        Assert.True(navigation.IsWalkable(new Vector3(0, 0, 5)));      // nor a body that moves
        Assert.True(navigation.IsWalkable(new Vector3(0, 0, -10)));    // nor an agent
        Assert.False(navigation.IsWalkable(new Vector3(0, 0, 30)));    // off the ground

        content.Host.Run(60 * 10);
        Assert.InRange(content.Get("Enemy_1").Position.Z, 9.9f, 10.1f);
    }
}
