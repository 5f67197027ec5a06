using System.Text;
using System.Text.Json;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Input;

namespace Ironfield.Engine.Replays;

/// <summary>
/// Writes a session down as it runs, line by line (see <see cref="ReplayFile"/>): each frame's time, the input
/// state when it changed, the controls a script worked, the screen size when it changed, a sketch of the world
/// every <see cref="SketchEvery"/> frames, and the whole world at the end. Lines reach the disk each second,
/// so a session that dies still leaves most of itself.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    public const int SketchEvery = 10;
    private const int FlushEvery = 60;

    private readonly StreamWriter _writer;
    private readonly List<string[]> _controls = new();
    private string? _lastInput;
    private (int W, int H) _lastScreen;
    private ReplayFrame? _pending;
    private bool _ended;

    public ReplayRecorder(string path, ReplayStart start)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        Write(start);
    }

    public string Path { get; }

    /// <summary>
    /// Builds the JSON metadata of the records a recorder writes, which its first lines would otherwise wait
    /// for (milliseconds at a window's start): for a thread that has the time while the window opens.
    /// </summary>
    public static void Prepare()
    {
        foreach (var type in new[] { typeof(ReplayStart), typeof(ReplayFrame), typeof(InputFrame) }) ReplayJson.Options.GetTypeInfo(type);
    }

    /// <summary>A control the input script works before the coming frame.</summary>
    public void Control(string path, string action) => _controls.Add([path, action]);

    /// <summary>What the coming frame will see: called once its input is fed, just before it runs.</summary>
    public void BeforeFrame(Runtime runtime, float frameTime)
    {
        // World time and frame counts are part of the world: a replay can only begin where the runtime does.
        if (_lastInput is null && runtime.Clock.FrameCount != 0)
            throw new InvalidOperationException($"a replay is recorded from a runtime's first frame, not after frame {runtime.Clock.FrameCount}");
        var captured = runtime.Input.Capture();
        var input = JsonSerializer.Serialize(captured, ReplayJson.Options);
        bool inputChanged = input != _lastInput;
        _lastInput = input;
        var screen = runtime.GetService<IScreen>() is { } s ? (s.Width, s.Height) : (0, 0);
        bool screenChanged = screen != _lastScreen;
        _lastScreen = screen;
        _pending = new ReplayFrame
        {
            F = runtime.Clock.FrameCount + 1,
            Dt = frameTime,
            Input = inputChanged ? captured : null,
            Controls = _controls.Count > 0 ? _controls.ToArray() : null,
            Screen = screenChanged ? [screen.Item1, screen.Item2] : null,
        };
        _controls.Clear();
    }

    public void AfterFrame(Runtime runtime)
    {
        if (_pending is not { } frame) return;
        _pending = null;
        if (frame.F % SketchEvery == 0) frame = frame with { Sketch = WorldState.Sketch(runtime).Select(p => p.Digest).ToArray() };
        Write(frame);
        if (frame.F % FlushEvery == 0) _writer.Flush();
    }

    /// <summary>Writes the world as it stands after the last frame, and closes the file.</summary>
    public void Finish(Runtime runtime)
    {
        if (_ended) return;
        _ended = true;
        var state = WorldState.Capture(runtime);
        Write(new ReplayEnd
        {
            End = state.Frame,
            Hash = state.Hash,
            Store = state.Store,
            Objects = state.Objects.Select(o => new[] { o.Path, o.Digest }).ToArray(),
        });
        _writer.Dispose();
    }

    private void Write<T>(T record) => _writer.WriteLine(JsonSerializer.Serialize(record, ReplayJson.Options));

    public void Dispose()
    {
        _ended = true;
        _writer.Dispose();
    }
}
