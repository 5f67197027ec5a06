using System.Numerics;
using Ironfield.Engine.Core;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Ironfield.Engine.Physics;

/// <summary>
/// One Jitter body for one scene object: the object's <see cref="RigidBody"/> if it has one (with the
/// colliders on it and below it), or else the colliders on that object alone, standing still.
/// </summary>
internal sealed class BodyLink
{
    private readonly PhysicsWorld _world;
    private readonly PlacementWatch _watch;
    private Vector3 _lastPosition;
    private Quaternion _lastRotation;
    private Vector3 _linearDrive, _angularDrive;
    private Vector3 _velocityBefore;
    private bool _massDirty;
    private bool _driven;

    public BodyLink(PhysicsWorld world, World jitter, SceneObject owner, RigidBody? settings)
    {
        _world = world;
        Owner = owner;
        Settings = settings;
        Body = jitter.CreateRigidBody();
        Body.Tag = this;
        _lastPosition = owner.Position;
        _lastRotation = owner.Rotation;
        Body.Position = _lastPosition.ToJ();
        Body.Orientation = _lastRotation.ToJ();
        if (settings is null) Body.MotionType = MotionType.Static;
        _watch = new PlacementWatch(_ => PlacedByCode());
        _watch.Watch(owner, null);
    }

    public SceneObject Owner { get; }
    public RigidBody? Settings { get; }
    public JitterBody Body { get; }
    public List<Collider> Colliders { get; } = new();
    public bool HasTriggers { get; private set; }

    /// <summary>Whether a collider here is a sense or debris: one that meets only some of what its volume reaches.</summary>
    public bool HasChoosers { get; private set; }
    public bool IsStatic => Settings is null;
    public bool IsMoving => Settings is not null;
    public bool Dirty { get; set; }
    public bool Removed { get; private set; }

    /// <summary>
    /// Code placed the object (or an ancestor). The placement is the latest word on where the body is:
    /// moves asked for before it are dropped, and a kinematic body is asked to move there.
    /// </summary>
    private void PlacedByCode()
    {
        if (_world.WritingBack) return;
        _world.MarkDirty(this);
        if (Settings is not { } s) return;
        if (s.IsKinematic)
        {
            s.MoveTo(Owner.Position);
            s.RotateTo(Owner.Rotation);
        }
        else s.ForgetMoves();
    }

    /// <summary>Where the body is: a placement set by code since the last step counts already.</summary>
    public Vector3 ReportedPosition => Dirty && MovedByCode ? Owner.Position : Body.Position.ToNumerics();
    public Quaternion ReportedRotation => Dirty && MovedByCode ? Owner.Rotation : Body.Orientation.ToNumerics();

    private bool MovedByCode => Settings is not { IsKinematic: true } && (Owner.Position != _lastPosition || Owner.Rotation != _lastRotation);

    public Collider? ColliderOf(RigidBodyShape shape)
    {
        foreach (var c in Colliders)
            if (c.Shape == shape) return c;
        return null;
    }

    public Collider? ColliderWithShapeId(ulong shapeId)
    {
        foreach (var c in Colliders)
            if (c.Shape!.ShapeId == shapeId) return c;
        return null;
    }

    // ---- shapes ----

    public void AddCollider(Collider c)
    {
        var relative = RelativeMatrix(c);
        c.Link = this;
        c.BuiltMatrix = relative;
        c.Shape = BuildShape(c, relative);
        // Known before the shape goes in: the tree filters the new shape's pairs then, and keeps every pair of a shape it cannot place.
        Colliders.Add(c);
        HasTriggers |= c.IsTrigger;
        HasChoosers |= c.IsSense || c.IgnoresTriggers;
        Body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
        if (c.Owner != Owner)
        {
            // A collider on a child part (a turret) follows that part as it turns.
            c.Watch ??= new PlacementWatch(_ => _world.MarkDirty(this));
            c.Watch.Watch(c.Owner, Owner);
        }
        _massDirty = true;
    }

    public void RemoveCollider(Collider c)
    {
        _world.Contacts.ForgetShape(c.Shape!);
        Body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
        Colliders.Remove(c);
        c.Watch?.Clear();
        c.Link = null;
        c.Shape = null;
        HasTriggers = HasChoosers = false;
        foreach (var other in Colliders)
        {
            HasTriggers |= other.IsTrigger;
            HasChoosers |= other.IsSense || other.IgnoresTriggers;
        }
        _massDirty = true;
    }

