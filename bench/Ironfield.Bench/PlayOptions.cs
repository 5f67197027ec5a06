using System.Globalization;
using Ironfield.Game.Flow;

namespace Ironfield.Bench;

/// <summary>The options of the play benchmarks: "--stage SN" or "--all", and how long to play each stage.</summary>
public sealed class PlayOptions
{
    public IReadOnlyList<string> Stages { get; private init; } = ["S1"];
    public bool All { get; private init; }

    /// <summary>The value of the length flag (seconds or frames), when given.</summary>
    public double? Length { get; private init; }

    /// <summary>The options, or null after a line on stderr saying what is wrong. A length in frames is a whole number.</summary>
    public static PlayOptions? Parse(string benchmark, string[] args, string lengthFlag)
    {
        string stage = "S1";
        bool all = false;
        double? length = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            if (args[i] == "--all") { all = true; continue; }
            if (args[i] == "--stage" && value is not null && ProgressTables.StageKeys.Contains(value)) stage = value;
            else if (args[i] == lengthFlag && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n > 0
                     && (lengthFlag != "--frames" || n == Math.Floor(n))) length = n;
            else
            {
                Console.Error.WriteLine($"usage: {benchmark} [--stage S1..S7 | --all] [{lengthFlag} N]; not understood: {args[i]}");
                return null;
            }
            i++;
        }
        return new PlayOptions { Stages = all ? ProgressTables.StageKeys : [stage], All = all, Length = length };
    }

    public void Print(PlayResult result)
    {
        if (All) result.PrintRow();
        else result.PrintLines();
    }
}
