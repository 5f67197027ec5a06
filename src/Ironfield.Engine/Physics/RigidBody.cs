using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Makes its object (with the colliders on it and below it) one simulated body. A dynamic body
/// writes its simulated placement back to its object after every physics step; placing the
/// object from code puts the body there. A kinematic body is moved only by requests, velocity
/// and code, follows its object's placement by moving (so it still pushes and triggers on
/// the way), and pushes dynamic bodies without being pushed.
/// </summary>
/// <remarks>
/// Requests (<see cref="MoveTo"/>, <see cref="RotateTo"/>) apply in the next physics step. When
/// several arrive before that step the last one wins: code that wants two moves in one frame
/// reads <see cref="Position"/> each time, which still reports where the body is, not where it
/// was asked to go. Placing the object from code also counts as the latest word: it drops the
/// moves asked for before it.
/// </remarks>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _lockX, _lockY, _lockZ;
    private Vector3 _velocity, _angularVelocity;

    public float Mass { get => _mass; set { _mass = MathF.Max(value, 1e-4f); Changed(); } }
    public bool UseGravity { get => _useGravity; set { _useGravity = value; Changed(); } }
    public bool IsKinematic { get => _isKinematic; set { _isKinematic = value; Changed(); } }

    /// <summary>Share of linear speed lost per second.</summary>
    public float LinearDamping { get => _linearDamping; set { _linearDamping = MathF.Max(value, 0f); Changed(); } }

    /// <summary>Share of turning speed lost per second.</summary>
    public float AngularDamping { get => _angularDamping; set { _angularDamping = MathF.Max(value, 0f); Changed(); } }

    /// <summary>No turning about the world x axis (a vehicle stays level).</summary>
    public bool LockRotationX { get => _lockX; set { _lockX = value; Changed(); } }
    public bool LockRotationY { get => _lockY; set { _lockY = value; Changed(); } }
    public bool LockRotationZ { get => _lockZ; set { _lockZ = value; Changed(); } }

    /// <summary>
    /// Where the body is, as the simulation has it (not where a request asked it to go); a placement
    /// made by code counts at once, so a request computed from it starts from there.
    /// </summary>
    public Vector3 Position => Link is { } link ? link.ReportedPosition : Owner.Position;

    public Quaternion Rotation => Link is { } link ? link.ReportedRotation : Owner.Rotation;

    /// <summary>World units per second.</summary>
    public Vector3 Velocity
    {
        get => Link is { IsMoving: true } link ? link.Body.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Link is { IsMoving: true } link) link.Body.Velocity = value.ToJ();
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Link is { IsMoving: true } link ? link.Body.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Link is { IsMoving: true } link) link.Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Asks the next physics step to carry the body to <paramref name="position"/>, colliding on the way.</summary>
    public void MoveTo(Vector3 position)
    {
        MoveTarget = position;
        HasMoveTarget = true;
    }

    /// <summary>Asks the next physics step to turn the body to <paramref name="rotation"/>, colliding on the way.</summary>
    public void RotateTo(Quaternion rotation)
    {
        RotateTarget = Quaternion.Normalize(rotation);
        HasRotateTarget = true;
    }

    /// <summary>
    /// A force for the next physics step: the velocity changes by force / mass × step time.
    /// Forces added before one step add up. Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force) => PendingForce += force;

    // ---- state the physics world reads and clears each step ----

    internal BodyLink? Link { get; set; }
    internal bool Joined { get; set; }
    internal bool Pending { get; set; }
    internal Vector3 MoveTarget { get; private set; }
    internal bool HasMoveTarget { get; private set; }
    internal Quaternion RotateTarget { get; private set; }
    internal bool HasRotateTarget { get; private set; }
    internal Vector3 PendingForce { get; private set; }
    internal Vector3 InitialVelocity => _velocity;
    internal Vector3 InitialAngularVelocity => _angularVelocity;

    /// <summary>Code placed the body: moves asked for before that no longer apply (a force still does).</summary>
    internal void ForgetMoves()
    {
        HasMoveTarget = false;
        HasRotateTarget = false;
    }

    internal void ClearRequests()
    {
        HasMoveTarget = false;
        HasRotateTarget = false;
        PendingForce = Vector3.Zero;
    }

    private void Changed() => Link?.ApplySettings();

    protected internal override void Activated() => Runtime.Physics.Join(this);
    protected internal override void Deactivated() => Runtime.Physics.Leave(this);
}
