/*
 * Checks how pursuing enemies choose a destination and how radars turn their turrets, in a small
 * world built by hand rather than a loaded mission. A test places objects under the names or tags
 * the behaviours look for, adds an enemy or a radar, steps the host and reads the agent's
 * destination, the measured distances, the log or the turret's angles. xUnit creates a new
 * instance of the class for each test case, so the harness in the field is not shared between
 * cases, and Dispose ends it.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Navigation;
using Ironfield.Engine.Physics;
using Ironfield.Game.Enemies;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Enemies;

public sealed class PursuitTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    private SceneObject Place(string name, Vector3 at)
    {
        var o = _game.Runtime.CreateObject(name);
        o.Position = at;
        return o;
    }

    /// <summary>
    /// Builds an enemy that has its agent before its behaviour, and sets the reach before any frame
    /// runs. The constraint on T knows nothing of Hannou_Kyori, so the two pursuit classes are told
    /// apart by type; another T would ignore reach.
    /// </summary>
    private T Enemy<T>(Vector3 at, float reach = 30f) where T : Behaviour, new()
    {
        var o = Place("Enemy", at);
        o.Add<NavigationAgent>();
        var chase = o.Add<T>();
        if (chase is Chase c) c.Hannou_Kyori = reach;
        if (chase is Chase_Defence d) d.Hannou_Kyori = reach;
        return chase;
    }

    /// <summary>
    /// Matching the start of the line keeps the two messages apart: "無反応：" contains "反応：" but does
    /// not begin with it.
    /// </summary>
    private List<string> Lines(string prefix) => _game.Log.Where(l => l.StartsWith(prefix)).ToList();

    [Theory]
    [InlineData(0f, 30f, true, 0)]          // at exactly the reaction distance: pursued
    [InlineData(0f, 30.01f, false, 3)]      // just beyond, standing by the patrol point: "無反応：" every frame
    [InlineData(100f, 130.01f, false, 0)]   // just beyond, far from the patrol point: silence
    [InlineData(100f, 129.99f, true, 0)]
    public void The_tank_is_pursued_within_the_reaction_distance(float enemyX, float tankX, bool reacts, int quietLines)
    {
        Place("Tank", new Vector3(tankX, 0, 0));
        var chase = Enemy<Chase>(new Vector3(enemyX, 0, 0));
        _game.Host.Run(3);

        var agent = chase.agent!;
        // An enemy that does not react keeps the zero destination it began with.
        Assert.Equal(reacts ? new Vector3(tankX, 0, 0) : Vector3.Zero, agent.Destination);
        Assert.Equal(reacts ? 3 : 0, Lines("反応：").Count);
        Assert.All(Lines("反応："), l => Assert.Equal("反応：Tank", l));
        Assert.Equal(Enumerable.Repeat("無反応：Tank", quietLines), Lines("無反応："));
        // Both distances are measured whether or not the enemy reacts. The patrol point is at the
        // origin, so the second equals enemyX: for an enemy at 100 and a tank at 130.01 they are
        // 30.01 and 100.
        Assert.Equal(tankX - enemyX, chase.agentToTargetdistance, 3);
        Assert.Equal(enemyX, chase.agentToPatroldistance, 3);
    }

    [Fact]
    public void A_tank_that_slips_away_leaves_the_enemy_heading_for_where_it_was_last_seen()
    {
        var tank = Place("Tank", new Vector3(10, 0, 0));
        // With a reach of 51 from (0, 0, 60), the tank's three places are about 60.8, 41.2 and
        // 100.5 away, so it is noticed at the second one alone.
        var chase = Enemy<Chase>(new Vector3(0, 0, 60), reach: 51);
        _game.Host.Run(1);
        tank.Position = new Vector3(10, 0, 20);
        _game.Host.Run(1);
        tank.Position = new Vector3(10, 0, -40);
        _game.Host.Run(5);
        Assert.Equal(new Vector3(10, 0, 20), chase.agent!.Destination);
    }

    [Fact]
    public void An_enemy_after_a_slowly_moving_tank_stops_its_stopping_distance_from_where_it_was_last_seen()
    {
        // The box is one unit thick and centred at -0.5, which puts its top at height 0. It must
        // exist before Bake, and it reaches 60 units each way, so the later jump to z = -55 still
        // lands on it.
        Place("Ground", new Vector3(0, -0.5f, 0)).Add(new BoxCollider { Size = new Vector3(120, 1, 120) });
        _game.Runtime.Navigation.Bake();
        var tank = Place("Tank", new Vector3(0, 0, 20));
        var chase = Enemy<Chase>(new Vector3(0, 0, 0), reach: 30);
        var agent = chase.Owner.Get<NavigationAgent>()!;
        (agent.Speed, agent.StoppingDistance) = (2.6f, 9f);

        // Three units a second, slower than the tank can drive, for four seconds; then out of reach at once.
        for (int frame = 0; frame < 240; frame++)
        {
            tank.Position += new Vector3(0.05f, 0, 0);
            _game.Host.Run(1);
        }
        // After 240 steps of 0.05 the tank stands at (12, 0, 20), the last place where the enemy
        // could see it.
        var lastSeen = tank.Position;
        tank.Position = new Vector3(0, 0, -55);
        // Ten seconds at 2.6 units a second cover 26 units, more than the roughly 23.3 from the
        // enemy's start to that place, so it has time to settle.
        _game.Host.Run(60 * 10);

        Assert.Equal(lastSeen, agent.Destination);
        Assert.InRange(Vector3.Distance(chase.Owner.Position, lastSeen), 8.9f, 9.1f);
    }

    [Fact]
    public void Without_a_tank_nothing_happens()
    {
        var chase = Enemy<Chase>(Vector3.Zero);
        _game.Host.Run(3);
        Assert.Empty(_game.Log);
        Assert.Equal(0f, chase.agentToTargetdistance);
    }

    [Fact]
    public void The_defence_pursuit_heads_for_the_facility_silently()
    {
        // The tank is 5 units from the near enemy, well within its reach, and must still be passed
        // over for the tower 20 units away. The far enemy is 40 from the tower, beyond its reach
        // of 25.
        Place("Tank", new Vector3(5, 0, 0));
        Place("Def_Tower", new Vector3(0, 0, 20));
        var near = Enemy<Chase_Defence>(new Vector3(0, 0, 0), reach: 25);
        var far = Enemy<Chase_Defence>(new Vector3(0, 0, 60), reach: 25);
        _game.Host.Run(3);
        Assert.Equal(new Vector3(0, 0, 20), near.agent!.Destination);
        Assert.Equal(Vector3.Zero, far.agent!.Destination);
        Assert.Empty(_game.Log);
    }

    [Fact]
    public void A_patrol_call_moves_the_patrol_point_of_its_own_class_for_every_enemy_of_it()
    {
        // Both possible quarries stand far beyond the default reach of 30, so no pursuit
        // overwrites the destinations being checked.
        Place("Tank", new Vector3(500, 0, 0));
        Place("Def_Tower", new Vector3(500, 0, 0));
        var caller = Enemy<Chase>(new Vector3(0, 0, 0));
        var other = Enemy<Chase>(new Vector3(0, 0, 40));
        var defender = Enemy<Chase_Defence>(new Vector3(0, 0, 40));
        _game.Host.Run(1);

        caller.DoPatrol();
        // The point is read through the class: enemies of one class share it, while Chase_Defence
        // has its own, which must stay at the origin.
        var point = Chase.pos;
        Assert.InRange(point.X, -10f, 10f);
        Assert.InRange(point.Z, -10f, 10f);
        Assert.Equal(0f, point.Y);
        Assert.NotEqual(Vector3.Zero, point);
        Assert.Equal(point, caller.agent!.Destination);
        Assert.Equal(Vector3.Zero, Chase_Defence.pos);

        // The other enemy measures its distance to the moved point on its next frame. Its
        // destination stays zero, since the call sends the caller alone on its way.
        _game.Host.Run(1);
        Assert.Equal(Vector3.Distance(new Vector3(0, 0, 40), point), other.agentToPatroldistance, 3);
        Assert.Equal(40f, defender.agentToPatroldistance, 3);
        Assert.Equal(Vector3.Zero, other.agent!.Destination);
    }

    /// <summary>A turret with a radar child, and a tank (or facility) standing still in a box, behind a wall or not.</summary>
    private (SceneObject Turret, SceneObject Quarry) RadarRange<T>(string quarryName, string tag, bool wall) where T : Behaviour, new()
    {
        var turret = Place("Turret", Vector3.Zero);
        var radar = _game.Runtime.CreateObject("Radar", turret);
        radar.Add(new SphereCollider { Radius = 12, IsTrigger = true });
        radar.Add<T>();
        // At (8, 0, 8) the quarry is about 11.3 from the turret, inside the radar's radius of 12,
        // and a turret facing it has a yaw of 45 degrees.
        var quarry = Place(quarryName, new Vector3(8, 0, 8));
        quarry.Tag = tag;
        quarry.Add(new BoxCollider { Size = new Vector3(2, 1, 2), Center = new Vector3(0, 0.5f, 0) });
        quarry.Add(new RigidBody { UseGravity = false });
        // The wall is centred halfway between turret and quarry, so it would block a test by line
        // of sight.
        if (wall) Place("Wall", new Vector3(4, 0, 4)).Add(new BoxCollider { Size = new Vector3(6, 3, 0.5f), Euler = new Vector3(0, -45, 0) });
        return (turret, quarry);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the volume needs no line of sight
    public void The_radar_turns_its_parent_to_face_the_tank_in_its_volume(bool wall)
    {
        var (turret, _) = RadarRange<Radar>("Tank", "Player", wall);
        _game.Host.Run(2);
        Assert.Equal(45f, turret.Euler.Y, 2);
        // The quarry's origin is level with the turret, so facing it needs no pitch. Aiming at the
        // centre of its box, half a unit higher, would tilt the turret by about 2.5 degrees.
        Assert.Equal(0f, turret.Euler.X, 2);
    }

    [Theory]
    [InlineData("Tank", "Untagged")]         // the tag decides, not the name
    [InlineData("Def_Tower", "Defence_obj")] // the defence stage's quarry is not this radar's
    public void The_radar_ignores_what_is_not_the_players_tank(string name, string tag)
    {
        var (turret, _) = RadarRange<Radar>(name, tag, wall: false);
        _game.Host.Run(2);
        Assert.Equal(0f, turret.Euler.Y, 2);
    }

    [Fact]
    public void The_defence_radar_turns_to_the_facility()
    {
        var (turret, _) = RadarRange<Radar_Defence>("Def_Tower", "Defence_obj", wall: false);
        _game.Host.Run(2);
        Assert.Equal(45f, turret.Euler.Y, 2);
    }
}
