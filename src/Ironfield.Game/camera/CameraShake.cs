using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Cameras;

/// <summary>Lets the runtime's shake die away and trembles the picture of the view shown by what is left.</summary>
public sealed class CameraShake : Behaviour
{
    protected override void AfterStep() => ViewShake.Of(Runtime).Advance(FrameTime, Camera.Main(Runtime));
}
