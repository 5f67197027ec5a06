using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Engine.Navigation;

namespace Ironfield.Game.Autopilot;

/// <summary>
/// Drives the hull to a point with the drive keys, along a path planned on the walkable grid from where
/// the tank stands. Turns on the spot when the way lies well to the side, backs up when the goal is
/// behind, and backs off and turns when the tank has not moved for a while (caught on a corner), or backs
/// straight out when it cannot swing round on the spot.
/// Off the ground's grid (on a deck) it drives straight for the goal.
/// </summary>
public sealed class Driver
{
    private const float CornerReached = 1.2f;
    private const double ReplanEvery = 1.0;
    private const double StuckWindow = 1.2;
    private const float StuckDistance = 0.5f;
    private const float FacingSlack = 25f;
    /// <summary>Once facing, the hull counts as facing until this far off: driving on may swing it past the slack.</summary>
    private const float FacingLost = 60f;
    /// <summary>Less than this much swing in a stuck window while turning on the spot: the hull is caught.</summary>
    private const float StuckTurn = 3f;

    private readonly Runtime _runtime;
    private readonly List<Vector3> _corners = new();
    private Vector3 _goal = new(float.NaN);
    private double _plannedAt = double.NegativeInfinity;
    private Vector3 _windowStart;
    private double _windowAt = double.NegativeInfinity;
    private bool _pushedInWindow;
    private double _unstickUntil = double.NegativeInfinity;
    private int _unstickTurn = 1;
    private float _turnWatchFrom;
    private double _turnWatchAt = double.NegativeInfinity;
    private double _backOutUntil = double.NegativeInfinity;
    private bool _facing;

    public Driver(Runtime runtime) => _runtime = runtime;

    /// <summary>What the last plan came to: a point that cannot be reached gives a partial path.</summary>
    public PathStatus LastPlan { get; private set; } = PathStatus.Complete;

    /// <summary>Drives on towards <paramref name="goal"/>; true once within <paramref name="arrive"/> of it.</summary>
    public bool DriveTo(SceneObject hull, Vector3 goal, float arrive, Hands hands, double now)
    {
        var at = hull.Position;
        if (Bearing.Flat(at, goal) <= arrive) return true;
        if (now < _unstickUntil)
        {
            hands.Hold(Key.S);
            hands.Hold(_unstickTurn > 0 ? Key.D : Key.A);
            return false;
        }
        if (Bearing.Flat(goal, _goal) > 1.5f || now - _plannedAt >= ReplanEvery || _corners.Count == 0) Plan(at, goal, now);
        while (_corners.Count > 1 && Bearing.Flat(at, _corners[0]) < CornerReached) _corners.RemoveAt(0);
        var next = _corners.Count > 0 ? _corners[0] : goal;

        float heading = Bearing.Of(hull.Forward);
        float turn = Bearing.Turn(heading, Bearing.Of(next - at));
        bool pushing;
        if (MathF.Abs(turn) > 135f && Bearing.Flat(at, next) < 8f)
        {
            // Close behind: back onto it rather than turning round.
            float rearTurn = Bearing.Turn(heading + 180f, Bearing.Of(next - at));
            hands.Hold(Key.S);
            if (MathF.Abs(rearTurn) > 5f) hands.Hold(rearTurn > 0 ? Key.D : Key.A);
            pushing = true;
        }
        else
        {
            if (MathF.Abs(turn) > 5f) hands.Hold(turn > 0 ? Key.D : Key.A);
            pushing = MathF.Abs(turn) <= 40f;
            if (pushing) hands.Hold(Key.W);
        }
        WatchForStuck(at, pushing, now);
        return false;
    }

    /// <summary>
    /// Turns the hull on the spot towards the point, so the view follows; true once it faces it. A hull
    /// that cannot swing (its corners against trees) backs straight out first.
    /// </summary>
    public bool Face(SceneObject hull, Vector3 point, Hands hands, double now)
    {
        float heading = Bearing.Of(hull.Forward);
        float turn = Bearing.Turn(heading, Bearing.Of(point - hull.Position));
        _facing = MathF.Abs(turn) <= (_facing ? FacingLost : FacingSlack);
        if (_facing)
        {
            _turnWatchAt = double.NegativeInfinity;
            return true;
        }
        if (now < _backOutUntil)
        {
            hands.Hold(Key.S);
            return false;
        }
        hands.Hold(turn > 0 ? Key.D : Key.A);
        if (now - _turnWatchAt >= StuckWindow)
        {
            if (!double.IsNegativeInfinity(_turnWatchAt) && MathF.Abs(Bearing.Turn(_turnWatchFrom, heading)) < StuckTurn)
                _backOutUntil = now + 0.8;
            _turnWatchFrom = heading;
            _turnWatchAt = now;
        }
        return false;
    }

    private void Plan(Vector3 from, Vector3 goal, double now)
    {
        // The grid knows only the ground: on a deck or a bridge the way on is straight ahead, off its end.
        if (!_runtime.Navigation.IsWalkable(from))
        {
            _corners.Clear();
            _corners.Add(goal);
            LastPlan = PathStatus.Complete;
        }
        else LastPlan = _runtime.Navigation.FindPath(from, goal, _corners);
        _goal = goal;
        _plannedAt = now;
    }

    private void WatchForStuck(Vector3 at, bool pushing, double now)
    {
        _pushedInWindow |= pushing;
        if (now - _windowAt < StuckWindow) return;
        if (_pushedInWindow && Vector3.Distance(at, _windowStart) < StuckDistance)
        {
            _unstickUntil = now + 0.8;
            _unstickTurn = -_unstickTurn;
            _plannedAt = double.NegativeInfinity;
        }
        _windowStart = at;
        _windowAt = now;
        _pushedInWindow = false;
    }
}
