using Raylib_cs;

namespace Ironfield.Engine.Hosting;

/// <summary>The window on its monitor, in the display's own pixels: what the window system measures and sets.</summary>
internal static class WindowPlacement
{
    /// <summary>The monitor the window is on; null where the platform will not say.</summary>
    public static (int W, int H)? MonitorSize()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
        return w > 0 && h > 0 ? (w, h) : null;
    }

    /// <summary>Gives the window that size and puts it in the middle of its monitor; returns the size.</summary>
    public static (int W, int H) Resize((int W, int H) size)
    {
        Raylib.SetWindowSize(size.W, size.H);
        // Grown from its corner it would run off the screen; it stays whole and in the middle.
        if (MonitorSize() is { } monitor)
        {
            var origin = Raylib.GetMonitorPosition(Raylib.GetCurrentMonitor());
            Raylib.SetWindowPosition((int)origin.X + (monitor.W - size.W) / 2, (int)origin.Y + Math.Max(0, (monitor.H - size.H) / 2));
        }
        return size;
    }
}
