using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Drawing;
using Raylib_cs;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// A window opened but not shown yet, its font rasterised and the sound device opened on worker threads meanwhile. Opening a window
/// takes the platform most of a tenth of a second, so a program can open one while it sets up the rest, and
/// then show it as a <see cref="WindowHost"/>, or close it unseen when the rest fails.
/// </summary>
public sealed class OpeningWindow
{
    private bool _done;

    private OpeningWindow(Task<GlyphFont.Prepared> glyphs, Task<bool> audio)
    {
        Glyphs = glyphs;
        Audio = audio;
    }

    private static readonly (int W, int H) LargestFirst = (3840, 2160);

    internal Task<GlyphFont.Prepared> Glyphs { get; }

    /// <summary>The size of the desktop the window opened on; null where the platform will not say.</summary>
    internal (int W, int H)? Desktop { get; private set; }

    /// <summary>Whether the sound device opened.</summary>
    internal Task<bool> Audio { get; }

    /// <summary>Starts finding out on a worker thread whether a display answers, for <see cref="Open"/>: null when one does, else why not.</summary>
    public static Task<string?> CheckDisplay() => Task.Run(DisplayProbe.Problem);

    /// <summary>
    /// Opens the window, hidden; a <see cref="HostException"/> with one line where no display can be had, as
    /// <paramref name="display"/> found out beforehand or as found out now.
    /// </summary>
    public static OpeningWindow Open(int width, int height, string contentRoot, Task<string?>? display = null)
    {
        if ((display is null ? DisplayProbe.Problem() : display.GetAwaiter().GetResult()) is { } problem) throw new HostException(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var glyphs = GlyphFont.Prepare(contentRoot);
        var audio = DeviceAudio.OpenDevice();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        // The desktop's size is known only once a window exists: a size no desktop has (a replay's, a file's)
        // opens small and hidden, and is then kept to the desktop before anyone sees it.
        var first = width > LargestFirst.W || height > LargestFirst.H ? (W: 1280, H: 720) : (W: width, H: height);
        Raylib.InitWindow(first.W, first.H, AppIdentity.Current.Title);
        var window = new OpeningWindow(glyphs, audio);
        if (!Raylib.IsWindowReady())
        {
            window.Release();
            throw new HostException("no display: the window could not be opened");
        }
        IconFiles.ShowOnWindow(AppIdentity.Current);
        int monitor = Raylib.GetCurrentMonitor();
        int desktopW = Raylib.GetMonitorWidth(monitor), desktopH = Raylib.GetMonitorHeight(monitor);
        window.Desktop = desktopW > 0 && desktopH > 0 ? (desktopW, desktopH) : null;
        var fitted = WindowMode.FitToDesktop((width, height), window.Desktop);
        if (fitted != first) Raylib.SetWindowSize(fitted.W, fitted.H);
        return window;
    }

    /// <summary>The host takes the window over and shows it.</summary>
    internal void Shown()
    {
        _done = true;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>Closes the window without its ever being seen.</summary>
    public void Close()
    {
        if (_done) return;
        Release();
        Raylib.CloseWindow();
    }

    private void Release()
    {
        _done = true;
        GlyphFont.Discard(Glyphs);
        DeviceAudio.CloseDevice(Audio);
    }
}
