namespace Ironfield.Engine.Core;

/// <summary>
/// One place the log is copied to, with the lines of at least one level. A line that comes again frame after
/// frame is written once; when it stops, one line tells how many more times it came ("… repeated 3600 times").
/// A stamped copy (a file) puts the time and the level in front of each line (<see cref="LogStamp"/>).
/// </summary>
internal sealed class LogCopy(TextWriter writer, LogLevel least, bool ownsWriter, bool stamped = false)
{
    private sealed class Run
    {
        public long Order;
        public int Repeats;
        public LogLevel Level;
    }

    // Lines that came in the last frame written, in the order they were first written, with their repeats since.
    private readonly Dictionary<string, Run> _running = new(StringComparer.Ordinal);
    private readonly HashSet<string> _here = new(StringComparer.Ordinal);
    private readonly List<KeyValuePair<string, Run>> _ended = new();
    private string? _lastWritten;
    private long _order;

    /// <summary>Takes one frame's lines: runs that this frame does not carry on are closed first.</summary>
    public void Take(IReadOnlyList<(string Line, LogLevel Level)> frame)
    {
        _here.Clear();
        foreach (var (line, level) in frame)
            if (level >= least) _here.Add(line);
        if (_here.Count == 0 && _running.Count == 0)
        {
            // Nothing to write; a file that failed may still want to try again.
            writer.Flush();
            return;
        }

        _ended.Clear();
        foreach (var run in _running)
            if (!_here.Contains(run.Key)) _ended.Add(run);
        _ended.Sort((a, b) => a.Value.Order.CompareTo(b.Value.Order));
        foreach (var (line, run) in _ended)
        {
            _running.Remove(line);
            Close(line, run);
        }
        foreach (var (line, level) in frame)
        {
            if (level < least) continue;
            if (_running.TryGetValue(line, out var run))
            {
                run.Repeats++;
                continue;
            }
            _running[line] = new Run { Order = ++_order, Level = level };
            Put(line, level);
        }
        writer.Flush();
    }

    /// <summary>A line of no frame: written now, and counted in no run.</summary>
    public void PutAtOnce(string line, LogLevel level)
    {
        if (level < least) return;
        Put(line, level);
        writer.Flush();
    }

    /// <summary>Closes every open run, so the last counts are written.</summary>
    public void End()
    {
        foreach (var (line, run) in _running.OrderBy(r => r.Value.Order)) Close(line, run);
        _running.Clear();
        writer.Flush();
        if (ownsWriter) writer.Dispose();
    }

    private void Close(string line, Run run)
    {
        if (run.Repeats == 0) return;
        // Next to its line the count needs no quote; after other lines it names what it counts.
        var count = run.Repeats == 1 ? "… repeated once" : $"… repeated {run.Repeats} times";
        Put(_lastWritten == line ? count : $"{count}: {line}", run.Level);
    }

    private void Put(string line, LogLevel level)
    {
        if (stamped) writer.Write(LogStamp.Now(level));
        writer.Write(line);
        writer.Write('\n');
        _lastWritten = line;
    }
}
