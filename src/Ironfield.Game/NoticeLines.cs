using System.Text;

namespace Ironfield.Game;

/// <summary>
/// Breaks a notice into the lines its box holds. A notice names files, and a path or a Japanese sentence
/// on one line runs past both edges of the screen; the box is as wide as the narrowest screen allows.
/// </summary>
public static class NoticeLines
{
    /// <summary>Width in half-width characters of the notice's box at its font size, with room for wide letters.</summary>
    public const int Width = 124;
    public const int MostLines = 4;

    public static IReadOnlyList<string> Wrap(string text, int width = Width, int mostLines = MostLines)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        int used = 0;
        int lastBreak = -1;
        foreach (var rune in text.EnumerateRunes())
        {
            int w = Wide(rune) ? 2 : 1;
            if (used + w > width)
            {
                // Break at the last blank when the line has one; a Japanese line breaks anywhere.
                string rest = "";
                if (lastBreak > 0)
                {
                    rest = line.ToString(lastBreak + 1, line.Length - lastBreak - 1);
                    line.Length = lastBreak;
                }
                lines.Add(line.ToString().TrimEnd());
                line.Clear().Append(rest);
                used = Units(rest);
                lastBreak = -1;
            }
            if (rune.Value == ' ' || Wide(rune)) lastBreak = rune.Value == ' ' ? line.Length : -1;
            line.Append(rune.ToString());
            used += w;
        }
        if (line.Length > 0) lines.Add(line.ToString());
        if (lines.Count <= mostLines) return lines;
        var kept = lines.Take(mostLines).ToList();
        kept[^1] = kept[^1].Length > 1 ? kept[^1][..^1] + "…" : "…";
        return kept;
    }

    private static int Units(string s) => s.EnumerateRunes().Sum(r => Wide(r) ? 2 : 1);

    // The kana, the ideographs and the full-width forms take two places.
    private static bool Wide(Rune r) => r.Value is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6;
}
