using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Autopilot;

/// <summary>A target the pilot has seen: where it was when last seen.</summary>
public sealed record Known(SceneObject Target, TargetKind Kind, Vector3 Centre, float Radius, double SeenAt);

/// <summary>
/// The pilot's memory of the field, a reaction time behind the eyes: a glance counts only once that time
/// has passed. A target is forgotten when the place it was seen lies in plain view and it is not there.
/// </summary>
public sealed class Recall
{
    public const double ReactionTime = 0.3;

    private readonly record struct Sight(double At, List<Sighting> Seen, List<SceneObject> Missing);

    private readonly Queue<Sight> _pending = new();
    private readonly List<Known> _known = new();

    public IReadOnlyList<Known> Known => _known;

    /// <summary>What the eyes show now, and which remembered targets are not where they were.</summary>
    public void Glance(double now, Eyes eyes)
    {
        var seen = eyes.Look();
        var missing = new List<SceneObject>();
        foreach (var k in _known)
            if (!seen.Any(s => s.Target == k.Target) && eyes.InPlainView(k.Centre, k.Target, k.Radius)) missing.Add(k.Target);
        _pending.Enqueue(new Sight(now, seen, missing));
    }

    /// <summary>Takes in every glance that is at least a reaction time old.</summary>
    public void CatchUp(double now)
    {
        while (_pending.Count > 0 && _pending.Peek().At <= now - ReactionTime + 1e-9)
        {
            var g = _pending.Dequeue();
            _known.RemoveAll(k => g.Missing.Contains(k.Target));
            foreach (var s in g.Seen)
            {
                int i = _known.FindIndex(k => k.Target == s.Target);
                var fresh = new Known(s.Target, s.Kind, s.Centre, s.Radius, g.At);
                if (i >= 0) _known[i] = fresh;
                else _known.Add(fresh);
            }
        }
    }

    public void Forget(SceneObject target) => _known.RemoveAll(k => k.Target == target);

    /// <summary>A new stage: what was seen belongs to the old one.</summary>
    public void Clear()
    {
        _pending.Clear();
        _known.Clear();
    }
}
