namespace Ironfield.Engine.Input;

/// <summary>
/// Extra gamepad mappings from a file in the SDL game controller format the pads' library reads, one pad a
/// line: "GUID,name,a:b0,b:b1,…,platform:Linux,". Lines are checked before the library sees them, so one bad
/// line costs only itself: each is named in one problem line and the rest are used.
/// </summary>
public static class PadMappings
{
    public const string FileName = "gamecontrollerdb.txt";

    private static readonly HashSet<string> Platforms = new(StringComparer.Ordinal) { "Windows", "Mac OS X", "Linux", "Android", "iOS" };

    /// <summary>The usable lines joined for the library, and a line for each one left out.</summary>
    public static (string Mappings, List<string> Problems) Read(IEnumerable<string> lines, string file)
    {
        var good = new List<string>();
        var problems = new List<string>();
        int number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (Problem(line) is { } why) problems.Add($"{file}:{number}: {why}; the line is left out");
            else good.Add(line);
        }
        return (string.Join('\n', good), problems);
    }

    private static string? Problem(string line)
    {
        var fields = line.Split(',');
        if (fields.Length < 3) return "a mapping is GUID,name,then input:element pairs";
        if (fields[0].Length != 32 || !fields[0].All(Uri.IsHexDigit)) return $"\"{Cut(fields[0])}\" is not a 32-digit pad GUID";
        if (fields[1].Length == 0) return "the pad has no name";
        foreach (var pair in fields.Skip(2))
        {
            if (pair.Length == 0) continue;
            int colon = pair.IndexOf(':');
            if (colon <= 0 || colon == pair.Length - 1) return $"\"{Cut(pair)}\" is not input:element";
            var (input, element) = (pair[..colon], pair[(colon + 1)..]);
            if (input == "platform")
            {
                if (!Platforms.Contains(element)) return $"\"{Cut(element)}\" is not a platform";
                continue;
            }
            if (!IsElement(element)) return $"\"{Cut(pair)}\" maps to no button, axis or hat";
        }
        return null;
    }

    // b3, a2, -a1, +a4, a5~, h0.4
    private static bool IsElement(string e)
    {
        var s = e.TrimStart('+', '-').TrimEnd('~');
        if (s.Length < 2) return false;
        return s[0] switch
        {
            'b' or 'a' => s[1..].All(char.IsAsciiDigit),
            'h' => s[1..].Split('.') is [var hat, var mask] && hat.Length > 0 && mask.Length > 0 && hat.All(char.IsAsciiDigit) && mask.All(char.IsAsciiDigit),
            _ => false,
        };
    }

    private static string Cut(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
