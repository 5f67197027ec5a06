using Ironfield.Engine.Core;
using Ironfield.Engine.Input;

namespace Ironfield.Engine.UI;

/// <summary>Acts on on-screen controls by their object path, for scripted runs in any host.</summary>
public static class ControlDispatcher
{
    /// <summary>Makes the script's "control PATH down|up|click" events work the buttons of <paramref name="runtime"/>.</summary>
    public static void Attach(InputScript script, Runtime runtime) =>
        script.ControlHandler = (path, action, e) => Dispatch(runtime, path, action, e.Line);

    /// <summary>Presses ("down"), lets go ("up") or clicks ("click") the button at <paramref name="path"/>; false, with a log line, if there is none.</summary>
    public static bool Dispatch(Runtime runtime, string path, string action, int line = 0)
    {
        string where = line > 0 ? $"input line {line}: " : "";
        if (runtime.Find(path) is not { } obj || UiLayout.Find<Button>(obj) is not { } button)
        {
            runtime.Log.Write($"{where}no active button at \"{path}\"");
            return false;
        }
        switch (action)
        {
            case "down": button.Press(); break;
            case "up": button.Release(); break;
            case "click": button.Click(); break;
            default:
                runtime.Log.Write($"{where}unknown control action \"{action}\" (down, up or click)");
                return false;
        }
        return true;
    }
}
