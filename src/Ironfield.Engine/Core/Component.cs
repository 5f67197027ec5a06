using System.Reflection;

namespace Ironfield.Engine.Core;

/// <summary>
/// Anything attached to a scene object: renderers, colliders, bodies, widgets and the game's behaviours.
/// The lifecycle hooks are shared so that engine components can register with their subsystem
/// when their object becomes active and leave it when it goes.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;

    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public bool IsAttached => _owner is not null;
    public Runtime Runtime => Owner.Runtime;

    internal bool WasCreated { get; set; }
    internal bool IsLive { get; set; }
    internal bool WasStarted { get; set; }
    internal long Sequence { get; set; }
    internal int RunOrder { get; private set; }
    internal bool RunsWhileHeld { get; private set; }

    internal void Attach(SceneObject owner, long sequence)
    {
        _owner = owner;
        Sequence = sequence;
        (RunOrder, RunsWhileHeld) = KindTraits.GetOrAdd(GetType(), t =>
            (t.GetCustomAttribute<RunOrderAttribute>()?.Order ?? 0, t.IsDefined(typeof(RunsWhileHeldAttribute), inherit: true)));
    }

    // Every spawned copy attaches its components: a kind's attributes are read once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (int Order, bool WhileHeld)> KindTraits = new();

    /// <summary>Once, the first time the object is active in the hierarchy.</summary>
    protected internal virtual void Created() { }

    /// <summary>Each time the object becomes active in the hierarchy (after <see cref="Created"/> the first time).</summary>
    protected internal virtual void Activated() { }

    /// <summary>Each time the object stops being active in the hierarchy, and before destruction.</summary>
    protected internal virtual void Deactivated() { }

    /// <summary>Before the first frame step that sees this component.</summary>
    protected internal virtual void Started() { }

    /// <summary>When the object is destroyed, if it was ever created.</summary>
    protected internal virtual void Destroyed() { }

    public override string ToString() => _owner is null ? GetType().Name : $"{GetType().Name} on {_owner.Path}";
}
