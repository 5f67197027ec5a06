using Ironfield.Engine.Core;
using System.Numerics;

namespace Ironfield.Game.Autopilot;

/// <summary>A target the pilot has seen: where it was when last seen.</summary>
public sealed class Known(SceneObject target, TargetKind kind, Vector3 centre, float radius, double seenAt)
{
    public SceneObject Target { get; } = target;
    public TargetKind Kind { get; } = kind;
    public Vector3 Centre { get; private set; } = centre;
    public float Radius { get; private set; } = radius;
    public double SeenAt { get; private set; } = seenAt;

    // Seen again: the memory is brought up to date rather than made anew each glance.
    internal void Saw(Vector3 centre, float radius, double at)
    {
        Centre = centre;
        Radius = radius;
        SeenAt = at;
    }
}

/// <summary>
/// The pilot's memory of the field, a reaction time behind the eyes: a glance counts only once that time
/// has passed, and the time wanders a little from one moment to the next. A target out of view for a while
/// must show for the time it takes to find it again before it counts once more. A target is forgotten when
/// the place it was seen lies in plain view and it is not there.
/// </summary>
public sealed class Recall
{
    /// <summary>Out of view this long, a target is lost: seeing it again takes the time to find it.</summary>
    public const double LostAfter = 0.5;
    private const double ReactionHeld = 1.0;

    private readonly record struct Sight(double At, Sighting[] Seen, int Count, SceneObject[] Missing, int MissingCount);

    private readonly SkillLimits _limits;
    private readonly Random _random;
    private readonly Queue<Sight> _pending = new();
    private readonly List<Known> _known = new();
    private readonly Dictionary<SceneObject, double> _refinding = new();
    private readonly HashSet<SceneObject> _everSeen = new();
    private readonly Stack<Sighting[]> _spareSeen = new();
    private readonly Stack<SceneObject[]> _spareMissing = new();
    private readonly List<SceneObject> _gone = new();
    private double _reaction;
    private double _reactionUntil = double.NegativeInfinity;

    public Recall(SkillLimits limits, Random random)
    {
        _limits = limits;
        _random = random;
        _reaction = limits.Reaction;
    }

    public IReadOnlyList<Known> Known => _known;

    /// <summary>How long after a glance it is acted on, now.</summary>
    public double Reaction => _reaction;

    /// <summary>What the eyes show now, and which remembered targets are not where they were.</summary>
    public void Glance(double now, Eyes eyes)
    {
        var seen = eyes.Look();
        var seenCopy = Rent(_spareSeen, seen.Count);
        for (int i = 0; i < seen.Count; i++) seenCopy[i] = seen[i];
        var missing = Rent(_spareMissing, _known.Count);
        int gone = 0;
        for (int i = 0; i < _known.Count; i++)
            if (_known[i] is var k && !Contains(seen, k.Target) && eyes.InPlainView(k.Centre, k.Target, k.Radius)) missing[gone++] = k.Target;
        _pending.Enqueue(new Sight(now, seenCopy, seen.Count, missing, gone));
    }

    /// <summary>Takes in every glance that is at least a reaction time old.</summary>
    public void CatchUp(double now)
    {
        if (now >= _reactionUntil)
        {
            _reaction = Math.Max(_limits.Reaction * 0.5, _limits.Reaction + _limits.ReactionSpread * Normal(_random));
            _reactionUntil = now + ReactionHeld;
        }
        while (_pending.Count > 0 && _pending.Peek().At <= now - _reaction + 1e-9)
        {
            var g = _pending.Dequeue();
            for (int i = 0; i < g.MissingCount; i++) Forget(g.Missing[i]);
            for (int i = 0; i < g.Count; i++) TakeIn(g.Seen[i], g.At);
            // A target that dropped out of view while being found again is looked for afresh.
            _gone.Clear();
            foreach (var target in _refinding.Keys)
                if (!Contains(g.Seen, g.Count, target)) _gone.Add(target);
            foreach (var target in _gone) _refinding.Remove(target);
            _spareSeen.Push(g.Seen);
            _spareMissing.Push(g.Missing);
        }
    }

    private void TakeIn(Sighting s, double at)
    {
        int i = IndexOf(s.Target);
        bool lost = _everSeen.Contains(s.Target) && (i < 0 || at - _known[i].SeenAt > LostAfter);
        if (lost)
        {
            if (!_refinding.TryGetValue(s.Target, out var since)) _refinding[s.Target] = since = at;
            if (at - since < _limits.Refind) return;
        }
        _refinding.Remove(s.Target);
        _everSeen.Add(s.Target);
        if (i >= 0) _known[i].Saw(s.Centre, s.Radius, at);
        else _known.Add(new Known(s.Target, s.Kind, s.Centre, s.Radius, at));
    }

    public void Forget(SceneObject target)
    {
        int i = IndexOf(target);
        if (i >= 0) _known.RemoveAt(i);
    }

    /// <summary>A new stage: what was seen belongs to the old one.</summary>
    public void Clear()
    {
        _pending.Clear();
        _known.Clear();
        _refinding.Clear();
        _everSeen.Clear();
    }

    private int IndexOf(SceneObject target)
    {
        for (int i = 0; i < _known.Count; i++)
            if (_known[i].Target == target) return i;
        return -1;
    }

    /// <summary>A standard normal number (Box and Muller).</summary>
    public static double Normal(Random random) =>
        Math.Sqrt(-2.0 * Math.Log(1.0 - random.NextDouble())) * Math.Cos(2.0 * Math.PI * random.NextDouble());

    private static bool Contains(IReadOnlyList<Sighting> seen, SceneObject target)
    {
        for (int i = 0; i < seen.Count; i++)
            if (seen[i].Target == target) return true;
        return false;
    }

    private static bool Contains(Sighting[] seen, int count, SceneObject target)
    {
        for (int i = 0; i < count; i++)
            if (seen[i].Target == target) return true;
        return false;
    }

    private static T[] Rent<T>(Stack<T[]> spare, int size)
    {
        while (spare.Count > 0)
        {
            var a = spare.Pop();
            if (a.Length >= size) return a;
        }
        return new T[Math.Max(8, size * 2)];
    }
}
