namespace Ironfield.Engine.Core;

/// <summary>Plain log lines: no levels, no prefixes. Always to standard output, optionally to a file.</summary>
public sealed class DebugLog : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly TextWriter? _console;
    private StreamWriter? _file;

    public DebugLog(TextWriter? console = null) => _console = console;

    /// <summary>Every line written so far, for tests and diagnostics.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Raised after each line, e.g. for an on-screen console.</summary>
    public event Action<string>? LineWritten;

    /// <summary>Keeps only the newest lines so that a long session does not grow without bound.</summary>
    public int MaxKeptLines { get; set; } = 20000;

    public void OpenFile(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _file = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public void Write(string line)
    {
        if (_lines.Count >= MaxKeptLines) _lines.RemoveRange(0, MaxKeptLines / 4);
        _lines.Add(line);
        _console?.WriteLine(line);
        _file?.WriteLine(line);
        LineWritten?.Invoke(line);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
