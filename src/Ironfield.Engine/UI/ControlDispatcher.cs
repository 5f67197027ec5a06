using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>Acts on on-screen controls by their object path: the input script's and a replay's "control" events, in any host.</summary>
public static class ControlDispatcher
{
    /// <summary>Presses ("down"), lets go ("up") or clicks ("click") the button at <paramref name="path"/>; false, with a log line, if there is none.</summary>
    public static bool Dispatch(Runtime runtime, string path, string action, int line = 0)
    {
        string where = line > 0 ? $"input line {line}: " : "";
        if (runtime.Find(path) is not { } obj || UiLayout.Find<Button>(obj) is not { } button)
        {
            runtime.Log.Write($"{where}no active button at \"{path}\"", LogLevel.Warning);
            return false;
        }
        switch (action)
        {
            case "down": button.Press(); break;
            case "up": button.Release(); break;
            case "click": button.Click(); break;
            default:
                runtime.Log.Write($"{where}unknown control action \"{action}\" (down, up or click)", LogLevel.Warning);
                return false;
        }
        return true;
    }
}
