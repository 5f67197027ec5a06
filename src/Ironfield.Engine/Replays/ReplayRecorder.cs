using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Replays;

/// <summary>
/// Writes a session down as it runs, line by line (see <see cref="ReplayFile"/>): each frame's time, the input
/// state when it changed, the controls a script worked, the screen size and scale when they changed, a sketch of the world
/// every <see cref="SketchEvery"/> frames, and the whole world at the end, gzip-compressed. Lines reach the
/// disk each second as a flushed block, so a session that dies still leaves most of itself, readable up to
/// its last block. The file is made at the first of those: a session that ends sooner leaves none.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    public const int SketchEvery = 10;
    private const int FlushEvery = 60;

    private readonly List<string[]> _controls = new();
    private readonly Relay _sink = new(new MemoryStream());
    private readonly StreamWriter _writer;
    private long _written;
    private string? _lastInput;
    private (int W, int H) _lastScreen;
    private float _lastScale = 1f;
    private ReplayFrame? _pending;
    private bool _ended;
    private bool _stopped;

    public ReplayRecorder(string path, ReplayStart start)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(new GZipStream(_sink, CompressionLevel.Optimal), new UTF8Encoding(false));
        Write(start);
    }

    public string Path { get; }

    /// <summary>Whether the file exists: a session that ends before its first frame writes none.</summary>
    public bool Written { get; private set; }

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
        var shown = runtime.GetService<IScreen>();
        var screen = shown is { } s ? (s.Width, s.Height) : (0, 0);
        bool screenChanged = screen != _lastScreen;
        _lastScreen = screen;
        float scale = shown?.Scale ?? 1f;
        bool scaleChanged = scale != _lastScale;
        _lastScale = scale;
        _pending = new ReplayFrame
        {
            F = runtime.Clock.FrameCount + 1,
            Dt = frameTime,
            Input = inputChanged ? captured : null,
            Controls = _controls.Count > 0 ? _controls.ToArray() : null,
            Screen = screenChanged ? [screen.Item1, screen.Item2] : null,
            Scale = scaleChanged ? scale : 0f,
        };
        _controls.Clear();
    }

    public void AfterFrame(Runtime runtime)
    {
        if (_pending is not { } frame || _stopped) return;
        _pending = null;
        if (frame.F % SketchEvery == 0) frame = frame with { Sketch = WorldState.SketchDigests(runtime) };
        // A replay past the reader's limit could not be played back; the session goes on unrecorded from here.
        if (_written > ReplayFile.MaxBytes - ReplayFile.MaxLine || frame.F > ReplayFile.MaxFrames)
        {
            Stop(runtime, "it is full");
            return;
        }
        Write(frame);
        if (frame.F % FlushEvery == 0) Flush(runtime);
    }

    /// <summary>Writes the world as it stands after the last frame, and closes the file.</summary>
    public void Finish(Runtime runtime)
    {
        if (_ended) return;
        _ended = true;
        if (!_stopped && runtime.Clock.FrameCount > 0)
        {
            var state = WorldState.Capture(runtime);
            Write(new ReplayEnd
            {
                End = state.Frame,
                Hash = state.Hash,
                Store = state.Store,
                Objects = state.Objects.Select(o => new[] { o.Path, o.Digest }).ToArray(),
            });
            Flush(runtime);
        }
        Close();
    }

    public void Dispose()
    {
        _ended = true;
        Close();
    }

    private void Write<T>(T record)
    {
        var line = JsonSerializer.Serialize(record, ReplayJson.Options);
        _written += Encoding.UTF8.GetByteCount(line) + 1;
        _writer.WriteLine(line);
    }

    /// <summary>Ends a compressed block; the first one makes the file, with what was kept in memory till then.</summary>
    private void Flush(Runtime runtime)
    {
        try
        {
            _writer.Flush();
            if (Written) return;
            _sink.MoveTo(new FileStream(Path, FileMode.CreateNew, FileAccess.Write, FileShare.Read));
            Written = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop(runtime, e.Message.ReplaceLineEndings(" "));
        }
    }

    private void Stop(Runtime runtime, string why)
    {
        _stopped = true;
        runtime.Log.Write($"the rest of this session is not recorded in {Path}: {why}", LogLevel.Warning);
    }

    private void Close()
    {
        // A full disk must not take the game down with the recording.
        try { _writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Passes the compressor's output on: to memory until the file is made, then to the file.</summary>
    private sealed class Relay(Stream first) : Stream
    {
        private Stream _target = first;

        public void MoveTo(Stream file)
        {
            var early = (MemoryStream)_target;
            early.Position = 0;
            early.CopyTo(file);
            file.Flush();
            _target = file;
        }

        public override void Write(byte[] buffer, int offset, int count) => _target.Write(buffer, offset, count);
        public override void Write(ReadOnlySpan<byte> buffer) => _target.Write(buffer);
        public override void Flush() => _target.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) _target.Dispose();
            base.Dispose(disposing);
        }
    }
}
