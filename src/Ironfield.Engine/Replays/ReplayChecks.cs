/*
 * Vets each record of a replay between deserialization and playback. ReplayFile's parser passes
 * the first line to Start, and later ones to Frame or End, with a "name:line" prefix that opens
 * the message of any FormatException thrown here. Callers must go on with the returned record,
 * since Frame may return a copy with clamped axes. No state is kept between calls, so rules that
 * span lines, such as consecutive frame numbers, stay with the parser.
 */
using System.Globalization;
using Ironfield.Engine.Input;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Storage;

namespace Ironfield.Engine.Replays;

/// <summary>
/// What a replay may carry. A file is anyone's to write: every value is checked before the world sees it,
/// clamped where the game would clamp it anyway (axes), refused otherwise, in one line naming the line.
/// </summary>
internal static class ReplayChecks
{
    /// <summary>Screens beyond this are no screen; the window itself is kept to the desktop elsewhere.</summary>
    private const int LargestScreen = 1 << 20;

    public static ReplayStart Start(ReplayStart s, string at)
    {
        // Comes first so that a file of another format is reported as that, not by whichever field
        // happens to differ.
        if (s.Replay != ReplayStart.CurrentVersion)
            throw new FormatException($"{at}: a replay of format {s.Replay}; this game reads format {ReplayStart.CurrentVersion}");
        if (string.IsNullOrWhiteSpace(s.Scene)) Fail(at, "names no scene");
        Size(s.Width, s.Height, at);
        if (s.Store is null) Fail(at, "store is not a list of values");
        foreach (var v in s.Store)
        {
            if (v is null || string.IsNullOrEmpty(v.Key) || v.Value is null || !Enum.IsDefined(v.Type))
                Fail(at, "store holds an entry without a key, a type or a value");
            // Invariant culture makes a file read alike on every machine. As an Int, "-3" passes
            // while "1.5", " 3" and "3000000000" (overflow) fail; other types take any non-null
            // text.
            bool reads = v.Type switch
            {
                PrefType.Int => int.TryParse(v.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
                PrefType.Float => float.TryParse(v.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out _),
                _ => true,
            };
            if (!reads) Fail(at, $"stored value {v.Key} is not {(v.Type == PrefType.Int ? "a whole number" : "a number")}: \"{v.Value}\"");
        }
        // An absent list is accepted; only a null inside one is refused.
        if (s.Notices is { } notices && Array.Exists(notices, n => n is null)) Fail(at, "notices hold an empty entry");
        if (s.Flags is { } flags && Array.Exists(flags, f => f is null)) Fail(at, "flags hold an empty entry");
        return s;
    }

    public static ReplayFrame Frame(ReplayFrame f, string at)
    {
        // The finite test is needed because NaN would pass both comparisons. Exactly 0 and 60 are
        // accepted.
        if (!float.IsFinite(f.Dt) || f.Dt < 0f || f.Dt > 60f) Fail(at, $"frame time {f.Dt.ToString(CultureInfo.InvariantCulture)} is no frame time");
        if (f.Screen is { } screen)
        {
            if (screen.Length != 2) Fail(at, "screen is not [width, height]");
            Size(screen[0], screen[1], at);
        }
        // Zero means the scale did not change: the recorder writes it so, and the player then
        // keeps the scale it has.
        if (f.Scale != 0f && !ScreenScale.Usable(f.Scale)) Fail(at, $"a display scale of {f.Scale.ToString(CultureInfo.InvariantCulture)} is no display's");
        if (f.Controls is { } controls && Array.Exists(controls, c => c is not [{ }, { }])) Fail(at, "controls hold an entry that is not [path, action]");
        if (f.Sketch is { } sketch && Array.Exists(sketch, d => d is null)) Fail(at, "sketch holds an empty entry");
        // Null input stays null, which tells the player to reuse the previous frame's input.
        return f.Input is { } input ? f with { Input = Input(input, at) } : f;
    }

    public static ReplayEnd End(ReplayEnd e, string at)
    {
        // Exactly two non-null strings each, because the player's verdict indexes both without
        // looking.
        if (e.Objects is null || Array.Exists(e.Objects, o => o is not [{ }, { }])) Fail(at, "objects are not [path, digest] pairs");
        if (e.Store is null || e.Hash is null) Fail(at, "the end lacks its store or hash");
        return e;
    }

    private static InputFrame Input(InputFrame i, string at)
    {
        if (!AllDefined(i.Held) || !AllDefined(i.WentDown) || !AllDefined(i.Pad) || !Enum.IsDefined(i.Orientation))
            Fail(at, "input names a key, button or orientation the game does not have");
        if (!float.IsFinite(i.PointerX) || !float.IsFinite(i.PointerY) || !float.IsFinite(i.Wheel)) Fail(at, "input has a pointer off any screen");
        if (i.Touches is { } touches && Array.Exists(touches, t => !Enum.IsDefined(t.Phase) || !float.IsFinite(t.Position.X) || !float.IsFinite(t.Position.Y)))
            Fail(at, "input has a touch off any screen");
        // An axis reads from -1 to 1 wherever it comes from; a value beyond is a written one, and 3e38 would reach the physics.
        return i with { Axes = Clamped(i.Axes), Sticks = Clamped(i.Sticks) };
    }

    private static SortedDictionary<string, float>? Clamped(SortedDictionary<string, float>? axes)
    {
        if (axes is null) return null;
        var clamped = new SortedDictionary<string, float>(StringComparer.Ordinal);
        // Math.Clamp would let NaN through, so non-finite values become 0: -2.5 gives -1, 0.4
        // stays, infinity gives 0 rather than 1.
        foreach (var (name, v) in axes) clamped[name] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        return clamped;
    }

    private static bool AllDefined<T>(T[]? values) where T : struct, Enum => values is null || Array.TrueForAll(values, v => Enum.IsDefined(v));

    private static void Size(int width, int height, string at)
    {
        if (width is < 1 or > LargestScreen || height is < 1 or > LargestScreen)
            Fail(at, $"a screen of {width}x{height} is no screen");
    }

    /// <summary>
    /// Must always throw: the attribute lets the compiler treat values as non-null after a failed
    /// check, as with the store in Start.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void Fail(string at, string why) => throw new FormatException($"{at}: {why}");
}
