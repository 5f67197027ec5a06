using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>
/// A flat body's stand-in: only its "simulated" switch. While it is off, the bodies and colliders of
/// its object and of everything below take no part in physics (a pooled shell waiting for use).
/// </summary>
public sealed class Body2D : Component
{
    private bool _simulated = true;

    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (IsAttached && IsLive) Runtime.Physics.Resimulate(Owner);
        }
    }
}
