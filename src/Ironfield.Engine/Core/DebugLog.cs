namespace Ironfield.Engine.Core;

/// <summary>
/// Plain log lines: no levels, no prefixes. Always to standard output, optionally to a file; both get
/// a frame's lines at once at the end of the frame, since behaviours may log many lines a frame.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly System.Text.StringBuilder _pending = new();
    private readonly TextWriter? _console;
    private StreamWriter? _file;

    public DebugLog(TextWriter? console = null) => _console = console;

    /// <summary>Every line written so far, for tests and diagnostics.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Keeps only the newest lines so that a long session does not grow without bound.</summary>
    public int MaxKeptLines { get; set; } = 20000;

    public void OpenFile(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _file = new StreamWriter(path, append: false);
    }

    public void Write(string line)
    {
        if (_lines.Count >= MaxKeptLines) _lines.RemoveRange(0, MaxKeptLines / 4);
        _lines.Add(line);
        _pending.Append(line).Append('\n');
    }

    /// <summary>Hands the lines written since the last flush to standard output and the file.</summary>
    public void Flush()
    {
        if (_pending.Length == 0) return;
        var text = _pending.ToString();
        _pending.Clear();
        _console?.Write(text);
        _console?.Flush();
        _file?.Write(text);
        _file?.Flush();
    }

    public void Dispose()
    {
        Flush();
        _file?.Dispose();
        _file = null;
    }
}
