using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>Fixed-step rigid-body simulation behind the engine's bodies and colliders.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    /// <summary>Frame phase 2: zero or more fixed steps for the frame time.</summary>
    internal void Advance(float frameTime)
    {
        _ = _runtime;
        _ = frameTime;
    }

    public void Dispose() { }
}
