using Ironfield.Game.Tank;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Tank;

public class TurretTests
{
    [Theory]
    [InlineData(true, false, 60, 60f)]    // one degree a frame for a second at 60 frames per second
    [InlineData(false, true, 60, 300f)]
    [InlineData(true, true, 60, 0f)]      // both held: right then left, no net turn
    [InlineData(true, false, 30, 30f)]    // per frame, not per second: half the frames, half the turn
    public void The_turret_turns_its_speed_in_every_frame_a_button_is_held(bool right, bool left, int frames, float heading)
    {
        using var game = new GameHarness();
        var turret = game.Runtime.CreateObject("Turret").Add<TankCylindr>();
        turret.turnSpeed = 1f;
        if (right) turret.Right_ON();
        if (left) turret.Left_ON();
        game.Host.Run(frames);
        turret.Right_OFF();
        turret.Left_OFF();
        game.Host.Run(5);
        Assert.Equal(heading, turret.Owner.Euler.Y, 2);
    }
}
