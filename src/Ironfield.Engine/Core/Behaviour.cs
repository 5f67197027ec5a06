using System.Collections;
using System.Numerics;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Scenes;

namespace Ironfield.Engine.Core;

/// <summary>
/// The game's code on a scene object. Besides the lifecycle of every component, a behaviour
/// gets a frame step, a step after all frame steps, and trigger and contact callbacks.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>Each frame while active.</summary>
    protected internal virtual void Step() { }

    /// <summary>Each frame while active, after every behaviour's <see cref="Step"/>.</summary>
    protected internal virtual void AfterStep() { }

    protected internal virtual void TriggerEntered(Collider other) { }
    protected internal virtual void TriggerStaying(Collider other) { }
    protected internal virtual void TriggerExited(Collider other) { }
    protected internal virtual void ContactBegan(Contact contact) { }
    protected internal virtual void ContactStaying(Contact contact) { }
    protected internal virtual void ContactEnded(Contact contact) { }

    /// <summary>Which stays this behaviour's kind takes, kept here once the physics has asked (0: not yet asked).</summary>
    internal byte StayKinds { get; set; }

    // Shorthands for what nearly every behaviour reaches for.
    protected SceneObject Self => Owner;
    protected float FrameTime => Runtime.Clock.FrameTime;
    protected void Log(string line) => Runtime.Log.Write(line);
    protected SceneObject? Find(string nameOrPath) => Runtime.Find(nameOrPath);
    protected IReadOnlyList<SceneObject> FindAllWithTag(string tag) => Runtime.FindAllWithTag(tag);

    protected SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Runtime.Spawn(template, position, rotation, parent);

    /// <summary>Destroys at once, or after <paramref name="delay"/> seconds; a delay of 0 means at the end of this frame.</summary>
    protected void Destroy(SceneObject target, float? delay = null)
    {
        if (delay is float d) Runtime.DestroyLater(target, d);
        else Runtime.DestroyNow(target);
    }

    protected Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>Starts the routine method of this behaviour with the given name and argument.</summary>
    protected Routine StartRoutine(string methodName, object? argument = null) =>
        Runtime.Routines.StartByName(this, methodName, argument);

    /// <summary>Runs the parameterless method of this behaviour with the given name after <paramref name="delay"/> seconds, even if the object is deactivated by then.</summary>
    protected void Schedule(string methodName, float delay) => Runtime.Scheduler.Schedule(this, methodName, delay);
}
