using Ironfield.Engine.Core;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// How the game's window should be: fullscreen (borderless, at the desktop's size) or a window of a given
/// size. Anyone may change it; a window host makes it so before its next frame, and a host without a window
/// leaves it as a wish.
/// </summary>
public sealed class WindowMode
{
    public const int SmallestWidth = 320, SmallestHeight = 200;

    private int _width = 1280, _height = 720;

    public static WindowMode Of(Runtime runtime)
    {
        if (runtime.GetService<WindowMode>() is { } mode) return mode;
        mode = new WindowMode();
        runtime.SetService(mode);
        return mode;
    }

    public bool Fullscreen { get; set; }

    /// <summary>The window's size when not fullscreen.</summary>
    public int Width { get => _width; set => _width = Math.Max(SmallestWidth, value); }
    public int Height { get => _height; set => _height = Math.Max(SmallestHeight, value); }
}
