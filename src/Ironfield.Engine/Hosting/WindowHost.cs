using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Drawing;
using Ironfield.Engine.Input;
using Ironfield.Engine.Rendering;
using Raylib_cs;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// Runs the game in a desktop window: samples the devices, runs the frame loop capped at the target frame
/// rate, draws, writes the requested screenshot, and closes on request, all on the thread that opened the
/// window. When the frame rate falls short of the cap (or there is none) and a trial finds it faster
/// (<see cref="OverlapChoice"/>), a frame's picture is handed to the driver but not put up, and the next
/// frame reads the devices and runs its simulation while the driver renders it; then it goes up.
/// </summary>
public sealed class WindowHost : FrameHost, IDisposable
{
    private readonly HostOptions _options;
    private readonly SceneRenderer _renderer;
    private readonly DeviceInput _devices;
    private readonly WindowMode _mode;
    private readonly PointerKeep _pointerKeep = new();
    private readonly DisplayScale _scale;
    private bool _fullscreen;
    // The window's size in the display's pixels, as last set.
    private (int W, int H) _size;
    private readonly DeviceAudio _audio;
    private readonly WindowScreen _screen = new();
    private readonly Action _draw;
    private readonly OverlapChoice _overlap = new();
    private long _frameStarted;
    private int _cap = -1;
    private bool _drawing;
    // The last frame's picture handed to the driver but not yet put up: the next frame's simulation runs while it renders.
    private bool _pictureWaiting;
    // Whether the devices have been read since the last frame.
    private bool _polled;
    private bool _shotTaken;
    private bool _shown;
    private bool _disposed;

    private WindowHost(HostOptions options, Runtime runtime, InputScript? script, OpeningWindow window) : base(runtime, script, options.FixedDt)
    {
        FrameLimit = options.Frames;
        Uncapped = options.Uncapped;
        _options = options;
        Raylib.SetExitKey(KeyboardKey.Null);
        void Tell(string line) => runtime.Log.Write(line, LogLevel.Notice);
        DeviceInput.AddMappings(AppIdentity.Current.Folders.Config, line => runtime.Log.Write(line, LogLevel.Warning));
        _devices = new DeviceInput(KeyBindings.Of(runtime), Tell);
        _mode = WindowMode.Of(runtime);
        _scale = window.Scale;
        FollowScale();
        _size = window.Size;
        if (!_mode.Fullscreen) (_mode.Width, _mode.Height) = (options.WindowWidth, options.WindowHeight);
        PlatformSetup.RegisterContentKinds(runtime);
        runtime.SetService<IScreen>(_screen);
        var desk = SoundDesk.Of(runtime);
        _audio = new DeviceAudio(runtime, desk.Mixer, window.Audio);
        if (_audio.Ready) desk.Output = _audio;
        _renderer = new SceneRenderer(runtime, window.Glyphs);
        _draw = Draw;
        TellWhereItRuns(window);
    }

