/*
 * Drives a NavigationAgent over baked ground in a stepped physics stage, and checks its route,
 * turning and stopping. WallBetween builds the common scene and bakes it, then a test sets
 * Destination and runs frames at 60 to the second. HasPath turning false is the sign that the
 * agent has finished, and the tests read the owner's position to see where it ended. Some cases
 * run both with and without a rigid body, since the agent has to arrive either way.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Navigation;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Tests.Physics;

namespace Ironfield.Engine.Tests.Navigation;

public class AgentTests
{
    /// <summary>Ground 60 × 60, a wall 20 wide across the way at z = 10, the agent at the origin facing +z.</summary>
    private static (PhysicsStage Stage, NavigationAgent Agent) WallBetween(bool withBody)
    {
        var stage = new PhysicsStage();
        stage.Runtime.Navigation.AgentRadius = 1.1f;
        stage.Ground(60f);
        stage.Box("Wall", new Vector3(0, 1.5f, 10), new Vector3(20, 3, 1));
        var tank = stage.Runtime.CreateObject("Enemy_1");
        // With a body the collider is 1 high, so its centre at 0.5 rests the underside on the
        // ground. Without one the object's origin is on the ground itself.
        tank.Position = new Vector3(0, withBody ? 0.5f : 0f, 0);
        if (withBody)
        {
            tank.Add<BoxCollider>().Size = new Vector3(2, 1, 3);
            var body = stage.Body(tank, mass: 10f);
            // Turning about x and z is locked so that contact with the ground cannot tip the tank
            // over; only the heading stays free.
            body.LockRotationX = body.LockRotationZ = true;
        }
        var agent = tank.Add<NavigationAgent>();
        agent.Speed = 6f;
        agent.AngularSpeed = 180f;
        // The bake comes after the ground and wall are in place, so the first path already takes
        // account of them.
        stage.Runtime.Navigation.Bake();
        return (stage, agent);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAgentDrivesRoundAWallToAGoalBehindIt(bool withBody)
    {
        var (stage, agent) = WallBetween(withBody);
        // The helper hands the stage over, and this disposes it when the test ends, on a failed
        // assertion too.
        using var _ = stage;
        // The goal takes the agent's own height, so the distance measured at the end is not
        // inflated by the 0.5 of the case with a body.
        var goal = new Vector3(0, agent.Owner.Position.Y, 20);

        agent.Destination = goal;
        Assert.True(agent.HasPath && agent.PathReachesDestination);
        Assert.Contains(agent.Corners, c => MathF.Abs(c.X) > 10f);    // round an end of the wall
        float closest = float.MaxValue;
        // The loop ends early on arrival; 15 seconds is only the limit for an agent that never
        // gets there.
        for (int frame = 0; frame < 60 * 15 && agent.HasPath; frame++)
        {
            stage.Run(1);
            var p = agent.Owner.Position;
            // Distance to the wall's centre line counts only while the agent is level with the
            // wall's length, x from -10 to 10. Half the wall's thickness plus the agent's radius
            // is 0.5 + 1.1 = 1.6, just over the 1.5 demanded below.
            if (MathF.Abs(p.X) < 10f) closest = MathF.Min(closest, MathF.Abs(p.Z - 10f));
        }

        Assert.False(agent.HasPath);
        Assert.InRange(Vector3.Distance(agent.Owner.Position, goal), 0f, 0.15f);
        Assert.True(closest > 1.5f, $"came within {closest} of the wall");   // never drove into or over it
    }

    [Fact]
    public void AnAgentTurnsBeforeItDrivesAndFacesItsWay()
    {
        var (stage, agent) = WallBetween(withBody: false);
        using var _ = stage;
        agent.AngularSpeed = 90f;
        agent.Destination = new Vector3(0, 0, -10);     // straight behind it

        stage.Run(30);                                   // half a second: 45 degrees turned, no ground covered yet
        Assert.InRange(agent.Owner.Position.Z, -0.05f, 0.05f);
        Assert.InRange(Angles.Between(agent.Owner.Rotation, Quaternion.Identity), 44f, 46f);

        // The other 135 degrees take 1.5 s and the 10 units at speed 6 about 1.7 s, so 6 s leaves
        // ample room.
        stage.Run(60 * 6);
        Assert.InRange(agent.Owner.Position.Z, -10.1f, -9.9f);
        Assert.InRange(Angles.Between(agent.Owner.Rotation, Angles.ToRotation(0, 180, 0)), 0f, 1f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void AnAgentStopsAtItsStoppingDistance(float stoppingDistance)
    {
        var (stage, agent) = WallBetween(withBody: false);
        using var _ = stage;
        agent.StoppingDistance = stoppingDistance;
        var goal = new Vector3(-20, 0, 0);

        agent.Destination = goal;
        stage.Run(60 * 8);

        Assert.False(agent.HasPath);
        // With a stopping distance of 3 the agent must end about 3 short of the goal. Both bounds
        // matter: it may neither stop early nor roll on inside.
        Assert.InRange(Vector3.Distance(agent.Owner.Position, goal), stoppingDistance - 0.05f, stoppingDistance + 0.05f);
        Assert.InRange(agent.RemainingDistance, 0f, stoppingDistance + 0.05f);
    }

    // A chased target moves a little every frame, never far from the last frame's destination, and
    // slips out of sight before the slower agent has caught up: the agent drives on to where it was last.
    [Theory]
    [InlineData(-20f, 0f, 0f, -0.03f, false)]   // in the open, creeping aside
    [InlineData(-20f, 0f, -0.03f, 0f, false)]   // creeping away
    [InlineData(-20f, 0f, 0f, -0.03f, true)]
    [InlineData(-5f, 14f, 0.04f, 0f, false)]    // behind the wall, sliding along it: round the wall's end
    public void AnAgentAfterACreepingDestinationStopsByWhereItEnds(float x, float z, float dx, float dz, bool withBody)
    {
        var (stage, agent) = WallBetween(withBody);
        using var _ = stage;
        agent.StoppingDistance = 3f;
        // Slow enough to be still under way when the goal stops moving: in 5 s the agent covers at
        // most 13 units.
        agent.Speed = 2.6f;
        var goal = new Vector3(x, agent.Owner.Position.Y, z);
        float closest = float.MaxValue;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            // The goal moves for 300 frames and then stays. A step of 0.04 adds up to 12, so the
            // last case ends at x = 7, on the other side of the wall's middle from where it began.
            // Each step is tiny, so a path kept because its goal "hardly moved" would end far from
            // the final one.
            if (frame < 300)
            {
                goal += new Vector3(dx, 0, dz);
                agent.Destination = goal;
            }
            stage.Run(1);
            var p = agent.Owner.Position;
            if (MathF.Abs(p.X) < 10f) closest = MathF.Min(closest, MathF.Abs(p.Z - 10f));
        }

        Assert.False(agent.HasPath);
        // Measured against the last destination set, so stopping by an earlier one fails.
        Assert.InRange(Vector3.Distance(agent.Owner.Position, goal), 2.9f, 3.1f);
        Assert.True(closest > 1.5f, $"came within {closest} of the wall");
    }

    [Fact]
    public void AnUnreachableGoalTakesTheAgentToTheNearestReachablePoint()
    {
        var (stage, agent) = WallBetween(withBody: false);
        using var _ = stage;
        // A walled yard round (-20, 0, 20): its inside cannot be reached.
        stage.Box("North", new Vector3(-20, 1.5f, 24), new Vector3(9, 3, 1));
        stage.Box("South", new Vector3(-20, 1.5f, 16), new Vector3(9, 3, 1));
        stage.Box("East", new Vector3(-16, 1.5f, 20), new Vector3(1, 3, 9));
        stage.Box("West", new Vector3(-24, 1.5f, 20), new Vector3(1, 3, 9));
        // The helper baked before the yard existed, so the grid is baked again with its walls.
        stage.Runtime.Navigation.Bake();

        agent.Destination = new Vector3(-20, 0, 20);
        Assert.True(agent.HasPath);
        // A path exists although it falls short, so callers have to ask both properties to tell a
        // full route from a partial one.
        Assert.False(agent.PathReachesDestination);
        stage.Run(60 * 10);

        // Outside the East wall, as close as the agent's radius allows: x = -16 + 0.5 + 1.1.
        Assert.False(agent.HasPath);
        var p = agent.Owner.Position;
        Assert.InRange(p.X, -14.7f, -14.1f);
        Assert.InRange(p.Z, 19.4f, 20.6f);
    }

    [Fact]
    public void WithNothingWalkableAnAgentStaysPut()
    {
        using var stage = new PhysicsStage();
        // The stage has no ground here, so there is no walkable place to start from or to aim at.
        var agent = stage.Runtime.CreateObject("Lost").Add<NavigationAgent>();

        agent.Destination = new Vector3(10, 0, 10);
        stage.Run(30);

        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Owner.Position);
    }
}
