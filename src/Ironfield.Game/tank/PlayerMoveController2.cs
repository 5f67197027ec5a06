/*
 * Rotates its object step by step until it faces Heading90. The flag continuousRightController
 * chooses the driver: Step while it is set, the joystick's TouchEvent while it is not, and both
 * end in UpdateAim.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Tank;

/// <summary>Turns its object towards a fixed world heading of 90 degrees, listening to an on-screen joystick.</summary>
public sealed class PlayerMoveController2 : Behaviour
{
    private static readonly Quaternion Heading90 = Angles.ToRotation(0, 90, 0);

    public Joystick? rightController;
    [Stored] private bool continuousRightController = true;
    private float speed = 120f;

    public bool ContinuousRightController { set => continuousRightController = value; }

    protected override void Created()
    {
        if (rightController is not null) rightController.TouchEvent += RightController_TouchEvent;
    }

    protected override void Destroyed()
    {
        // Undoes the subscription from Created; without it the joystick would go on calling a
        // destroyed object.
        if (rightController is not null) rightController.TouchEvent -= RightController_TouchEvent;
    }

    protected override void Step()
    {
        // With no joystick set, a zero vector stands in and the turn still runs.
        if (continuousRightController) UpdateAim(rightController?.Value ?? Vector2.Zero);
    }

    private void RightController_TouchEvent(Vector2 value)
    {
        if (!continuousRightController) UpdateAim(value);
    }

    private void UpdateAim(Vector2 value)
    {
        _ = value;
        // The last argument caps the turn: a frame of 0.02 s allows 120 * 0.02 = 2.4 degrees.
        Self.Rotation = Angles.RotateTowards(Self.Rotation, Heading90, speed * FrameTime);
        Log("RRRRRRRRRRRRRRRRR");
    }
}
