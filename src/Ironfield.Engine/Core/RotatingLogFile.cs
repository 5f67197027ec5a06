using System.Diagnostics;
using System.Text;

namespace Ironfield.Engine.Core;

/// <summary>
/// A session's log file. With <c>keepPrevious</c> the session holds its file for as long as it runs (a lock
/// file beside it), so a second copy of the program writes "name.2.log" instead of moving this one's log
/// aside; the last session's log of the same name is moved aside to "name.previous.log" when a session takes
/// the name, and the file moves aside again whenever it grows past <see cref="MaxBytes"/>.
/// A write that fails (a full disk, a file that went away, a device that refuses) never reaches the game:
/// the lines are dropped, <see cref="Failed"/> is raised once per outage, and every few seconds the file is
/// tried again; when it takes lines again, it first says how many were lost and <see cref="Resumed"/> is raised.
/// </summary>
public sealed class RotatingLogFile : TextWriter
{
    /// <summary>How long an unwritable file is left alone before it is tried again.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(2);

    private const int MostNames = 16;

    private readonly StringBuilder _pending = new();
    private readonly bool _keepPrevious;
    private readonly FileStream? _hold;
    private FileStream? _file;
    private long _bytes;
    private long _lostLines;
    private string? _failure;
    private long _retryAt;

    public RotatingLogFile(string path, long maxBytes = 16 * 1024 * 1024, bool keepPrevious = true)
    {
        MaxBytes = maxBytes;
        _keepPrevious = keepPrevious;
        var full = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        if (keepPrevious) (Path, _hold) = TakeName(full);
        else Path = full;
        try { _file = Open(rotate: keepPrevious, FileMode.Create); }
        catch
        {
            _hold?.Dispose();
            throw;
        }
    }

    /// <summary>The file this session writes: the path asked for, or "name.N.log" when another session holds that.</summary>
    public string Path { get; }

    /// <summary>The previous log: "name.previous.log" beside "name.log".</summary>
    public string PreviousPath => System.IO.Path.ChangeExtension(Path, null) + ".previous" + System.IO.Path.GetExtension(Path);

    public long MaxBytes { get; }

    /// <summary>Raised with the reason when lines could not be written, once until the file takes lines again.</summary>
    public event Action<string>? Failed;

    /// <summary>Raised with the number of lines lost when the file takes lines again.</summary>
    public event Action<long>? Resumed;

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value) => _pending.Append(value);

    public override void Write(string? value) => _pending.Append(value);

    /// <summary>Writes what came since the last flush, or drops it while the file cannot be written.</summary>
    public override void Flush()
    {
        // While failed, a flush with nothing new still tries the file again: a quiet game must pick up too.
        if (_pending.Length == 0 && _failure is null) return;
        if (_failure is not null && Stopwatch.GetTimestamp() < _retryAt)
        {
            Drop();
            return;
        }
        try
        {
            if (_failure is not null)
            {
                _file ??= Open(rotate: false, FileMode.Append);
                long lost = _lostLines;
                Put(LogStamp.Now(LogLevel.Warning) + $"… {lost} log lines could not be written ({_failure})\n");
                _failure = null;
                _lostLines = 0;
                Resumed?.Invoke(lost);
                return;
            }
            if (_keepPrevious && _bytes > MaxBytes)
            {
                _file?.Dispose();
                _file = null;
                _file = Open(rotate: true, FileMode.Create);
            }
            Put(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Flush();
            try { _file?.Dispose(); }
            catch (IOException) { }
            _hold?.Dispose();
        }
        base.Dispose(disposing);
    }

    private void Put(string? note)
    {
        var bytes = Encoding.UTF8.GetBytes(note + _pending.ToString());
        _pending.Clear();
        _file!.Write(bytes);
        _file.Flush();
        _bytes += bytes.Length;
    }

    private void Fail(Exception e)
    {
        Drop();
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
        _retryAt = Stopwatch.GetTimestamp() + (long)(RetryAfter.TotalSeconds * Stopwatch.Frequency);
        if (_failure is not null) return;
        _failure = e.Message.ReplaceLineEndings(" ");
        Failed?.Invoke(_failure);
    }

    private void Drop()
    {
        for (int i = 0; i < _pending.Length; i++)
            if (_pending[i] == '\n') _lostLines++;
        _pending.Clear();
    }

    private FileStream Open(bool rotate, FileMode mode)
    {
        if (rotate && File.Exists(Path)) File.Move(Path, PreviousPath, overwrite: true);
        if (mode == FileMode.Create) _bytes = 0;
        // No buffer of its own: each frame's lines go to the system in one write, where a full disk says so.
        return new FileStream(Path, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }

    /// <summary>The first of "name.log", "name.2.log", … that no running session holds, and the hold on it.</summary>
    private static (string, FileStream) TakeName(string path)
    {
        var stem = System.IO.Path.ChangeExtension(path, null);
        var extension = System.IO.Path.GetExtension(path);
        for (int n = 1; ; n++)
        {
            var candidate = n == 1 ? path : $"{stem}.{n}{extension}";
            try { return (candidate, new FileStream(candidate + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)); }
            // Held by another session: try the next name.
            catch (IOException) when (n < MostNames && File.Exists(candidate + ".lock")) { }
        }
    }
}
