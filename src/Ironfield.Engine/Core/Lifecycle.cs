namespace Ironfield.Engine.Core;

/// <summary>Brings components to life and to sleep as their objects' activity changes, and runs the start and step phases.</summary>
internal sealed class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Behaviour> _snapshot = new();
    private readonly List<Component> _startBatch = new();
    private readonly Stack<List<SceneObject>> _objectLists = new();
    private readonly Stack<List<Component>> _componentLists = new();
    private static readonly Comparison<Component> ByRunOrder = (a, b) =>
        a.RunOrder != b.RunOrder ? a.RunOrder.CompareTo(b.RunOrder) : a.Sequence.CompareTo(b.Sequence);
    private static readonly IComparer<Behaviour> BehaviourOrder = Comparer<Behaviour>.Create(ByRunOrder);

    private enum Hook { Created, Activated, Deactivated, Started, Destroyed }

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    public int BehaviourCount => _behaviours.Count;

    public void BringToLife(Component c)
    {
        if (c.IsLive) return;
        if (!c.WasCreated)
        {
            c.WasCreated = true;
            if (c is Behaviour b) Insert(b);
            Call(c, Hook.Created);
            // Creation may have switched its own object off again.
            if (!c.Owner.Active || c.Owner.IsDestroyed) return;
        }
        c.IsLive = true;
        Call(c, Hook.Activated);
        if (!c.WasStarted && !_startQueue.Contains(c)) _startQueue.Add(c);
    }

    private void PutToSleep(Component c)
    {
        if (!c.IsLive) return;
        c.IsLive = false;
        if (c is Behaviour b) _runtime.Routines.StopAllOf(b);
        Call(c, Hook.Deactivated);
    }

    public void ActiveChanged(SceneObject root, bool _)
    {
        var objects = Rent(_objectLists);
        root.AddSelfAndDescendants(objects);
        var components = Rent(_componentLists);
        foreach (var o in objects)
        {
            components.Clear();
            components.AddRange(o.Components);
            foreach (var c in components)
            {
                // Re-read each time: a callback may have switched things again.
                bool active = o.Active;
                if (active && !c.IsLive) BringToLife(c);
                else if (!active && c.IsLive) PutToSleep(c);
            }
        }
        Return(_objectLists, objects);
        Return(_componentLists, components);
    }

    public void Destroy(SceneObject root)
    {
        var all = Rent(_objectLists);
        root.AddSelfAndDescendants(all);
        foreach (var o in all)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++) PutToSleep(components[i]);
        }
        foreach (var o in all)
        {
            o.IsDestroyed = true;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.WasCreated) Call(c, Hook.Destroyed);
                if (c is Behaviour b) _behaviours.Remove(b);
            }
            _runtime.Scheduler.Forget(o);
        }
        Return(_objectLists, all);
        _startQueue.RemoveAll(c => c.Owner.IsDestroyed);
    }

    // Snapshots of a tree and of an object's components, taken for every spawn and destruction. Callbacks may
    // switch or destroy other objects while a snapshot is walked, so each walk borrows lists of its own.
    private static List<T> Rent<T>(Stack<List<T>> pool) => pool.TryPop(out var list) ? list : new List<T>();

    private static void Return<T>(Stack<List<T>> pool, List<T> list)
    {
        list.Clear();
        pool.Push(list);
    }

    /// <summary>The "starts" phases (and before each physics step).</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Starts never run starts themselves, so one batch list serves every call.
        var batch = _startBatch;
        batch.Clear();
        batch.AddRange(_startQueue);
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
            Call(c, Hook.Started);
        }
        // Left filled, the batch would keep the last started objects alive, a whole scene after its load.
        batch.Clear();
    }

    /// <summary>The "frame steps" and "steps after" phases.</summary>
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

    // Hooks are called directly: a hook passed as a delegate would be a new delegate for every call.
    private void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created: c.Created(); break;
                case Hook.Activated: c.Activated(); break;
                case Hook.Deactivated: c.Deactivated(); break;
                case Hook.Started: c.Started(); break;
                case Hook.Destroyed: c.Destroyed(); break;
            }
        }
        catch (Exception e)
        {
            _runtime.ReportFault(e, c, hook.ToString());
        }
    }

    private void Insert(Behaviour b)
    {
        int index = _behaviours.BinarySearch(b, BehaviourOrder);
        _behaviours.Insert(index < 0 ? ~index : index, b);
    }
}
