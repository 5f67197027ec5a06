/*
 * Turns a text script into input for an InputState, frame by frame. Load reads the lines of a file
 * and hands them to Parse, which builds one ScriptEvent a line and returns a script only when no
 * line failed. The host then calls Apply before each frame runs, and that feeds the matching
 * events through the same methods live devices would use. A press or tap spans two Apply calls:
 * the second half waits in lists on the script object, so one instance carries the state of one
 * playback.
 */
using System.Globalization;
using System.Numerics;
using Ironfield.Engine.Storage;

namespace Ironfield.Engine.Input;

/// <summary>One line of an input script.</summary>
public abstract record ScriptEvent(int Frame, int Line)
{
    public sealed record KeyDown(int Frame, int Line, Key Key) : ScriptEvent(Frame, Line);
    public sealed record KeyUp(int Frame, int Line, Key Key) : ScriptEvent(Frame, Line);
    public sealed record KeyPress(int Frame, int Line, Key Key) : ScriptEvent(Frame, Line);
    public sealed record PadDown(int Frame, int Line, PadButton Button) : ScriptEvent(Frame, Line);
    public sealed record PadUp(int Frame, int Line, PadButton Button) : ScriptEvent(Frame, Line);
    public sealed record AxisValue(int Frame, int Line, string Axis, float Value) : ScriptEvent(Frame, Line);
    public sealed record PointerDown(int Frame, int Line, Vector2 At) : ScriptEvent(Frame, Line);
    public sealed record PointerUp(int Frame, int Line, Vector2 At) : ScriptEvent(Frame, Line);
    public sealed record Tap(int Frame, int Line, Vector2 At) : ScriptEvent(Frame, Line);
    public sealed record Control(int Frame, int Line, string Path, string Action) : ScriptEvent(Frame, Line);
}

/// <summary>
/// Scripted input, one event a line: "FRAME down KEY", "FRAME up KEY", "FRAME press KEY",
/// "FRAME axis NAME VALUE", "FRAME pad-down BUTTON", "FRAME pad-up BUTTON" (a gamepad button: "south",
/// "right-trigger"), "FRAME pointer-down X Y", "FRAME pointer-up X Y", "FRAME tap X Y",
/// "FRAME control PATH down|up|click". Frames count from 1; blank lines and lines starting with # are skipped.
/// </summary>
public sealed class InputScript
{
    private readonly List<ScriptEvent> _events;
    /// <summary>
    /// Keys pressed by the last Apply and still held; the next call releases them, whatever frame
    /// number it is given.
    /// </summary>
    private readonly List<Key> _releaseNext = new();
    private readonly List<Vector2> _tapReleases = new();

    private InputScript(List<ScriptEvent> events) => _events = events;

    public IReadOnlyList<ScriptEvent> Events => _events;

    /// <summary>Acts on an on-screen control by its object path; set by hosts that have controls.</summary>
    public Action<string, string, ScriptEvent>? ControlHandler { get; set; }

    /// <summary>The most a script may hold: far more than any hand-written or generated script needs.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;
    public const int MaxLine = 4096;

