using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Drawing;
using Raylib_cs;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// A window opened but not shown yet, its font rasterised, its icon drawn and the sound device opened on worker threads meanwhile. Opening a window
/// takes the platform most of a tenth of a second, so a program can open one while it sets up the rest, and
/// then show it as a <see cref="WindowHost"/>, or close it unseen when the rest fails.
/// </summary>
public sealed class OpeningWindow
{
    private bool _done;

    private readonly Task<(int Size, byte[] Pixels)[]> _icon;

    private OpeningWindow(Task<GlyphFont.Prepared> glyphs, Task<bool> audio, Task<(int Size, byte[] Pixels)[]> icon)
    {
        Glyphs = glyphs;
        Audio = audio;
        _icon = icon;
    }

    private static readonly (int W, int H) LargestFirst = (3840, 2160);

    internal Task<GlyphFont.Prepared> Glyphs { get; }

    /// <summary>The display's scale factor, found as the window opened.</summary>
    internal DisplayScale Scale { get; } = DisplayScale.FromEnvironment();

    /// <summary>What was wrong with the scale the system or the override gave, for the log; null when nothing was.</summary>
    internal string? ScaleProblem { get; private set; }

    /// <summary>The window's size in the display's pixels.</summary>
    internal (int W, int H) Size { get; private set; }

    /// <summary>Whether the sound device opened.</summary>
    internal Task<bool> Audio { get; }

    /// <summary>Starts finding out on a worker thread whether a display answers, for <see cref="Open"/>: null when one does, else why not.</summary>
    public static Task<string?> CheckDisplay() => Task.Run(DisplayProbe.Problem);

    /// <summary>
    /// Opens the window, hidden, at a size in logical pixels; a <see cref="HostException"/> with one line where no display can be had, as
    /// <paramref name="display"/> found out beforehand or as found out now.
    /// </summary>
    public static OpeningWindow Open(int width, int height, string contentRoot, Task<string?>? display = null)
    {
        if ((display is null ? DisplayProbe.Problem() : display.GetAwaiter().GetResult()) is { } problem) throw new HostException(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var glyphs = GlyphFont.Prepare(contentRoot);
        var audio = DeviceAudio.OpenDevice();
        var app = AppIdentity.Current;
        var icon = Task.Run(() => IconFiles.ForWindow(app));
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        // The desktop's size is known only once a window exists: a size no desktop has (a replay's, a file's)
        // opens small and hidden, and is then kept to the desktop before anyone sees it.
        var first = width > LargestFirst.W || height > LargestFirst.H ? (W: 1280, H: 720) : (W: width, H: height);
        Raylib.InitWindow(first.W, first.H, AppIdentity.Current.Title);
        var window = new OpeningWindow(glyphs, audio, icon);
        if (!Raylib.IsWindowReady())
        {
            window.Release();
            throw new HostException("no display: the window could not be opened");
        }
        window.Scale.Follow(Raylib.GetWindowScaleDPI().X, out var scaleProblem);
        window.ScaleProblem = scaleProblem;
        var mode = new WindowMode { Width = width, Height = height };
        mode.SeeDesktop(WindowPlacement.MonitorSize(), window.Scale.Value);
        window.Size = first;
        // The scale is known only once a window exists; it is still hidden, and takes its size now.
        if (mode.WindowOnDisplay is var size && size != first) window.Size = WindowPlacement.Resize(size);
        return window;
    }

    /// <summary>The host takes the window over and shows it.</summary>
    internal void Shown()
    {
        _done = true;
        IconFiles.ShowOnWindow(_icon.GetAwaiter().GetResult());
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
