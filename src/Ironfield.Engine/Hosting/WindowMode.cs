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

    /// <summary>Height kept free on the desktop for the window's title bar and the desktop's own panel.</summary>
    public const int FrameRoom = 64;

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

    /// <summary>The desktop's size in logical pixels (the window system's own units), once a window has seen it; null before or without one.</summary>
    public (int W, int H)? Desktop { get; set; }

    /// <summary>Whether a window of the size fits on the desktop, with <paramref name="room"/> to spare in height (its title bar).</summary>
    public static bool Fits((int W, int H) size, (int W, int H) desktop, int room = FrameRoom) =>
        size.W <= desktop.W && size.H <= desktop.H - room;

    /// <summary>
    /// The size, shrunk where it is larger than <paramref name="desktop"/> (its shape kept, never below the
    /// smallest window): every window size the game is given, from the settings, a replay or the command
    /// line, goes through this once the desktop is known.
    /// </summary>
    public static (int W, int H) FitToDesktop((int W, int H) size, (int W, int H)? desktop)
    {
        if (desktop is not { } d || Fits(size, d, room: 0)) return size;
        float k = MathF.Min(d.W / (float)size.W, d.H / (float)size.H);
        return (Math.Max(SmallestWidth, (int)(size.W * k)), Math.Max(SmallestHeight, (int)(size.H * k)));
    }
}
