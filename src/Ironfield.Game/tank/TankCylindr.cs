using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Tank;

/// <summary>The turret: turns about its own up axis while a turn button is held, a fixed number of degrees a frame.</summary>
public sealed class TankCylindr : Behaviour
{
    public float turnSpeed;
    private bool forward;
    private bool back;

    public void Right_ON() => forward = true;
    public void Right_OFF() => forward = false;
    public void Left_ON() => back = true;
    public void Left_OFF() => back = false;

    public void Right_ON2() => Self.RotateLocal(new Vector3(0, turnSpeed, 0));
    public void Left_ON2() => Self.RotateLocal(new Vector3(0, -turnSpeed, 0));

    protected override void Step()
    {
        if (forward) Right_ON2();
        if (back) Left_ON2();
    }
}
