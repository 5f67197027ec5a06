using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Cameras;

/// <summary>Turns the scene's light slowly about its own x axis, 2 degrees a second.</summary>
public sealed class LightControll : Behaviour
{
    private const float DegreesPerSecond = 2f;

    protected override void Step() => Self.RotateLocal(new Vector3(DegreesPerSecond * FrameTime, 0, 0));
}