    /// <summary>The collider's shape relative to the body: its own centre and turn, its object's placement and every scale on the way.</summary>
    private Matrix4x4 RelativeMatrix(Collider c)
    {
        Matrix4x4.Invert(JitterMath.Pose(Owner.Position, Owner.Rotation), out var toBody);
        return c.LocalMatrix * c.Owner.WorldMatrix * toBody;
    }

    private static RigidBodyShape BuildShape(Collider c, in Matrix4x4 relative)
    {
        var shape = c.CreateShape();
        if (Near(relative, Matrix4x4.Identity)) return shape;
        return new TransformedShape(shape, relative.Translation.ToJ(), JitterMath.LinearToJ(relative));
    }

    private void UpdateShape(Collider c)
    {
        var relative = RelativeMatrix(c);
        if (Near(relative, c.BuiltMatrix)) return;
        c.BuiltMatrix = relative;
        if (c.Shape is TransformedShape moved)
        {
            moved.Translation = relative.Translation.ToJ();
            moved.Transformation = JitterMath.LinearToJ(relative);
        }
        else
        {
            _world.Contacts.ForgetShape(c.Shape!);
            Body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
            c.Shape = BuildShape(c, relative);
            Body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
        }
        _massDirty = true;
    }

    private static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float eps = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M13 - b.M13) < eps &&
               MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M23 - b.M23) < eps &&
               MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps && MathF.Abs(a.M33 - b.M33) < eps &&
               MathF.Abs(a.M41 - b.M41) < eps && MathF.Abs(a.M42 - b.M42) < eps && MathF.Abs(a.M43 - b.M43) < eps;
    }

    // ---- settings ----

    public void ApplySettings()
    {
        if (Settings is not { } s || Removed) return;
        var motion = s.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType != motion) Body.MotionType = motion;
        Body.AffectedByGravity = s.UseGravity;
        float h = _world.StepTime;
        Body.Damping = (Math.Clamp(s.LinearDamping * h, 0f, 1f), Math.Clamp(s.AngularDamping * h, 0f, 1f));
        var allowed = MotionAxes.Linear;
        if (!s.LockRotationX) allowed |= MotionAxes.AngularX;
        if (!s.LockRotationY) allowed |= MotionAxes.AngularY;
        if (!s.LockRotationZ) allowed |= MotionAxes.AngularZ;
        if (Body.AllowedMotion != allowed) Body.AllowedMotion = allowed;
        _massDirty = true;
        RefreshMass();
    }

    /// <summary>Mass and inertia from the solid shapes only: a wide trigger volume must not make a body sluggish to turn.</summary>
    public void RefreshMass()
    {
        if (!_massDirty || Settings is not { } s) return;
        _massDirty = false;
        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) continue;
            c.Shape!.CalculateMassInertia(out var part, out _, out float m);
            inertia = JSymmetricMatrix.Add(inertia, part);
            shapeMass += m;
        }
        if (shapeMass <= 1e-9f || inertia.Determinant() <= 1e-12f)
            Body.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, s.Mass / 6f), s.Mass, setAsInverse: false);
        else
            Body.SetMassInertia(JSymmetricMatrix.Multiply(inertia, s.Mass / shapeMass), s.Mass, setAsInverse: false);
    }

    public void StartMoving(RigidBody s)
    {
        Body.Velocity = s.InitialVelocity.ToJ();
        Body.AngularVelocity = s.InitialAngularVelocity.ToJ();
    }

    // ---- each step ----

    /// <summary>Follows placement set by code: static and dynamic bodies jump there; child colliders follow their parts.</summary>
    public void Sync()
    {
        _watch.Watch(Owner, null);
        var position = Owner.Position;
        var rotation = Owner.Rotation;
        if (position != _lastPosition || rotation != _lastRotation)
        {
            // A kinematic body got its move request when it was placed.
            if (Settings is not { IsKinematic: true })
            {
                Body.Position = position.ToJ();
                Body.Orientation = rotation.ToJ();
            }
            _lastPosition = position;
            _lastRotation = rotation;
        }
        foreach (var c in Colliders)
        {
            c.Watch?.Watch(c.Owner, Owner);
            UpdateShape(c);
        }
        RefreshMass();
    }

    /// <summary>Turns this step's force and requests into velocity for the step.</summary>
    public void ApplyRequests(float h)
    {
        var s = Settings!;
        _linearDrive = _angularDrive = Vector3.Zero;
        _driven = false;
        if (s.PendingForce == Vector3.Zero && !s.HasMoveTarget && !s.HasRotateTarget) return;

        var velocity = Body.Velocity.ToNumerics();
        if (!s.IsKinematic) velocity += s.PendingForce / s.Mass * h;
        if (s.HasMoveTarget)
        {
            _linearDrive = (s.MoveTarget - Body.Position.ToNumerics()) / h;
            // A body asked where to be holds there: a knock it took does not carry it on sideways.
            velocity = velocity with { X = 0f, Z = 0f };
        }
        bool holdTurn = s.HasRotateTarget;
        if (holdTurn) _angularDrive = JitterMath.RotationBetween(Body.Orientation.ToNumerics(), s.RotateTarget) / h;
        // Both requests say all of how it moves over the ground; one alone leaves the rest to friction.
        _driven = s.HasMoveTarget && holdTurn && (_linearDrive != Vector3.Zero || _angularDrive != Vector3.Zero);
        s.ClearRequests();

        _velocityBefore = velocity;
        Body.Velocity = (velocity + _linearDrive).ToJ();
        // Likewise a body asked how to face turns just as asked, not on with a spin from a knock.
        if (holdTurn) Body.AngularVelocity = _angularDrive.ToJ();
    }

    /// <summary>
    /// After every body's requests: a pair in which one side is driven this step (asked both where to be
    /// and how to face, and not merely to hold) slides without friction, because the requests already say
    /// how that body moves over what it rests on; ground friction would otherwise eat a share of every
    /// drive and turn. Other pairs grip as Jitter mixes them (the larger coefficient).
    /// </summary>
    public void SetGrip()
    {
        foreach (var arbiter in Body.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            data.Friction = IsDriven(arbiter.Body1) || IsDriven(arbiter.Body2)
                ? 0f
                : MathF.Max(arbiter.Body1.Friction, arbiter.Body2.Friction);
        }
    }

    private static bool IsDriven(JitterBody body) => body.Tag is BodyLink { _driven: true };

    /// <summary>
    /// A request is one step's worth of motion, not momentum: afterwards the body keeps its own velocity
    /// and what gravity and the ground did to it, but neither the drive nor the push-back from what the
    /// drive ran into. Then the simulated placement goes back to the object.
    /// </summary>
    public void FinishStep()
    {
        if (_linearDrive != Vector3.Zero)
        {
            var after = Body.Velocity.ToNumerics();
            Body.Velocity = (Settings!.IsKinematic
                ? after - _linearDrive
                : new Vector3(_velocityBefore.X, after.Y - _linearDrive.Y, _velocityBefore.Z)).ToJ();
        }
        if (_angularDrive != Vector3.Zero) Body.AngularVelocity = WithoutDrive(Body.AngularVelocity.ToNumerics(), _angularDrive).ToJ();

        var position = Body.Position.ToNumerics();
        var rotation = Body.Orientation.ToNumerics();
        if (position == _lastPosition && rotation == _lastRotation) return;
        Owner.Position = position;
        Owner.Rotation = rotation;
        // Keep what the object reports, so rounding in its own placement never reads as a move by code.
        _lastPosition = Owner.Position;
        _lastRotation = Owner.Rotation;
    }

    /// <summary>Takes the drive back out, as far as the body still turns along it, never reversing it.</summary>
    private static Vector3 WithoutDrive(Vector3 velocity, Vector3 drive)
    {
        float length = drive.Length();
        var along = drive / length;
        return velocity - along * Math.Clamp(Vector3.Dot(velocity, along), 0f, length);
    }

    public void Remove(World jitter)
    {
        Removed = true;
        foreach (var c in Colliders)
        {
            _world.Contacts.ForgetShape(c.Shape!);
            c.Watch?.Clear();
            c.Link = null;
            c.Shape = null;
        }
        Colliders.Clear();
        _watch.Clear();
        jitter.Remove(Body);
    }
}
