using System.IO.Compression;
using System.Text.Json;
using Ironfield.Engine.Storage;

namespace Ironfield.Engine.Replays;

/// <summary>
/// A recorded session, read back: JSON lines, the start first, then one line a frame in order, then the end
/// (missing when the session never ended cleanly). The file is gzip-compressed, or plain text as the first
/// replays were. A file cut off anywhere reads as far as its last whole frame.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>The most text a replay may hold, counted after decompression: some eight hours of play.</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    /// <summary>The longest line: the end line, which names every object of the world, is the longest by far.</summary>
    public const int MaxLine = 8 * 1024 * 1024;

    /// <summary>The most frames a replay may hold, nine hours at 60 a second: short frame lines would otherwise fill far more memory than text.</summary>
    public const int MaxFrames = 2_000_000;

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
        try
        {
            using var file = PlainFile.OpenRead(path);
            Span<byte> magic = stackalloc byte[2];
            bool packed = file.ReadAtLeast(magic, 2, throwOnEndOfStream: false) == 2 && magic[0] == 0x1F && magic[1] == 0x8B;
            file.Position = 0;
            using var lines = new BoundedLines(packed ? new GZipStream(file, CompressionMode.Decompress) : file, MaxBytes, MaxLine);
            return Parse(path, Lines(lines));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: cannot read the replay ({e.Message.ReplaceLineEndings(" ")})");
        }
        catch (TextLimitException e)
        {
            throw new FormatException($"{path}: not read as a replay: {e.Message}");
        }
    }

    /// <summary>Reads lines already in memory.</summary>
    public static ReplayFile Parse(string name, IReadOnlyList<string> lines) => Parse(name, (IEnumerable<string>)lines);

    /// <summary>
    /// The lines as far as they decode: damage in the compressed data is where the file was cut while it was
    /// written (the recorder flushes whole blocks), so reading stops there, and the line it was in is not whole.
    /// </summary>
    private static IEnumerable<string> Lines(BoundedLines lines)
    {
        while (true)
        {
            string line;
            try
            {
                if (!lines.Next(out line)) yield break;
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
            {
                yield break;
            }
            yield return line;
        }
    }

    private static ReplayFile Parse(string name, IEnumerable<string> source)
    {
        ReplayStart? start = null;
        var frames = new List<ReplayFrame>();
        ReplayEnd? end = null;
        int number = 0;
        // One line is held back, since only the last one may be cut short.
        (string Line, int Number)? held = null;
        foreach (var line in source)
        {
            number++;
            if (held is { } h) Take(h.Line, h.Number, last: false);
            held = (line, number);
        }
        if (held is { } final) Take(final.Line, final.Number, last: true);
        if (start is null) throw new FormatException($"{name}: empty, not a replay");
        return new ReplayFile(start, frames, end);

        void Take(string line, int at, bool last)
        {
            if (start is null)
            {
                start = ReplayChecks.Start(Line<ReplayStart>(name, line, at), $"{name}:{at}");
                return;
            }
            if (line.Length == 0) return;
            if (end is not null) throw new FormatException($"{name}:{at}: a line after the end");
            try
            {
                if (line.StartsWith("{\"end\":", StringComparison.Ordinal)) end = ReplayChecks.End(Line<ReplayEnd>(name, line, at), $"{name}:{at}");
                else
                {
                    var frame = ReplayChecks.Frame(Line<ReplayFrame>(name, line, at), $"{name}:{at}");
                    if (frame.F != frames.Count + 1) throw new FormatException($"{name}:{at}: frame {frame.F} where frame {frames.Count + 1} was due");
                    if (frames.Count == MaxFrames) throw new FormatException($"{name}:{at}: more than {MaxFrames} frames; not read");
                    frames.Add(frame);
                }
            }
            catch (FormatException) when (last && !Readable(line))
            {
                // A session that died mid-line leaves half a line: the recording ends before it.
            }
        }
    }

    private static bool Readable(string line)
    {
        try
        {
            using var _ = JsonDocument.Parse(line);
            return true;
        }
        catch (JsonException) { return false; }
    }

    private static T Line<T>(string name, string line, int number)
    {
        try { return JsonSerializer.Deserialize<T>(line, ReplayJson.Options) ?? throw new JsonException("null"); }
        catch (JsonException e)
        {
            // The serializer's own words name its types; the player gets the member that is wrong.
            string why = e.Path is { Length: > 1 } at ? $"{at.TrimStart('$', '.')} holds a value no replay has there" : "not a replay line";
            throw new FormatException($"{name}:{number}: {why}");
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            throw new FormatException($"{name}:{number}: not a replay line");
        }
    }
}
