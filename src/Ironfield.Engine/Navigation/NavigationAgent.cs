using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Engine.Navigation;

/// <summary>
/// Drives its object along paths on the walkable grid: setting <see cref="Destination"/> plans a path,
/// and each physics step the agent turns towards the next corner (at most <see cref="AngularSpeed"/>),
/// speeds up or brakes (by <see cref="Acceleration"/>) and moves along the path, slowing while it
/// still faces away, until it is within <see cref="StoppingDistance"/> of the end. With a rigid body on
/// its object it moves by the body's requests, so it still collides; otherwise it sets the placement.
/// An unreachable destination takes it to the reachable point nearest to it.
/// </summary>
public sealed class NavigationAgent : Component
{
    /// <summary>Top speed in world units per second.</summary>
    public float Speed = 3.5f;

    /// <summary>Fastest turn in degrees per second.</summary>
    public float AngularSpeed = 120f;

    /// <summary>Speeding up and braking, in world units per second per second.</summary>
    public float Acceleration = 8f;

    public float StoppingDistance;

    private readonly List<Vector3> _corners = new();
    private readonly List<float> _lengthAfter = new();
    private RigidBody? _body;
    private Vector3 _destination;
    private Vector3 _plannedFor;
    private bool _planWhenLive;
    private int _next;
    private float _speed;

    /// <summary>
    /// Where the agent is asked to go; setting it plans a path there. A destination that moves (a chased
    /// vehicle, every frame) drags the path's last leg along while that leg stays clear, and is planned
    /// for afresh once it strays from where the path ends; only a small move keeps the path as it is.
    /// </summary>
    public Vector3 Destination
    {
        get => _destination;
        set
        {
            _destination = value;
            // Content may set it before the scene is built; the plan waits for the first step then.
            if (!IsLive) _planWhenLive = true;
            else if (!StillServes(value)) Plan();
        }
    }

    /// <summary>Whether the agent has somewhere left to drive.</summary>
    public bool HasPath => _next < _corners.Count;

    /// <summary>Whether the last plan reaches the destination itself rather than the nearest reachable point.</summary>
    public bool PathReachesDestination { get; private set; }

    /// <summary>Length of the path still ahead, as of the last physics step (or plan).</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>Holds the agent where it is, keeping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The corners still ahead, the last one the end of the path.</summary>
    public IReadOnlyList<Vector3> Corners => _corners.GetRange(_next, _corners.Count - _next);

    private bool StillServes(Vector3 destination) =>
        HasPath && (Reaim(destination) || Flat(destination - _plannedFor).Length() < Runtime.Navigation.CellSize / 2f);

    // The agent keeps its speed: a fresh plan for a moving target is no reason to brake.
    private void Plan()
    {
        _corners.Clear();
        _next = 0;
        _plannedFor = _destination;
        var status = Runtime.Navigation.FindPath(CurrentPosition, _destination, _corners);
        PathReachesDestination = status == PathStatus.Complete;
        Measure();
    }

    /// <summary>Moves the path's end to <paramref name="destination"/> when the last leg can run straight there.</summary>
    private bool Reaim(Vector3 destination)
    {
        if (destination == _plannedFor) return true;
        int last = _corners.Count - 1;
        var legStart = _next == last ? CurrentPosition : _corners[last - 1];
        if (!Runtime.Navigation.ClearLine(legStart, destination)) return false;
        _corners[last] = destination with { Y = _corners[last].Y };
        _plannedFor = destination;
        PathReachesDestination = true;
        Measure();
        return true;
    }

    private void Measure()
    {
        _lengthAfter.Clear();
        float after = 0f;
        for (int i = _corners.Count - 1; i >= 0; i--)
        {
            _lengthAfter.Add(after);
            if (i > 0) after += Flat(_corners[i] - _corners[i - 1]).Length();
        }
        _lengthAfter.Reverse();
        RemainingDistance = HasPath ? Flat(_corners[_next] - CurrentPosition).Length() + _lengthAfter[_next] : 0f;
    }

    private Vector3 CurrentPosition => _body?.Position ?? Owner.Position;

    internal void Drive(float h)
    {
        if (_planWhenLive)
        {
            _planWhenLive = false;
            Plan();
        }
        if (!HasPath || IsStopped)
        {
            _speed = 0f;
            return;
        }
        var body = _body;
        var position = body?.Position ?? Owner.Position;
        var rotation = body?.Rotation ?? Owner.Rotation;

        float reach = MathF.Max(Runtime.Navigation.CellSize * 0.25f, _speed * h);
        while (_next < _corners.Count - 1 && Flat(_corners[_next] - position).Length() <= reach) _next++;
        var toCorner = Flat(_corners[_next] - position);
        float cornerDistance = toCorner.Length();
        RemainingDistance = cornerDistance + _lengthAfter[_next];
        float left = RemainingDistance - StoppingDistance;
        if (left <= 0.01f)
        {
            _corners.Clear();
            _next = 0;
            _speed = 0f;
            return;
        }

        var direction = cornerDistance > 1e-5f ? toCorner / cornerDistance : Vector3.Zero;
        var facing = Angles.LookRotation(direction);
        var turned = direction == Vector3.Zero ? rotation : Angles.RotateTowards(rotation, facing, AngularSpeed * h);
        float offAngle = Angles.Between(turned, facing);
        float alignment = offAngle >= 90f ? 0f : MathF.Cos(offAngle * Angles.Deg2Rad);
        float wanted = MathF.Min(Speed, MathF.Sqrt(2f * Acceleration * left)) * alignment;
        _speed = _speed < wanted ? MathF.Min(_speed + Acceleration * h, wanted) : MathF.Max(_speed - Acceleration * h, wanted);
        float stepLength = MathF.Min(_speed * h, MathF.Min(cornerDistance, left));
        var target = position + direction * stepLength;

        if (body is not null)
        {
            body.MoveTo(target);
            body.RotateTo(turned);
        }
        else
        {
            Owner.Position = target;
            Owner.Rotation = turned;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    protected internal override void Activated()
    {
        _body = Owner.Get<RigidBody>();
        Runtime.Navigation.Add(this);
    }

    protected internal override void Deactivated() => Runtime.Navigation.Remove(this);
}
