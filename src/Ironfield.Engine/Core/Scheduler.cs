using System.Reflection;

namespace Ironfield.Engine.Core;

/// <summary>Operations run by name after a delay, and destructions after a delay.</summary>
public sealed class Scheduler
{
    private sealed record Call(Behaviour Target, MethodInfo Method, double Due, long Order);
    private sealed record Doom(SceneObject Target, double Due);

    private readonly Runtime _runtime;
    private readonly List<Call> _calls = new();
    private readonly List<Doom> _dooms = new();
    private readonly List<Doom> _dueDooms = new();
    private long _order;

    internal Scheduler(Runtime runtime) => _runtime = runtime;

    public int PendingCalls => _calls.Count;

    public void Schedule(Behaviour target, string methodName, float delay)
    {
        var method = FindMethod(target.GetType(), methodName)
            ?? throw new MissingMethodException($"{target.GetType().Name} has no operation {methodName}");
        _calls.Add(new Call(target, method, _runtime.Clock.Time + Math.Max(delay, 0f), _order++));
    }

    internal void DestroyAfter(SceneObject target, float delay) =>
        _dooms.Add(new Doom(target, _runtime.Clock.Time + Math.Max(delay, 0f)));

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }

    /// <summary>Whether the object, or one above it, is to be destroyed at the end of this frame.</summary>
    public bool GoesThisFrame(SceneObject target)
    {
        var now = _runtime.Clock.Time + 1e-6;
        for (var o = target; o is not null; o = o.Parent)
            foreach (var d in _dooms)
                if (d.Target == o && d.Due <= now) return true;
        return false;
    }

    /// <summary>The "scheduled operations" phase. Deactivated targets still run; destroyed ones are dropped.</summary>
    internal void RunDue()
    {
        if (_calls.Count == 0) return;
        var now = _runtime.Clock.Time + 1e-6;
        var hold = _runtime.Hold;
        if (!AnyDue(now, hold)) return;
        var due = _calls.Where(c => c.Due <= now && !hold.Stops(c.Target)).OrderBy(c => c.Due).ThenBy(c => c.Order).ToList();
        if (due.Count == 0) return;
        _calls.RemoveAll(due.Contains);
        foreach (var call in due)
        {
            if (call.Target.Owner.IsDestroyed) continue;
            _runtime.Invoke(call.Target, call.Method.Name, () => call.Method.Invoke(call.Target, null));
        }
    }

    // Most frames nothing is due: find that out without building the ordered list.
    private bool AnyDue(double now, WorldHold hold)
    {
        foreach (var c in _calls)
            if (c.Due <= now && !hold.Stops(c.Target)) return true;
        return false;
    }

    /// <summary>The "due destructions" phase: destructions whose time has come.</summary>
    internal void RunDueDestructions()
    {
        if (_dooms.Count == 0) return;
        var now = _runtime.Clock.Time + 1e-6;
        // Taken out first, in the order they were asked for: a destruction may ask for or forget others.
        _dueDooms.Clear();
        for (int i = 0; i < _dooms.Count; i++)
            if (_dooms[i].Due <= now) _dueDooms.Add(_dooms[i]);
        if (_dueDooms.Count == 0) return;
        for (int i = _dooms.Count - 1; i >= 0; i--)
            if (_dooms[i].Due <= now) _dooms.RemoveAt(i);
        foreach (var d in _dueDooms) _runtime.DestroyNow(d.Target);
        _dueDooms.Clear();
    }

    internal void Forget(SceneObject destroyed)
    {
        // Told for every object of a destroyed tree: walked by hand rather than through a capturing predicate.
        for (int i = _calls.Count - 1; i >= 0; i--)
            if (_calls[i].Target.Owner == destroyed) _calls.RemoveAt(i);
        for (int i = _dooms.Count - 1; i >= 0; i--)
            if (_dooms[i].Target == destroyed) _dooms.RemoveAt(i);
    }
}