    public static InputScript Load(string path)
    {
        var lines = new List<string>();
        try
        {
            using var reader = new BoundedLines(PlainFile.OpenRead(path), MaxBytes, MaxLine);
            while (reader.Next(out var line)) lines.Add(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Line breaks in the system's message become spaces, so this stays one line like the
            // faults Parse reports.
            throw new FormatException($"{path}: cannot read the input script ({e.Message.ReplaceLineEndings(" ")})");
        }
        catch (TextLimitException e)
        {
            throw new FormatException($"{path}: not read as an input script: {e.Message}");
        }
        // The path doubles as the name, so a fault reads "path:line: reason".
        return Parse(path, lines);
    }

    public static InputScript Parse(string name, IEnumerable<string> lines)
    {
        var events = new List<ScriptEvent>();
        var faults = new List<string>();
        int number = 0;
        foreach (var raw in lines)
        {
            // Counted before blank and comment lines are skipped, so the number matches what an
            // editor shows.
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try { events.Add(ParseLine(name, number, line)); }
            catch (FormatException e) { faults.Add(e.Message); }
        }
        // Every bad line at once, one a line, so a script is mended in one go.
        if (faults.Count > 0) throw new FormatException(string.Join('\n', faults));
        events.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return new InputScript(events);
    }

    private static ScriptEvent ParseLine(string name, int number, string line)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        string Fail(string why) => throw new FormatException($"{name}:{number}: {why}: \"{line}\"");
        // NumberStyles.None takes bare digits only, so "+5" fails just as "0" does.
        if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            Fail("expected a frame number from 1 and an event");
        Key KeyAt(int i) => parts.Length > i && KeyNames.TryParse(parts[i], out var k) ? k : throw new FormatException($"{name}:{number}: unknown key: \"{line}\"");
        // Enum.TryParse also accepts numbers, so a leading digit is refused; "3" would otherwise
        // read as North. Dropping the dashes lets "right-trigger" match RightTrigger.
        PadButton PadAt(int i) => !char.IsAsciiDigit(parts[i][0]) && Enum.TryParse<PadButton>(parts[i].Replace("-", ""), ignoreCase: true, out var b) && Enum.IsDefined(b)
            ? b : throw new FormatException($"{name}:{number}: unknown gamepad button: \"{line}\"");
        // float.TryParse accepts "NaN", which SetAxis takes as an order to clear the axis. With it
        // refused here, a script can only overwrite an axis value, and 0 still wins over keys and
        // sticks.
        float NumberAt(int i) => parts.Length > i && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new FormatException($"{name}:{number}: expected a number: \"{line}\"");
        // Checks the word count itself, so a pointer event with a missing number gets "expected X
        // Y" instead of "unknown event".
        Vector2 PointAt() => parts.Length == 4 ? new Vector2(NumberAt(2), NumberAt(3)) : throw new FormatException($"{name}:{number}: expected X Y: \"{line}\"");

        // A known event with the wrong number of words falls through to "unknown event". A control
        // path may hold spaces: "12 control Hud/Fire Button click" gives the path "Hud/Fire
        // Button" and the action "click".
        return parts[1] switch
        {
            "down" when parts.Length == 3 => new ScriptEvent.KeyDown(frame, number, KeyAt(2)),
            "up" when parts.Length == 3 => new ScriptEvent.KeyUp(frame, number, KeyAt(2)),
            "press" when parts.Length == 3 => new ScriptEvent.KeyPress(frame, number, KeyAt(2)),
            "pad-down" when parts.Length == 3 => new ScriptEvent.PadDown(frame, number, PadAt(2)),
            "pad-up" when parts.Length == 3 => new ScriptEvent.PadUp(frame, number, PadAt(2)),
            "axis" when parts.Length == 4 => new ScriptEvent.AxisValue(frame, number, parts[2], NumberAt(3)),
            "pointer-down" => new ScriptEvent.PointerDown(frame, number, PointAt()),
            "pointer-up" => new ScriptEvent.PointerUp(frame, number, PointAt()),
            "tap" => new ScriptEvent.Tap(frame, number, PointAt()),
            "control" when parts.Length >= 4 && parts[^1] is "down" or "up" or "click" =>
                new ScriptEvent.Control(frame, number, string.Join(' ', parts[2..^1]), parts[^1]),
            _ => throw new FormatException($"{name}:{number}: unknown event: \"{line}\""),
        };
    }

    /// <summary>Feeds the events of <paramref name="frame"/> (and the releases owed from the frame before).</summary>
    public void Apply(InputState input, int frame)
    {
        // Owed releases go first. InputState.Press records a new edge only for a key that is not
        // held, so presses of one key on frames 5 and 6 count as two.
        foreach (var k in _releaseNext) input.Release(k);
        _releaseNext.Clear();
        foreach (var at in _tapReleases) input.PointerUp(at);
        _tapReleases.Clear();

        // The whole list is scanned on each call with no cursor kept, so applying a frame twice
        // feeds its events twice.
        foreach (var e in _events)
        {
            if (e.Frame != frame) continue;
            switch (e)
            {
                case ScriptEvent.KeyDown d: input.Press(d.Key); break;
                case ScriptEvent.KeyUp u: input.Release(u.Key); break;
                // Released within the same frame, the key would read as gone down but not held.
                case ScriptEvent.KeyPress p: input.Press(p.Key); _releaseNext.Add(p.Key); break;
                case ScriptEvent.PadDown padDown: input.SetPadHeld(padDown.Button, true); break;
                case ScriptEvent.PadUp padUp: input.SetPadHeld(padUp.Button, false); break;
                case ScriptEvent.AxisValue a: input.SetAxis(a.Axis, a.Value); break;
                case ScriptEvent.PointerDown pd: input.PointerDown(pd.At); break;
                case ScriptEvent.PointerUp pu: input.PointerUp(pu.At); break;
                // PointerUp replaces the Began touch with an Ended one, so lifting at once would
                // hide the start of the tap from the frame.
                case ScriptEvent.Tap t: input.PointerDown(t.At); _tapReleases.Add(t.At); break;
                case ScriptEvent.Control c:
                    // Surfaces during playback, not in Parse, after earlier events of the frame
                    // have been fed.
                    if (ControlHandler is null) throw new InvalidOperationException($"line {c.Line}: this host has no on-screen controls");
                    ControlHandler(c.Path, c.Action, c);
                    break;
            }
        }
    }
}
