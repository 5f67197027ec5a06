using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Game.Tank;

/// <summary>
/// Drives and turns the hull from the axes and the two drive buttons, through move and turn requests
/// on its rigid body so that it still collides on the way.
/// </summary>
public sealed class TankMovement : Behaviour
{
    public float moveSpeed;
    public float turnSpeed;
    private RigidBody? rb;
    private float movementInputValue;
    private float turnInputValue;
    private bool forward;
    private bool back;

    public void Forward_ON() => forward = true;
    public void Forward_OFF() => forward = false;
    public void Back_ON() => back = true;
    public void Back_OFF() => back = false;

    protected override void Started() => rb = Self.Get<RigidBody>();

    protected override void Step()
    {
        Move();
        Turn();
        if (forward) Forward_ON2();
        if (back) Back_ON2();
    }

    public void Move() => Drive(Runtime.Input.Axis("Vertical"));
    public void Forward_ON2() => Drive(1f);
    public void Back_ON2() => Drive(-1f);

    private void Drive(float input)
    {
        movementInputValue = input;
        var body = rb!;
        var offset = Self.Forward * movementInputValue * moveSpeed * FrameTime;
        body.MoveTo(body.Position + offset);
    }

    private void Turn()
    {
        turnInputValue = Runtime.Input.Axis("Horizontal");
        float angle = turnInputValue * turnSpeed * FrameTime;
        var body = rb!;
        body.RotateTo(body.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * Angles.Deg2Rad));
    }
}
