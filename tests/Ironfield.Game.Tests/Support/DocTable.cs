namespace Ironfield.Game.Tests.Support;

/// <summary>The body rows of the one Markdown table in a file of the repository's docs.</summary>
public static class DocTable
{
    public static List<string[]> Rows(string relativePath)
    {
        var lines = File.ReadAllLines(Find(relativePath)).Where(l => l.StartsWith('|')).ToList();
        // Header and the |---| rule are not cases.
        return lines.Skip(2)
            .Select(l => l.Trim().Trim('|').Split(" | ").Select(c => c.Trim()).ToArray())
            .ToList();
    }

    private static string Find(string relativePath)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relativePath);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"no {relativePath} above {AppContext.BaseDirectory}");
    }
}
