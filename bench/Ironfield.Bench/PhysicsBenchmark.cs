/*
 * Prices the engine's physics layer by dividing its median frame time by that of a hand-written
 * Jitter2 loop doing the same work. Both sides take positions and velocities from Start and Drive
 * and share the tank, step and warm-up constants, but shapes, mass and rotation locks are written
 * out twice, so a change on one side has to be mirrored on the other or the ratio loses its
 * meaning. Each side builds a fresh world per call and returns raw frame times, which Run pools
 * over the rounds. The path figure stands apart, with its own map.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Navigation;
using Ironfield.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Ironfield.Engine.Physics.RigidBody;

namespace Ironfield.Bench;

/// <summary>
/// One frame's physics for 200 tanks driving in circles, each with a trigger volume round it, through
/// the engine and through bare Jitter2 on the same bodies and settings; and planning a path across
/// the whole battlefield (seven stage areas 40 apart along -x).
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    /// <summary>
    /// With 20 columns this makes 10 rows. Start centres the grid by taking off half the columns
    /// and a literal 5 rows, so that 5 has to follow any change here.
    /// </summary>
    private const int Tanks = 200;
    private const int Columns = 20;
    private const float Spacing = 6f;
    private const float StepTime = 1f / 60f;
    /// <summary>
    /// Frames run but not recorded, again in each call since each call starts a new world: 120
    /// steps are 2 seconds of game time.
    /// </summary>
    private const int WarmUp = 120;
    private const int Frames = 600;

    public string Name => "physics";

    public int Run(string[] args)
    {
        // Alternate the two a few times so neither gains from running second.
        var engine = new List<double>();
        var bare = new List<double>();
        for (int round = 0; round < 3; round++)
        {
            engine.AddRange(EngineFrames());
            bare.AddRange(BareFrames());
        }
        double engineMs = Median(engine), bareMs = Median(bare);
        Print("physics_ms", engineMs);
        Print("bare_jitter_ms", bareMs);
        Print("physics_ratio", engineMs / bareMs);
        Print("path_ms", PathMilliseconds());
        Console.WriteLine(MachineLoad.Now());
        return 0;
    }

    private static void Print(string name, double value) =>
        Console.WriteLine($"{name}: {value.ToString("0.000", CultureInfo.InvariantCulture)}");

    private static double Median(List<double> values)
    {
        // Sorts the caller's list in place and takes the upper middle: index 900 of the 1800
        // pooled frames, index 20 of the 40 path times. An empty list would throw.
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>Where tank <paramref name="i"/> starts, and its velocity at time <paramref name="t"/>: a circle of radius 2.</summary>
    private static Vector3 Start(int i) => new((i % Columns - Columns / 2) * Spacing, 0.5f, (i / Columns - 5) * Spacing);

    /// <summary>
    /// Speed 3 at 1.5 radians a second gives the radius, 3 / 1.5 = 2. Adding i puts each tank a
    /// radian ahead of the one before, so neighbours 6 apart draw together and away again, and
    /// their trigger volumes of radius 3 start and end overlaps.
    /// </summary>
    private static Vector3 Drive(int i, double t)
    {
        double angle = t * 1.5 + i;
        return new Vector3((float)Math.Cos(angle), 0f, (float)-Math.Sin(angle)) * 3f;
    }

    // ---- through the engine ----

    private sealed class Driver : Behaviour
    {
        public readonly List<RigidBody> Bodies = new();

        protected override void Step()
        {
            double t = Runtime.Clock.Time;
            for (int i = 0; i < Bodies.Count; i++)
            {
                var body = Bodies[i];
                // The velocity is scaled to one step, 3 / 60 = 0.05 units, and added to where the
                // body is now, so a tank pushed off its circle carries on from there.
                body.MoveTo(body.Position + Drive(i, t) * StepTime);
            }
        }
    }

    private sealed class Listener : Behaviour
    {
        public int Heard;
        protected override void TriggerEntered(Collider other) => Heard++;
        protected override void TriggerExited(Collider other) => Heard++;
    }

    private static List<double> EngineFrames()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Console = TextWriter.Null });
        var ground = runtime.CreateObject("Ground");
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(200, 1, 200);
        var driver = runtime.CreateObject("Driver").Add<Driver>();
        for (int i = 0; i < Tanks; i++)
        {
            var tank = runtime.CreateObject($"Tank_{i}");
            tank.Position = Start(i);
            tank.Add<BoxCollider>().Size = new Vector3(2, 1, 3);
            var radar = tank.Add<SphereCollider>();
            radar.Radius = 3f;
            radar.IsTrigger = true;
            var body = tank.Add<RigidBody>();
            body.Mass = 20f;
            body.LockRotationX = body.LockRotationZ = true;
            tank.Add<Listener>();
            driver.Bodies.Add(body);
        }

        var times = new List<double>();
        for (int frame = 0; frame < WarmUp + Frames; frame++)
        {
            long begin = Stopwatch.GetTimestamp();
            // The whole frame is timed, the driver included; the bare loop's timed span likewise
            // takes in its driving and its trigger bookkeeping.
            runtime.Frame(StepTime);
            if (frame >= WarmUp) times.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
        }
        return times;
    }

    // ---- bare Jitter2 ----

    /// <summary>The plain way to trigger volumes on Jitter: test overlaps in the broad phase, note them, refuse the contact.</summary>
    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        public readonly HashSet<RigidBodyShape> Triggers = new();
        public HashSet<(ulong, ulong)> Now = new(), Before = new();

        /// <summary>
        /// Jitter asks this during a step for pairs whose bounding boxes overlap: true lets the
        /// pair go on to contact generation, false drops it.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (!Triggers.Contains(a) && !Triggers.Contains(b)) return true;
            ref var da = ref a.RigidBody.Data;
            ref var db = ref b.RigidBody.Data;
            // Overlapping bounding boxes do not prove that the shapes touch, hence the exact test.
            // The smaller id goes first so that a pair has one key whichever way round it arrives:
            // (7, 3) and (3, 7) are both stored as (3, 7).
            if (NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position))
                Now.Add(a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId));
            return false;
        }

        public int Changes()
        {
            int changes = 0;
            // Pairs missing from Before are entries; those found are removed, so what remains in
            // Before has ended. With Before {A, B} and Now {B, C}, C counts as an entry and A as
            // an exit: 2 changes.
            foreach (var pair in Now) if (!Before.Remove(pair)) changes++;
            changes += Before.Count;
            // Cleared before the swap, so the next step collects into an empty set and both sets
            // are reused. This holds only if Changes is called once after each step.
            Before.Clear();
            (Now, Before) = (Before, Now);
            return changes;
        }
    }

    private static List<double> BareFrames()
    {
        var filter = new TriggerFilter();
        using var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
            BroadPhaseFilter = filter,
        };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(200, 1, 200));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        var bodies = new JitterBody[Tanks];
        for (int i = 0; i < Tanks; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(2, 1, 3));
            body.SetMassInertia(20f);
            var radar = new SphereShape(3f);
            // Preserve keeps the mass and inertia set just above from the box alone; a plain add
            // would recompute them with the sphere included.
            body.AddShape(radar, MassInertiaUpdateMode.Preserve);
            filter.Triggers.Add(radar);
            var p = Start(i);
            body.Position = new JVector(p.X, p.Y, p.Z);
            body.Damping = (0f, 0.05f * StepTime);
            body.AllowedMotion = MotionAxes.Linear | MotionAxes.AngularY;
            bodies[i] = body;
        }

        var times = new List<double>();
        double t = 0;
        int heard = 0;
        for (int frame = 0; frame < WarmUp + Frames; frame++)
        {
            t += StepTime;
            long begin = Stopwatch.GetTimestamp();
            for (int i = 0; i < Tanks; i++)
            {
                var v = Drive(i, t);
                var body = bodies[i];
                // Only the horizontal part is driven; the vertical velocity is kept so that
                // gravity and ground contact still act.
                body.Velocity = new JVector(v.X, body.Velocity.Y, v.Z);
            }
            // One thread also matters to the filter, whose Now is a plain HashSet that must not be
            // added to concurrently.
            world.Step(StepTime, multiThread: false);
            for (int i = 0; i < Tanks; i++)
            {
                var body = bodies[i];
                // Stops the horizontal motion after the step, so neither the drive nor a push from
                // a contact carries into the next frame.
                body.Velocity = new JVector(0f, body.Velocity.Y, 0f);
            }
            heard += filter.Changes();
            if (frame >= WarmUp) times.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
        }
        GC.KeepAlive(heard);
        return times;
    }

    // ---- path planning across the battlefield ----

    private static double PathMilliseconds()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 7, Console = TextWriter.Null });
        var plane = runtime.CreateObject("Plane");
        plane.Position = new Vector3(-120, -0.5f, 0);
        // Spans x from -265 to 25 and z from -75 to 75, which holds both path ends and the seven
        // areas centred from x = 0 to -240.
        plane.Add<BoxCollider>().Size = new Vector3(290, 1, 150);
        // Each stage area: buildings scattered with streets between them, and two stretches of wall.
        for (int stage = 0; stage < 7; stage++)
        {
            float cx = -40f * stage;
            for (int b = 0; b < 14; b++)
            {
                var building = runtime.CreateObject($"S{stage + 1}_House_{b}");
                // The fixed seed makes the layout repeatable, but it depends on the order of the
                // draws: adding or reordering one changes the map and so the path time.
                building.Position = new Vector3(cx + runtime.Random.Range(-15f, 15f), 3, runtime.Random.Range(-65f, 65f));
                building.Euler = new Vector3(0, runtime.Random.Range(0f, 90f), 0);
                building.Add<BoxCollider>().Size = new Vector3(runtime.Random.Range(4f, 10f), 6, runtime.Random.Range(4f, 10f));
            }
            foreach (float z in new[] { -30f, 30f })
            {
                var wall = runtime.CreateObject($"S{stage + 1}_Wall");
                // Walls stand midway between area centres. Even stages put them at z = -20 and 40,
                // odd ones at -40 and 20, so the gaps shift from one boundary to the next and the
                // route has to weave.
                wall.Position = new Vector3(cx - 20f, 1.5f, z + (stage % 2 == 0 ? 10f : -10f));
                wall.Add<BoxCollider>().Size = new Vector3(1, 3, 30);
            }
        }
        // Comes after the last collider is placed, so that the baked map includes every building
        // and wall.
        runtime.Navigation.Bake();

        var corners = new List<Vector3>();
        var from = new Vector3(22, 0, -70);
        var to = new Vector3(-255, 0, 70);
        var status = runtime.Navigation.FindPath(from, to, corners);
        // This first search is untimed, and anything but a complete path stops the benchmark,
        // since a search that gave up early would yield a misleading time.
        if (status != PathStatus.Complete) throw new InvalidOperationException($"the battlefield path is {status}");

        var times = new List<double>();
        for (int i = 0; i < 40; i++)
        {
            long begin = Stopwatch.GetTimestamp();
            runtime.Navigation.FindPath(from, to, corners);
            times.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
        }
        return Median(times);
    }
}
