using System.Diagnostics;
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;
using Raylib_cs;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// Runs the game in a desktop window: samples the devices (and the input script), runs the frame loop
/// capped at the target frame rate, draws, writes the requested screenshot, and closes on request.
/// All of it on the thread that opened the window.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly HostOptions _options;
    private readonly Runtime _runtime;
    private readonly SceneRenderer _renderer;
    private readonly DeviceInput _devices = new();
    private readonly DeviceAudio _audio;
    private readonly WindowScreen _screen = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Action _draw;
    private InputScript? _script;
    private double _lastFrameAt = double.NaN;
    private int _cap = -1;
    private bool _drawing;
    private bool _shotTaken;
    private bool _disposed;

    private WindowHost(HostOptions options, Runtime runtime)
    {
        _options = options;
        _runtime = runtime;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        PlatformSetup.RegisterContentKinds(runtime);
        runtime.SetService<IScreen>(_screen);
        _audio = new DeviceAudio(runtime);
        runtime.SetService<IAudio>(_audio);
        _renderer = new SceneRenderer(runtime);
        _draw = Draw;
    }

    /// <summary>Opens the window; a <see cref="HostException"/> with one line where no display can be had.</summary>
    public static WindowHost Open(HostOptions options, Runtime runtime)
    {
        if (DisplayProbe.Problem() is { } problem) throw new HostException(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Ironfield");
        if (!Raylib.IsWindowReady()) throw new HostException("no display: the window could not be opened");
        try { return new WindowHost(options, runtime); }
        catch (InvalidOperationException e)
        {
            Raylib.CloseWindow();
            throw new HostException($"cannot draw here: {e.Message}");
        }
    }

    /// <summary>Benchmarks run as fast as they can, whatever frame rate the game asks for.</summary>
    public bool Uncapped { get; set; }

    /// <summary>Shapes drawn in the last frame, after culling.</summary>
    public int DrawnShapes => _renderer.DrawnShapes;

    /// <summary>World triangles drawn in the last frame.</summary>
    public int DrawnTriangles => _renderer.DrawnTriangles;

    /// <summary>The last frame's world triangles, to draw them again without the game.</summary>
    public DrawnFrame CaptureFrame() => _renderer.Capture();

    /// <summary>Glyphs in the font atlas.</summary>
    public int GlyphCount => _renderer.Font.GlyphCount;

    public int ExitCode { get; private set; }

    /// <summary>Runs frames until the window closes or the frame count of the options is reached; returns the exit code.</summary>
    public int Run(InputScript? script)
    {
        Use(script);
        while (RunFrame()) { }
        if (_options.Screenshot is not null && !_shotTaken && ExitCode == 0)
        {
            _runtime.Log.Write($"screenshot: frame {_options.ScreenshotFrame} was never drawn; nothing written");
            ExitCode = 1;
        }
        return ExitCode;
    }

    public void Use(InputScript? script)
    {
        _script = script;
        if (script is not null && script.ControlHandler is null) ControlDispatcher.Attach(script, _runtime);
    }

    /// <summary>One frame; false once the window is closed, the frame count is reached or a screenshot failed.</summary>
    public bool RunFrame()
    {
        if (ExitCode != 0 || (_options.Frames is int n && _runtime.Clock.FrameCount >= n) || Raylib.WindowShouldClose() || _runtime.QuitRequested) return false;
        KeepFrameRate();
        ToggleFullscreenOnRequest();

        _devices.Sample(_runtime.Input);
        _script?.Apply(_runtime.Input, _runtime.Clock.FrameCount + 1);

        double now = _clock.Elapsed.TotalSeconds;
        float elapsed = double.IsNaN(_lastFrameAt) ? 1f / 60f : (float)(now - _lastFrameAt);
        _lastFrameAt = now;
        _runtime.Frame(_options.FixedDt ?? elapsed, _draw);

        if (_drawing)
        {
            if (_options.Screenshot is { } path && _runtime.Clock.FrameCount == _options.ScreenshotFrame) WriteScreenshot(path);
            Raylib.EndDrawing();
            _drawing = false;
        }
        else Raylib.PollInputEvents();
        _renderer.AfterFrame();
        return ExitCode == 0;
    }

    private void Draw()
    {
        Raylib.BeginDrawing();
        _drawing = true;
        _renderer.Draw(new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
    }

    private void WriteScreenshot(string path)
    {
        try
        {
            _screen.CaptureToPng(path);
            _shotTaken = true;
            _runtime.Log.Write($"screenshot: {path} ({_screen.Width}x{_screen.Height}, frame {_runtime.Clock.FrameCount})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _runtime.Log.Write($"screenshot: cannot write {path}: {e.Message}");
            ExitCode = 1;
        }
    }

    private void KeepFrameRate()
    {
        int cap = Uncapped ? 0 : Math.Max(0, _runtime.Clock.TargetFrameRate);
        if (cap == _cap) return;
        _cap = cap;
        Raylib.SetTargetFPS(cap);
    }

    private static void ToggleFullscreenOnRequest()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_drawing) Raylib.EndDrawing();
        _renderer.Dispose();
        _audio.Dispose();
        _runtime.SetService<IAudio>(new SilentAudio());
        _runtime.SetService<IScreen>(new VirtualScreen(_screen.Width, _screen.Height));
        Raylib.CloseWindow();
    }
}
