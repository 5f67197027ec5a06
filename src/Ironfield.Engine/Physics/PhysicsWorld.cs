using System.Diagnostics;
using System.Numerics;
using Ironfield.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Fixed-step rigid-body simulation behind the engine's bodies and colliders, on Jitter2.
/// Each frame runs zero or more steps of <see cref="StepTime"/> (an accumulator, at most
/// <see cref="MaxStepsPerFrame"/>); each step applies the bodies' requests and forces, simulates,
/// writes placements back to objects, then tells behaviours of trigger and contact events.
/// One thread, deterministic solver order.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Runtime _runtime;
    private readonly Dictionary<SceneObject, BodyLink> _links = new();
    private readonly List<BodyLink> _moving = new();
    private readonly List<BodyLink> _dirty = new();
    private readonly List<RigidBody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<BodyLink> _touched = new();
    private readonly List<SceneObject> _tree = new();
    private readonly HashSet<Collider> _colliders = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly TriggerTracker _triggers = new();
    private readonly EventOrder _order = new();
    private readonly PhysicsDispatch _dispatch;
    private readonly RayQuery _rays;
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private double _accumulator;
    private double _lastDropAt;
    private int _nextColliderId;
    private bool _writingBack;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _dispatch = new PhysicsDispatch(runtime, _triggers, Contacts);
        _rays = new RayQuery(_links);
    }

    /// <summary>Length of one physics step in seconds.</summary>
    public float StepTime { get; set; } = 1f / 60f;

    /// <summary>Steps a long frame may run; time beyond them is dropped rather than run late.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Steps owed beyond <see cref="MaxStepsPerFrame"/> and dropped so far: world time the simulation lost to slow frames.</summary>
    public long DroppedSteps { get; private set; }

    /// <summary>Whether steps were dropped within the last second of running time: the game is running slowly.</summary>
    public bool RunningSlowly => DroppedSteps > 0 && _runtime.Clock.Uptime - _lastDropAt < 1.0;

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null) _world.Gravity = value.ToJ();
        }
    }

    /// <summary>Runs at the start of each step, before requests are applied (navigation agents drive then).</summary>
    internal event Action<float>? StepStarting;

    /// <summary>A collider joined or left (navigation rebakes when the ground or what stands on it changes).</summary>
    internal event Action<Collider>? MembershipChanged;

    internal ContactTracker Contacts { get; } = new();

    /// <summary>Colliders taking part now or about to (joined since the last step).</summary>
    internal IReadOnlyCollection<Collider> Colliders => _colliders;

    /// <summary>Shape pairs the broad phase keeps and looks at again every step.</summary>
    internal int BroadPhasePairs => _world?.DynamicTree.HashSetInfo.Count ?? 0;

    // ---- ray casts ----

    /// <summary>
    /// The first solid collider along the ray within <paramref name="maxDistance"/>. Trigger volumes are
    /// not hit, nor is a collider the ray starts inside, so a ray from a gun inside its own vehicle finds what lies ahead.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!Ready(ref direction)) return false;
        long begin = Stopwatch.GetTimestamp();
        bool found = _rays.First(origin, direction, maxDistance, out hit);
        Costs.AddRay(begin);
        return found;
    }

    /// <summary>
    /// As <see cref="Raycast(Vector3, Vector3, out RayHit, float)"/>, answered from <paramref name="memo"/> when
    /// it holds the same ray and no solid shape has joined, left or moved since: a caller that casts every
    /// frame pays nothing in frames without a physics step.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, RayMemo memo, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!Ready(ref direction)) return false;
        if (memo.Answers(_rays.Version, origin, direction, maxDistance, out hit)) return hit.Collider is not null;
        bool found = Raycast(origin, direction, out hit, maxDistance);
        memo.Keep(_rays.Version, origin, direction, maxDistance, hit);
        return found;
    }

    /// <summary>Every solid collider along the ray within <paramref name="maxDistance"/>, nearest first, with the same exclusions as <see cref="Raycast(Vector3, Vector3, out RayHit, float)"/>.</summary>
    public RayHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity)
    {
        if (!Ready(ref direction)) return [];
        long begin = Stopwatch.GetTimestamp();
        var hits = _rays.All(origin, direction, maxDistance);
        Costs.AddRay(begin);
        return hits;
    }

    /// <summary>Time the physics has taken, for benchmarks.</summary>
    public PhysicsCosts Costs { get; } = new();

    private bool Ready(ref Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return false;
        direction = Vector3.Normalize(direction);
        Prepare();
        return _world is not null;
    }

    // ---- the frame ----

    /// <summary>Zero or more fixed steps for the frame time, each after <paramref name="beforeStep"/>.</summary>
    internal void Advance(float frameTime, Action beforeStep)
    {
        if (Contacts.HasEndsWaiting)
        {
            Contacts.CollectEnds(_events);
            Dispatch();
        }
        _accumulator += frameTime;
        int steps = 0;
        while (_accumulator >= StepTime - 1e-7 && steps < MaxStepsPerFrame)
        {
            beforeStep();
            Step();
            _accumulator -= StepTime;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _accumulator >= StepTime - 1e-7)
        {
            DroppedSteps += (long)((_accumulator + 1e-7) / StepTime);
            _lastDropAt = _runtime.Clock.Uptime;
            _accumulator = 0;
        }
    }

    private void Step()
    {
        float h = StepTime;
        StepStarting?.Invoke(h);
        long begin = Stopwatch.GetTimestamp();
        Prepare();
        if (_world is not null)
        {
            foreach (var link in _moving) link.ApplyRequests(h);
            foreach (var link in _moving) link.SetGrip();
            _world.Step(h, multiThread: false);
            _rays.Moved(still: false);
            _writingBack = true;
            try
            {
                foreach (var link in _moving) link.FinishStep();
            }
            finally { _writingBack = false; }
            _triggers.Collect(_events);
            Contacts.Collect(_events);
        }
        Costs.AddStep(begin);
        StepCount++;
        Dispatch();
    }

    private void Dispatch()
    {
        _order.Sort(_events);
        _dispatch.Run(_events);
    }

    /// <summary>Brings the Jitter world up to date with the scene: membership first, then placements set by code.</summary>
    private void Prepare()
    {
        if (_pendingBodies.Count > 0 || _pendingColliders.Count > 0) Flush();
        if (_dirty.Count == 0) return;
        foreach (var link in _dirty)
        {
            link.Dirty = false;
            if (link.Removed) continue;
            link.Sync();
            _rays.Moved(link.IsStatic);
        }
        _dirty.Clear();
    }

    /// <summary>Placements written back after a step are the simulation's own, not moves by code.</summary>
    internal bool WritingBack => _writingBack;

    internal void MarkDirty(BodyLink link)
    {
        if (_writingBack || link.Dirty) return;
        link.Dirty = true;
        _dirty.Add(link);
    }

    // ---- membership ----

    internal void Join(Collider c)
    {
        if (c.Id == 0) c.Id = ++_nextColliderId;
        c.Joined = true;
        _colliders.Add(c);
        Queue(c);
        MembershipChanged?.Invoke(c);
    }

    internal void Leave(Collider c)
    {
        c.Joined = false;
        _colliders.Remove(c);
        Queue(c);
        MembershipChanged?.Invoke(c);
    }

    internal void Join(RigidBody body)
    {
        body.Joined = true;
        Queue(body);
    }

    internal void Leave(RigidBody body)
    {
        body.Joined = false;
        Queue(body);
    }

    /// <summary>What a sense senses changed: its pairs are found again.</summary>
    internal void Rejoin(Collider sense) => Queue(sense);

    /// <summary>
    /// An object's tag changed: the senses of its old or its new tag find their pairs with it again. Only
    /// objects already taking part need it; one being built joins with its tag.
    /// </summary>
    internal void TagChanged(SceneObject o, string was)
    {
        bool taking = false;
        foreach (var component in o.Components) taking |= component is Collider { Joined: true };
        if (!taking) return;
        foreach (var c in _colliders)
            if (c.IsSense && (c.Senses == was || c.Senses == o.Tag)) Queue(c);
    }

    /// <summary>A simulated switch changed: everything below it joins or leaves again.</summary>
    internal void Resimulate(SceneObject root)
    {
        foreach (var o in Tree(root))
            foreach (var component in o.Components)
            {
                if (component is RigidBody { Joined: true } body) Queue(body);
                else if (component is Collider { Joined: true } collider) Queue(collider);
            }
    }

    // Every spawned body walks its tree; queuing calls no one back, so one list serves every walk.
    private List<SceneObject> Tree(SceneObject root)
    {
        _tree.Clear();
        root.AddSelfAndDescendants(_tree);
        return _tree;
    }

    private void Queue(Collider c)
    {
        if (c.Pending) return;
        c.Pending = true;
        _pendingColliders.Add(c);
    }

    private void Queue(RigidBody body)
    {
        if (body.Pending) return;
        body.Pending = true;
        _pendingBodies.Add(body);
    }

    private void Flush()
    {
        _world ??= CreateWorld();
        foreach (var body in _pendingBodies)
        {
            body.Pending = false;
            Rebuild(body);
        }
        _pendingBodies.Clear();
        // Rebuilding bodies may queue more colliders: walk by index.
        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            c.Pending = false;
            Rehome(c);
        }
        _pendingColliders.Clear();
        foreach (var link in _touched)
            if (!link.Removed) link.RefreshMass();
        _touched.Clear();
    }

    private World CreateWorld()
    {
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Sleeping pairs drop out of the broad phase, and with them their trigger overlaps.
            AllowDeactivation = false,
            Gravity = _gravity.ToJ(),
            BroadPhaseFilter = _triggers,
        };
        world.DynamicTree.Filter = MayPair;
        return world;
    }

    /// <summary>
    /// Whether the tree keeps a pair of shapes. It asks again for every pair it keeps in every step, so the
    /// cheap answers come first: a body's own shapes never pair (Jitter's own rule); two static bodies never
    /// touch or trigger anything; two bodies without trigger volumes may touch, and with neither a sense nor
    /// debris on them every volume hears the other side. Nor is a pair kept that can neither touch nor be told
    /// of each other: a radar among a crowd meets every neighbour.
    /// </summary>
    private static bool MayPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ja = sa.RigidBody;
        var jb = sb.RigidBody;
        if (ja == jb) return false;
        var la = (BodyLink)ja.Tag!;
        var lb = (BodyLink)jb.Tag!;
        if (la.IsStatic && lb.IsStatic) return false;
        if ((!la.HasTriggers && !lb.HasTriggers) || (!la.HasChoosers && !lb.HasChoosers)) return true;
        return la.ColliderOf(sa) is not { } ca || lb.ColliderOf(sb) is not { } cb || Collider.MayMeet(ca, cb);
    }

    private void Rebuild(RigidBody body)
    {
        var owner = body.Owner;
        if (_links.TryGetValue(owner, out var old)) RemoveLink(old);
        body.Link = null;
        if (body.Joined && IsSimulated(owner))
        {
            var link = new BodyLink(this, _world!, owner, body);
            Hook(link);
            body.Link = link;
            link.ApplySettings();
            link.StartMoving(body);
            _moving.Add(link);
            _rays.Joined(still: false);
        }
        foreach (var o in Tree(owner))
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider { Joined: true } c) Queue(c);
        }
    }

    private void Rehome(Collider c)
    {
        if (c.Link is { } current)
        {
            if (!c.IsTrigger) _rays.Joined(current.IsStatic);
            current.RemoveCollider(c);
            if (current.IsStatic && current.Colliders.Count == 0) RemoveLink(current);
            else _touched.Add(current);
        }
        if (!c.Joined || !IsSimulated(c.Owner)) return;
        var link = BodyAbove(c.Owner) ?? StaticLinkFor(c.Owner);
        link.AddCollider(c);
        if (!c.IsTrigger) _rays.Joined(link.IsStatic);
        _touched.Add(link);
    }

    private BodyLink StaticLinkFor(SceneObject o)
    {
        if (_links.TryGetValue(o, out var link)) return link;
        link = new BodyLink(this, _world!, o, null);
        Hook(link);
        return link;
    }

    private void Hook(BodyLink link)
    {
        _links[link.Owner] = link;
        link.Body.BeginCollide += Contacts.OnBegin;
        link.Body.EndCollide += Contacts.OnEnd;
    }

    private void RemoveLink(BodyLink link)
    {
        var colliders = link.Colliders.ToArray();
        _rays.Joined(link.IsStatic);
        link.Remove(_world!);
        _links.Remove(link.Owner);
        if (link.Settings is { } settings)
        {
            settings.Link = null;
            _moving.Remove(link);
        }
        foreach (var c in colliders)
            if (c.Joined) Queue(c);
    }

    /// <summary>The body a collider on <paramref name="o"/> belongs to: the nearest simulated rigid body on it or above it.</summary>
    private static BodyLink? BodyAbove(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
            foreach (var component in x.Components)
                if (component is RigidBody { Link: { } link }) return link;
        return null;
    }

    private static bool IsSimulated(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
            foreach (var component in x.Components)
                if (component is Body2D { Simulated: false }) return false;
        return true;
    }

    public void Dispose()
    {
        _world?.Dispose();
        _world = null;
    }
}
