using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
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

    internal Task<GlyphFont.Prepared> Glyphs { get; }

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
        Raylib.InitWindow(width, height, AppIdentity.Current.Title);
        var window = new OpeningWindow(glyphs, audio);
        if (!Raylib.IsWindowReady())
        {
            window.Release();
            throw new HostException("no display: the window could not be opened");
        }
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
