using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Tank;

/// <summary>Keeps a world-space display (the bar above a tank) parallel to the screen.</summary>
public sealed class HPUIRotateScript : Behaviour
{
    protected override void AfterStep()
    {
        if (Camera.Main(Runtime) is { } eye) Self.Rotation = eye.Owner.Rotation;
    }
}