    // What a player's log must say for anyone to make sense of it: the driver, the window and screen, the sound.
    private void TellWhereItRuns(OpeningWindow window)
    {
        Runtime.Log.Write(GraphicsFacts.Describe());
        int monitor = Raylib.GetCurrentMonitor();
        if (window.ScaleProblem is { } problem) Runtime.Log.Write(problem, LogLevel.Warning);
        string chosen = _scale.Overridden ? $" (from {DisplayScale.Variable})" : "";
        var (w, h) = WindowMode.FitToDesktop((_mode.Width, _mode.Height), _mode.Desktop);
        Runtime.Log.Write($"window: {w}x{h} (drawn {_size.W}x{_size.H}), " +
            $"display: {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)}, scale {_scale.Value.ToString("0.##", CultureInfo.InvariantCulture)}{chosen}");
        // A missing device has said so already.
        if (window.Audio.GetAwaiter().GetResult()) Runtime.Log.Write("audio: the system's default output device");
    }

    /// <summary>Opens the window; a <see cref="HostException"/> with one line where no display can be had.</summary>
    public static WindowHost Open(HostOptions options, Runtime runtime, InputScript? script = null) =>
        Open(OpeningWindow.Open(options.WindowWidth, options.WindowHeight, runtime.Content.Root), options, runtime, script);

    /// <summary>Shows a window opened beforehand at the size in <paramref name="options"/>; a <see cref="HostException"/> where it cannot be drawn in.</summary>
    public static WindowHost Open(OpeningWindow window, HostOptions options, Runtime runtime, InputScript? script = null)
    {
        WindowHost host;
        try { host = new WindowHost(options, runtime, script, window); }
        catch (InvalidOperationException e)
        {
            window.Close();
            throw new HostException($"cannot draw here: {e.Message}");
        }
        window.Shown();
        return host;
    }

    /// <summary>Benchmarks run as fast as they can, whatever frame rate the game asks for.</summary>
    public bool Uncapped { get; set; }

    /// <summary>Shapes drawn in the last frame, after culling.</summary>
    public int DrawnShapes => _renderer.DrawnShapes;

    /// <summary>World triangles drawn in the last frame.</summary>
    public int DrawnTriangles => _renderer.DrawnTriangles;

    /// <summary>Runs one frame and hands back what it drew, to draw the same again without the game.</summary>
    public DrawnFrame CaptureFrame()
    {
        _renderer.RecordNextFrame();
        RunFrame();
        // What draws it next must not find the game's picture still waiting to go up.
        ShowPicture();
        return _renderer.Capture();
    }

    /// <summary>Glyphs in the font atlas.</summary>
    public int GlyphCount => _renderer.Font.GlyphCount;

    public int ExitCode { get; private set; }

    /// <summary>Runs frames until the window closes or the host is finished; returns the exit code.</summary>
    public int Run()
    {
        while (RunFrame()) { }
        if (_options.Screenshot is not null && !_shotTaken && ExitCode == 0)
        {
            Runtime.Log.Write($"screenshot: frame {_options.ScreenshotFrame} was never drawn; nothing written", LogLevel.Warning);
            ExitCode = 1;
        }
        return ExitCode;
    }

    /// <summary>One frame; false once the window is closed, the host is finished or a screenshot failed.</summary>
    public override bool NextFrame() => RunFrame();

    public bool RunFrame()
    {
        FollowPace();
        // This frame's input is read before the waiting picture goes up, so the two can overlap.
        if (!_polled) Raylib.PollInputEvents();
        _polled = false;
        KeepFrameRate();
        ToggleFullscreenOnRequest();
        FollowWindowMode();
        if (ExitCode != 0 || Raylib.WindowShouldClose() || !RunFrame(_draw))
        {
            ShowPicture();
            return false;
        }

        if (_drawing)
        {
            if (_options.Screenshot is { } path && Runtime.Clock.FrameCount == _options.ScreenshotFrame) WriteScreenshot(path);
            _drawing = false;
            if (_overlap.Overlap && _shown)
            {
                Rlgl.DrawRenderBatchActive();
                DriverFlush.Now();
                _pictureWaiting = true;
            }
            else
            {
                // Puts the picture up, waits out the cap and reads the devices for the next frame.
                Raylib.EndDrawing();
                _polled = true;
                if (!_shown) TellFirstFrameShown();
            }
        }
        _renderer.AfterFrame();
        KeepPointerOnItsControl();
        return ExitCode == 0;
    }

    protected override void SampleDevices() => _devices.Sample(Runtime.Input);

    protected override void Simulate(float frameTime)
    {
        if (!_pictureWaiting)
        {
            Runtime.Simulate(frameTime);
            return;
        }
        try
        {
            Runtime.Simulate(frameTime);
            // Still beside the rendering: the drawing's memory work. A fault here is left for the drawing,
            // which prepares again and reports it as its own.
            try { _renderer.Prepare(); }
            catch (Exception) { }
        }
        finally { ShowPicture(); }
    }

    private void ShowPicture()
    {
        if (!_pictureWaiting) return;
        _pictureWaiting = false;
        Raylib.SwapScreenBuffer();
    }

    // Overlapped frames are not held back by Raylib's cap, so they keep it here.
    private void FollowPace()
    {
        long now = Stopwatch.GetTimestamp();
        if (_frameStarted == 0)
        {
            _frameStarted = now;
            return;
        }
        double busy = Stopwatch.GetElapsedTime(_frameStarted, now).TotalSeconds;
        if (_pictureWaiting && _cap > 0 && 1.0 / _cap - busy is var left and > 0)
        {
            Raylib.WaitTime(left);
            now = Stopwatch.GetTimestamp();
        }
        bool was = _overlap.Preferred;
        var trial = _overlap.LastTrial;
        _overlap.Follow(busy, _cap);
        bool firstTrial = trial == default && _overlap.LastTrial != default;
        if (_overlap.Preferred != was || firstTrial) TellOverlap();
        _frameStarted = now;
    }

    /// <summary>The start of the log line written after the first trial of overlapped frames and whenever the way kept changes.</summary>
    public const string OverlapLine = "frames overlap: ";

    private void TellOverlap()
    {
        var (serial, overlapped) = _overlap.LastTrial;
        string way = _overlap.Preferred ? "on" : "off";
        string why = serial > 0 ? $" (last trial: {serial * 1000:0.00} ms a frame one after the other, {overlapped * 1000:0.00} ms overlapped)" : "";
        Runtime.Log.Write($"{OverlapLine}{way}{why}", LogLevel.Debug);
    }

    private void Draw()
    {
        Raylib.BeginDrawing();
        // Raylib scales what follows by a new monitor's scale factor, which the window's size has already taken.
        Rlgl.LoadIdentity();
        _drawing = true;
        _renderer.Draw(new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
    }

    // How long a player waits for the window's first picture; the launch benchmark watches for this line.
    private void TellFirstFrameShown()
    {
        _shown = true;
        // What the first frame cost (shaders, the first upload) is the program's time, not the player's: the world
        // does not count it, and the sound starts on the world's clock from here.
        FrameClockFromNow();
        _audio.Begin();
        using var self = Process.GetCurrentProcess();
#pragma warning disable RS0030 // the process's start is known only on the wall clock; nothing simulated reads it
        var waited = (DateTime.Now - self.StartTime).TotalMilliseconds;
#pragma warning restore RS0030
        Runtime.Log.WriteAtOnce($"{FirstFrameShown}, {waited:0} ms after the process started", LogLevel.Debug);
    }

    /// <summary>The start of the log line written when the window shows its first frame.</summary>
    public const string FirstFrameShown = "first frame shown";

    private void WriteScreenshot(string path)
    {
        try
        {
            _screen.CaptureToPng(path);
            _shotTaken = true;
            Runtime.Log.Write($"screenshot: {path} ({_screen.Width}x{_screen.Height}, frame {Runtime.Clock.FrameCount})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Runtime.Log.Write($"screenshot: cannot write {path}: {e.Message}", LogLevel.Error);
            ExitCode = 1;
        }
    }

    private void KeepFrameRate()
    {
        int cap = Uncapped ? 0 : Math.Max(0, Runtime.Clock.TargetFrameRate);
        if (cap == _cap) return;
        _cap = cap;
        Raylib.SetTargetFPS(cap);
    }

    private void ToggleFullscreenOnRequest()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            _mode.Fullscreen = !_mode.Fullscreen;
    }

    private void FollowWindowMode()
    {
        if (_mode.Fullscreen != _fullscreen)
        {
            _fullscreen = _mode.Fullscreen;
            Raylib.ToggleBorderlessWindowed();
        }
        // A window moved onto a monitor of another scale keeps its logical size there.
        if (_scale.Follow(Raylib.GetWindowScaleDPI().X, out var problem)) FollowScale();
        if (problem is not null) Runtime.Log.Write(problem, LogLevel.Warning);
        if (_fullscreen) return;
        var wanted = _mode.WindowOnDisplay;
        if (wanted == _size) return;
        _pointerKeep.Before(Runtime, wanted);
        _size = WindowPlacement.Resize(wanted);
    }

    private void FollowScale()
    {
        _screen.Scale = _scale.Value;
        _mode.SeeDesktop(WindowPlacement.MonitorSize(), _scale.Value);
        var smallest = _mode.OnDisplay((WindowMode.SmallestWidth, WindowMode.SmallestHeight));
        Raylib.SetWindowMinSize(smallest.W, smallest.H);
    }

    private void KeepPointerOnItsControl()
    {
        if (_pointerKeep.After(Runtime, (Raylib.GetRenderWidth(), Raylib.GetRenderHeight())) is { } at)
            Raylib.SetMousePosition((int)at.X, (int)at.Y);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_drawing) Raylib.EndDrawing();
        _renderer.Dispose();
        if (SoundDesk.Of(Runtime).Output == _audio) SoundDesk.Of(Runtime).Output = null;
        _audio.Dispose();
        Runtime.SetService<IScreen>(new VirtualScreen(_screen.Width, _screen.Height));
        Raylib.CloseWindow();
    }
}
