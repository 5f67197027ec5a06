/*
 * Turns the lines of a recorded session into a start, a gapless list of frames and an end that may
 * be null, which ReplayPlayer then steps through. Read loads the file and passes its lines to
 * Parse, which deserializes them through Line and checks their order before it builds the object.
 * Unreadable files, malformed JSON and misplaced lines come out as FormatException.
 */
using System.Text.Json;

namespace Ironfield.Engine.Replays;

/// <summary>
/// A recorded session, read back: JSON lines, the start first, then one line a frame in order, then the end
/// (missing when the session never ended cleanly).
/// </summary>
public sealed class ReplayFile
{
    private ReplayFile(ReplayStart start, List<ReplayFrame> frames, ReplayEnd? end)
    {
        Start = start;
        Frames = frames;
        End = end;
    }

    public ReplayStart Start { get; }
    public IReadOnlyList<ReplayFrame> Frames { get; }
    public ReplayEnd? End { get; }

    /// <summary>Reads a replay; a <see cref="FormatException"/> naming file and line when it is not one.</summary>
    public static ReplayFile Read(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: cannot read the replay ({e.Message})");
        }
        return Parse(path, lines);
    }

    public static ReplayFile Parse(string name, IReadOnlyList<string> lines)
    {
        if (lines.Count == 0) throw new FormatException($"{name}: empty, not a replay");
        var start = Line<ReplayStart>(name, lines, 0);
        if (start.Replay != ReplayStart.CurrentVersion)
            throw new FormatException($"{name}:1: a replay of format {start.Replay}; this game reads format {ReplayStart.CurrentVersion}");
        var frames = new List<ReplayFrame>();
        ReplayEnd? end = null;
        for (int i = 1; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            if (end is not null) throw new FormatException($"{name}:{i + 1}: a line after the end");
            // A line does not name its kind, so the end is told by its opening text; this ties the
            // test to End being the property written first and to camel-case names.
            if (lines[i].StartsWith("{\"end\":", StringComparison.Ordinal)) end = Line<ReplayEnd>(name, lines, i);
            else if (i == lines.Count - 1 && !lines[i].EndsWith('}')) break; // the session stopped mid-line
            else
            {
                var frame = Line<ReplayFrame>(name, lines, i);
                // Frame n must sit at index n - 1, where ReplayPlayer looks for it. After frames 1
                // and 2, a line with f 4 is refused because 3 was due.
                if (frame.F != frames.Count + 1) throw new FormatException($"{name}:{i + 1}: frame {frame.F} where frame {frames.Count + 1} was due");
                frames.Add(frame);
            }
        }
        return new ReplayFile(start, frames, end);
    }

    private static T Line<T>(string name, IReadOnlyList<string> lines, int index)
    {
        // The JSON text null deserializes to null; throwing JsonException for it lets the catch
        // below add name and line as it does for bad syntax.
        try { return JsonSerializer.Deserialize<T>(lines[index], ReplayJson.Options) ?? throw new JsonException("null"); }
        catch (JsonException e)
        {
            throw new FormatException($"{name}:{index + 1}: not a replay line ({e.Message})");
        }
    }
}
