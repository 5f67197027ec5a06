using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Ironfield.Engine.Tests.Physics;

/// <summary>
/// Rays in a crowded, moving field answer as a search of every solid shape would: the kept trees must never
/// miss a shape that has moved, joined or left, nor hand back one that a nearer shape hides.
/// </summary>
public class RayFieldTests
{
    private sealed class Field : IDisposable
    {
        public readonly PhysicsStage Stage = new();
        public readonly Random Random = new(7);
        public readonly List<SceneObject> Statics = new(), Bodies = new(), Turrets = new();

        public Field()
        {
            Stage.Ground(120);
            for (int i = 0; i < 60; i++)
                Statics.Add(Stage.Box($"Wall{i}", Spot(0.5f), new Vector3(R(0.5f, 4), R(0.5f, 3), R(0.5f, 4))));
            for (int i = 0; i < 40; i++) Bodies.Add(Body(i));
            // Wide triggers everywhere, as radars are: a ray passes through them.
            for (int i = 0; i < 10; i++) Stage.Box($"Radar{i}", Spot(1), new Vector3(20), trigger: true);
        }

        private float R(float a, float b) => a + (float)Random.NextDouble() * (b - a);

        public Vector3 Spot(float y) => new(R(-40, 40), y, R(-40, 40));

        private SceneObject Body(int i)
        {
            var o = Stage.Runtime.CreateObject($"Body{i}");
            o.Position = Spot(R(1, 6));
            o.Euler = new Vector3(R(0, 90), R(0, 360), 0);
            Collider shape = (i % 4) switch
            {
                0 => new BoxCollider { Size = new Vector3(R(0.5f, 2), R(0.5f, 2), R(0.5f, 3)) },
                1 => new SphereCollider { Radius = R(0.3f, 1.2f) },
                2 => new CapsuleCollider { Radius = R(0.3f, 0.8f), Height = R(1.5f, 3) },
                _ => new CylinderCollider { Radius = R(0.3f, 1), Height = R(0.5f, 2) },
            };
            o.Add(shape);
            var body = Stage.Body(o, kinematic: i % 5 == 0);
            if (i % 5 == 0)
            {
                // A kinematic hull with a solid turret on a child that turns every frame, as the enemies' do.
                var turret = Stage.Box($"Turret{i}", o.Position + new Vector3(0, 1, 1.5f), new Vector3(0.6f, 0.4f, 2f), parent: o);
                Turrets.Add(turret);
                body.MoveTo(o.Position + new Vector3(3, 0, 0));
            }
            return o;
        }

        /// <summary>The nearest solid hit among every collider's shape, tested one by one.</summary>
        public (Collider? Collider, float Distance) BruteForce(Vector3 origin, Vector3 direction, float within)
        {
            Collider? best = null;
            float nearest = within;
            foreach (var c in Solids())
                if (Meets(c, origin, direction, nearest, out float lambda))
                {
                    nearest = lambda;
                    best = c;
                }
            return (best, nearest);
        }

        /// <summary>A hit on the shape, not counting one from inside it, nor one whose point lies off the shape's bounds (the iterated cast of a ray that passes close can claim one far away).</summary>
        public static bool Meets(Collider c, Vector3 origin, Vector3 direction, float within, out float lambda)
        {
            var shape = c.Shape!;
            if (!((IRayCastable)shape).RayCast(origin.ToJ(), direction.ToJ(), out _, out lambda) || lambda <= 0f || lambda >= within) return false;
            shape.CalculateBoundingBox(shape.RigidBody.Orientation, shape.RigidBody.Position, out JBoundingBox box);
            var point = origin + direction * lambda;
            var margin = new Vector3(1.1e-2f);
            return point == Vector3.Clamp(point, box.Min.ToNumerics() - margin, box.Max.ToNumerics() + margin);
        }

        public IEnumerable<Collider> Solids() => Stage.Runtime.FindAll<Collider>().Where(c => !c.IsTrigger && c.Shape is not null);

        public void Dispose() => Stage.Dispose();
    }

