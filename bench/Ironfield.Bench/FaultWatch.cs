using System.Text;
using System.Text.RegularExpressions;

namespace Ironfield.Bench;

/// <summary>
/// Reads the game's log as it is written and counts its faults: every exception the runtime caught and
/// logged ("NullReferenceException: … (in …)"), and what the kit adds itself (a frame that threw, a scene
/// that could not be loaded). The first few are kept word for word.
/// </summary>
public sealed partial class FaultWatch : TextWriter
{
    public const int Kept = 8;

    private readonly StringBuilder _line = new();
    private readonly List<string> _first = new();

    public override Encoding Encoding => Encoding.UTF8;

    public int Count { get; private set; }
    public IReadOnlyList<string> First => _first;

    public void Add(string fault)
    {
        Count++;
        if (_first.Count < Kept) _first.Add(fault);
    }

    public override void Write(char value)
    {
        if (value != '\n')
        {
            _line.Append(value);
            return;
        }
        var line = _line.ToString();
        _line.Clear();
        if (LoggedException().IsMatch(line)) Add(line);
    }

    public override void Write(string? value)
    {
        foreach (var c in value ?? "") Write(c);
    }

    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_`]*Exception: ")]
    private static partial Regex LoggedException();
}
