using System.Text;

namespace Ironfield.Engine.Core;

/// <summary>
/// A log file that keeps one previous file beside it: the last session's log is moved aside when a session
/// opens it, and the file is moved aside again whenever it grows past <see cref="MaxBytes"/>.
/// </summary>
public sealed class RotatingLogFile : TextWriter
{
    private StreamWriter _file;
    private long _bytes;

    public RotatingLogFile(string path, long maxBytes = 16 * 1024 * 1024)
    {
        Path = path;
        MaxBytes = maxBytes;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _file = Rotate();
    }

    public string Path { get; }

    /// <summary>The previous log: "name.previous.log" beside "name.log".</summary>
    public string PreviousPath => System.IO.Path.ChangeExtension(Path, null) + ".previous" + System.IO.Path.GetExtension(Path);

    public long MaxBytes { get; }

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value) => Write(value.ToString());

    public override void Write(string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        if (_bytes > MaxBytes)
        {
            _file.Dispose();
            _file = Rotate();
        }
        _file.Write(value);
        _bytes += Encoding.GetByteCount(value);
    }

    public override void Flush() => _file.Flush();

    protected override void Dispose(bool disposing)
    {
        if (disposing) _file.Dispose();
        base.Dispose(disposing);
    }

    private StreamWriter Rotate()
    {
        if (File.Exists(Path)) File.Move(Path, PreviousPath, overwrite: true);
        _bytes = 0;
        // Another running copy of the program may still write to the file it had: let it, and let it be moved.
        var stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, new UTF8Encoding(false));
    }
}
