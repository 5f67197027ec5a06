using Ironfield.Engine.Core;
using Ironfield.Engine.Input;

namespace Ironfield.Game.Cameras;

/// <summary>Watches the device orientation, working it out from the screen's shape when the device reports none.</summary>
public sealed class Tate_Yoko : Behaviour
{
    private DeviceOrientation PrevOrientation = DeviceOrientation.Unknown;

    public DeviceOrientation Orientation => PrevOrientation;

    protected override void Started() => PrevOrientation = getOrientation();

    protected override void Step()
    {
        var o = getOrientation();
        if (o != PrevOrientation) PrevOrientation = o;
    }

    private DeviceOrientation getOrientation() => ScreenOrientation.Read(Runtime);
}
