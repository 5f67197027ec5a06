using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Cameras;

/// <summary>The orientation as the device reports it, or, on a desktop, from the screen's shape.</summary>
public static class ScreenOrientation
{
    public static DeviceOrientation Read(Runtime runtime)
    {
        var reported = runtime.Input.Orientation;
        if (reported != DeviceOrientation.Unknown) return reported;
        var screen = runtime.Service<IScreen>();
        var result = screen.Width < screen.Height ? DeviceOrientation.Portrait : DeviceOrientation.LandscapeLeft;
        runtime.Log.Write("向き" + result);
        return result;
    }
}