    [Fact]
    public void Every_ray_meets_what_a_search_of_every_shape_meets_while_the_field_moves_joins_and_leaves()
    {
        using var field = new Field();
        int hits = 0, rays = 0;
        for (int frame = 0; frame < 150; frame++)
        {
            foreach (var t in field.Turrets) t.LocalEuler += new Vector3(0, 7, 0);
            if (frame % 10 == 3)
            {
                // Code moves a wall, one leaves and another joins, between steps.
                field.Statics[frame % field.Statics.Count].Position = field.Spot(0.5f);
                field.Stage.Runtime.DestroyNow(field.Statics[(frame + 1) % field.Statics.Count]);
                field.Statics[(frame + 1) % field.Statics.Count] = field.Stage.Box($"New{frame}", field.Spot(0.5f), new Vector3(2, 2, 2));
            }
            field.Stage.Run(1);

            for (int r = 0; r < 20; r++, rays++)
            {
                var origin = field.Spot((float)field.Random.NextDouble() * 4);
                var direction = r % 4 == 0
                    ? new[] { Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitX }[r / 4 % 4]
                    : Vector3.Normalize(new Vector3((float)field.Random.NextDouble() - 0.5f, ((float)field.Random.NextDouble() - 0.5f) * 0.3f, (float)field.Random.NextDouble() - 0.5f));
                float within = r % 3 == 0 ? 15f : float.PositiveInfinity;

                bool found = field.Stage.Physics.Raycast(origin, direction, out var hit, within);
                var (expected, distance) = field.BruteForce(origin, direction, within);

                Assert.Equal(expected?.Name, found ? hit.Collider.Name : null);
                if (!found) continue;
                hits++;
                // Round shapes are cast by iteration, which ends within about 1e-4 of the distance.
                Assert.InRange(hit.Distance, distance * (1 - 1e-4f) - 1e-4f, distance * (1 + 1e-4f) + 1e-4f);
                var all = field.Stage.Physics.RaycastAll(origin, direction, within);
                Assert.Equal(hit.Collider, all[0].Collider);
                Assert.Equal(field.Solids().Count(c => Field.Meets(c, origin, direction, within, out _)), all.Length);
            }
        }
        // Most rays in a field this full meet something; a tree that lost shapes would show here too.
        Assert.InRange(hits, rays / 3, rays);
    }

    [Fact]
    public void A_kept_answer_stands_only_until_a_solid_shape_moves()
    {
        using var stage = new PhysicsStage();
        var wall = stage.Box("Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
        var memo = new RayMemo();
        stage.Run(1);

        Assert.True(stage.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var first, memo));
        Assert.Equal(9.5f, first.Distance, 3);
        wall.Position = new Vector3(0, 0, 20);
        Assert.True(stage.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var moved, memo));
        Assert.Equal(19.5f, moved.Distance, 3);
        stage.Runtime.DestroyNow(wall);
        stage.Run(1);
        Assert.False(stage.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, memo));
    }

    [Fact]
    public void A_part_turned_by_code_is_met_where_it_now_points_before_the_next_step()
    {
        using var stage = new PhysicsStage();
        var hull = stage.Box("Hull", new Vector3(0, 1, 0), new Vector3(2, 1, 2));
        stage.Body(hull, gravity: false, kinematic: true);
        var turret = stage.Runtime.CreateObject("Turret", hull);
        stage.Box("Barrel", new Vector3(0, 1, 4), new Vector3(0.4f, 0.4f, 6), parent: turret);
        stage.Run(1);

        Assert.True(stage.Physics.Raycast(new Vector3(0, 1, 10), -Vector3.UnitZ, out var hit));
        Assert.Equal("Barrel", hit.Object.Name);
        turret.LocalEuler = new Vector3(0, 90, 0);
        Assert.True(stage.Physics.Raycast(new Vector3(4, 1, 10), -Vector3.UnitZ, out hit));
        Assert.Equal("Barrel", hit.Object.Name);
        Assert.Equal(9.8f, hit.Distance, 2);
    }
}
