using System.Globalization;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// The value of the option at <see cref="Index"/>: given inline ("--frames=5") or as the next argument, which
/// reading it consumes. A bad value is a <see cref="FormatException"/> naming the flag.
/// </summary>
public sealed class OptionValue(string flag, IReadOnlyList<string> args, int index, string? inline)
{
    public string Flag => flag;

    /// <summary>The last argument read: the flag's own, or its value once that is taken.</summary>
    public int Index { get; private set; } = index;

    public string Text()
    {
        var v = inline ?? (Index + 1 >= args.Count || args[Index + 1].StartsWith("--") ? null : args[++Index]);
        return string.IsNullOrWhiteSpace(v) ? throw new FormatException($"{flag} needs a value") : v;
    }

    /// <summary>A value that may be left out: null when the next argument is another option or there is none.</summary>
    public string? Optional() => inline ?? (Index + 1 < args.Count && !args[Index + 1].StartsWith("--") ? args[++Index] : null);

    public int Whole(int min)
    {
        var v = Text();
        return int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min
            ? n : throw new FormatException($"{flag} expects a whole number of at least {min}, not \"{v}\"");
    }

    public float Seconds()
    {
        var v = Text();
        return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0f && s <= 1f
            ? s : throw new FormatException($"{flag} expects seconds between 0 and 1, not \"{v}\"");
    }
}
