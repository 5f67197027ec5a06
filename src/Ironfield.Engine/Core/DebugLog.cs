namespace Ironfield.Engine.Core;

/// <summary>
/// The log: plain lines, each with a level that its text does not carry. Every line is kept as written
/// (<see cref="Lines"/>); copies (the terminal, a file) get a frame's lines at once at the end of the frame,
/// since behaviours may log many lines a frame, each copy only the levels it asked for and with lines that
/// repeat frame after frame folded into a count.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly List<(string, LogLevel)> _pending = new();
    private readonly List<LogCopy> _copies = new();
    private readonly Lock _lock = new();

    /// <param name="console">Where every line is copied to, if anywhere.</param>
    public DebugLog(TextWriter? console = null)
    {
        if (console is not null) CopyTo(console, LogLevel.Debug);
    }

    /// <summary>Every line written so far, for tests and diagnostics.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Keeps only the newest lines so that a long session does not grow without bound.</summary>
    public int MaxKeptLines { get; set; } = 20000;

    /// <summary>Copies the lines of <paramref name="least"/> and above to <paramref name="writer"/>, which stays the caller's.</summary>
    public void CopyTo(TextWriter writer, LogLevel least) => Add(new LogCopy(writer, least, ownsWriter: false));

    /// <summary>Copies every line, stamped with its time and level, to <paramref name="file"/>, which the log closes.</summary>
    public void AddFile(TextWriter file) => Add(new LogCopy(file, LogLevel.Debug, ownsWriter: true, stamped: true));

    private void Add(LogCopy copy)
    {
        lock (_lock) _copies.Add(copy);
    }

    public void Write(string line) => Write(line, LogLevel.Debug);

    public void Write(string line, LogLevel level)
    {
        lock (_lock)
        {
            Keep(line);
            _pending.Add((line, level));
        }
    }

    /// <summary>
    /// Writes a line straight to the copies, outside the frame's lines: for a moment that whoever reads the log
    /// as it comes wants to see when it happens. Repeat counting is left alone.
    /// </summary>
    public void WriteAtOnce(string line, LogLevel level)
    {
        lock (_lock)
        {
            Keep(line);
            foreach (var copy in _copies) copy.PutAtOnce(line, level);
        }
    }

    private void Keep(string line)
    {
        if (_lines.Count >= MaxKeptLines) _lines.RemoveRange(0, MaxKeptLines / 4);
        _lines.Add(line);
    }

    /// <summary>Hands the lines written since the last flush to the copies: one frame's worth.</summary>
    public void Flush()
    {
        lock (_lock)
        {
            foreach (var copy in _copies) copy.Take(_pending);
            _pending.Clear();
        }
    }

    public void Dispose()
    {
        Flush();
        lock (_lock)
        {
            foreach (var copy in _copies) copy.End();
            _copies.Clear();
        }
    }
}
