namespace Ironfield.Engine.Core;

/// <summary>Brings components to life and to sleep as their objects' activity changes, and runs the start and step phases.</summary>
internal sealed class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Behaviour> _snapshot = new();
    private static readonly Comparison<Component> ByRunOrder = (a, b) =>
        a.RunOrder != b.RunOrder ? a.RunOrder.CompareTo(b.RunOrder) : a.Sequence.CompareTo(b.Sequence);

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    public int BehaviourCount => _behaviours.Count;

    public void BringToLife(Component c)
    {
        if (c.IsLive) return;
        if (!c.WasCreated)
        {
            c.WasCreated = true;
            if (c is Behaviour b) Insert(b);
            _runtime.Invoke(c, nameof(Component.Created), c.Created);
            // Creation may have switched its own object off again.
            if (!c.Owner.Active || c.Owner.IsDestroyed) return;
        }
        c.IsLive = true;
        _runtime.Invoke(c, nameof(Component.Activated), c.Activated);
        if (!c.WasStarted && !_startQueue.Contains(c)) _startQueue.Add(c);
    }

    private void PutToSleep(Component c)
    {
        if (!c.IsLive) return;
        c.IsLive = false;
        if (c is Behaviour b) _runtime.Routines.StopAllOf(b);
        _runtime.Invoke(c, nameof(Component.Deactivated), c.Deactivated);
    }

    public void ActiveChanged(SceneObject root, bool _)
    {
        foreach (var o in root.SelfAndDescendants())
        {
            foreach (var c in o.Components.ToArray())
            {
                // Re-read each time: a callback may have switched things again.
                bool active = o.Active;
                if (active && !c.IsLive) BringToLife(c);
                else if (!active && c.IsLive) PutToSleep(c);
            }
        }
    }

    public void Destroy(SceneObject root)
    {
        var all = root.SelfAndDescendants().ToList();
        foreach (var o in all)
            foreach (var c in o.Components)
                PutToSleep(c);
        foreach (var o in all)
        {
            o.IsDestroyed = true;
            foreach (var c in o.Components)
            {
                if (c.WasCreated) _runtime.Invoke(c, nameof(Component.Destroyed), c.Destroyed);
                if (c is Behaviour b) _behaviours.Remove(b);
            }
            _runtime.Scheduler.Forget(o);
        }
        _startQueue.RemoveAll(c => c.Owner.IsDestroyed);
    }

    /// <summary>Frame phase 3.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        var batch = _startQueue.ToList();
        _startQueue.Clear();
        batch.Sort(ByRunOrder);
        var hold = _runtime.Hold;
        foreach (var c in batch)
        {
            // A held world starts nothing of its own: those starts wait for the release.
            if (hold.Stops(c) && c.IsLive && !c.WasStarted) { _startQueue.Add(c); continue; }
            // Switched off before its start: it starts when it next comes to life.
            if (!c.IsLive || c.Owner.IsDestroyed || c.WasStarted) continue;
            c.WasStarted = true;
            _runtime.Invoke(c, nameof(Component.Started), c.Started);
        }
    }

    /// <summary>Frame phases 4 and 6.</summary>
    public void RunSteps(bool after)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_behaviours);
        var hold = _runtime.Hold;
        foreach (var b in _snapshot)
        {
            if (!b.IsLive || !b.WasStarted || b.Owner.IsDestroyed || hold.Stops(b)) continue;
            // Called directly, not through a delegate: a delegate per behaviour per frame is garbage for nothing.
            try
            {
                if (after) b.AfterStep();
                else b.Step();
            }
            catch (Exception e)
            {
                _runtime.ReportFault(e, b, after ? nameof(Behaviour.AfterStep) : nameof(Behaviour.Step));
            }
        }
    }

    private void Insert(Behaviour b)
    {
        int index = _behaviours.BinarySearch(b, Comparer<Behaviour>.Create(ByRunOrder));
        _behaviours.Insert(index < 0 ? ~index : index, b);
    }
}
