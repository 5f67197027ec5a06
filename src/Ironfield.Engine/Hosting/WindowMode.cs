using Ironfield.Engine.Core;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// How the game's window should be: fullscreen (borderless, at the desktop's size) or a window of a given
/// size. Anyone may change it; a window host makes it so before its next frame, and a host without a window
/// leaves it as a wish. Sizes here are logical pixels, the desktop's too: a window of 1280 x 720 on a display
/// at scale 2 is 2560 x 1440 of the display's pixels, and looks as large as 1280 x 720 does at scale 1.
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

    /// <summary>The desktop's size in logical pixels, once a window has seen it; null before or without one.</summary>
    public (int W, int H)? Desktop { get; set; }

    /// <summary>The display's pixels per logical pixel (<see cref="DisplayScale"/>).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Takes the desktop as the display measures it, in its own pixels, at its scale.</summary>
    public void SeeDesktop((int W, int H)? display, float scale)
    {
        Scale = scale;
        Desktop = display is { } d ? ((int)(d.W / scale), (int)(d.H / scale)) : null;
    }

    /// <summary>The window's size in the display's pixels: the size asked for, kept to the desktop, at the display's scale.</summary>
    public (int W, int H) WindowOnDisplay => OnDisplay(FitToDesktop((Width, Height), Desktop));

    /// <summary>A size in logical pixels as the display's pixels.</summary>
    public (int W, int H) OnDisplay((int W, int H) size) => ((int)MathF.Round(size.W * Scale), (int)MathF.Round(size.H * Scale));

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
