using System.Text.RegularExpressions;

namespace Ironfield.Engine.Tests.Layers;

/// <summary>Which engine folder names which, read from the sources' <c>using</c> lines and qualified names.</summary>
internal static partial class FolderLayers
{
    [GeneratedRegex(@"\bIronfield\.Engine\.([A-Z]\w*)")]
    private static partial Regex EngineName();

    /// <summary>Every engine source file, by its path under the engine's folder with '/' between names.</summary>
    public static IEnumerable<(string Path, string Text)> EngineSources()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Ironfield.slnx"))) dir = dir.Parent;
        if (dir is null) throw new DirectoryNotFoundException($"no Ironfield.slnx above {AppContext.BaseDirectory}");
        var engine = Path.Combine(dir.FullName, "src", "Ironfield.Engine");
        foreach (var file in Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(engine, file).Replace(Path.DirectorySeparatorChar, '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            yield return (relative, File.ReadAllText(file));
        }
    }

    /// <summary>
    /// One line for each import of a folder at or above the importer's place in <paramref name="order"/> (bottom first),
    /// with the file, its line and the circle the import closes, if any; and one for each folder the order leaves out.
    /// </summary>
    public static List<string> Faults(IEnumerable<(string Path, string Text)> sources, IReadOnlyList<string> order)
    {
        var imports = new List<(string From, string To, string Where)>();
        var folders = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (path, text) in sources)
        {
            int slash = path.IndexOf('/', StringComparison.Ordinal);
            var from = slash < 0 ? "" : path[..slash];
            folders.Add(from);
            var lines = text.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                // A file's own namespace line names its folder, not an import.
                if (lines[i].TrimStart().StartsWith("namespace ", StringComparison.Ordinal)) continue;
                foreach (Match m in EngineName().Matches(lines[i]))
                    if (m.Groups[1].Value != from) imports.Add((from, m.Groups[1].Value, $"{path}:{i + 1}"));
            }
        }

        var faults = new List<string>();
        foreach (var folder in folders)
            if (!order.Contains(folder)) faults.Add(folder == "" ? "a source file stands outside every folder" : $"{folder}/ has no place in the layer order");

        var graph = imports.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).ToHashSet());
        foreach (var (from, to, where) in imports.DistinctBy(e => (e.From, e.To, e.Where.Split(':')[0])))
        {
            int low = IndexIn(order, from), high = IndexIn(order, to);
            if (low < 0 || (high >= 0 && high < low)) continue;
            var circle = PathBetween(graph, to, from);
            faults.Add($"{where}: {from} -> {to}, " + (high < 0 ? $"{to} has no place in the layer order" : $"{to} is above {from}")
                + (circle is null ? "" : $" (closes the circle {from} -> {string.Join(" -> ", circle)})"));
        }
        return faults;
    }

    private static int IndexIn(IReadOnlyList<string> order, string folder)
    {
        for (int i = 0; i < order.Count; i++) if (order[i] == folder) return i;
        return -1;
    }

    private static List<string>? PathBetween(Dictionary<string, HashSet<string>> graph, string start, string goal)
    {
        var came = new Dictionary<string, string> { [start] = start };
        var queue = new Queue<string>([start]);
        while (queue.TryDequeue(out var at))
        {
            if (at == goal)
            {
                var path = new List<string> { at };
                while (at != start) path.Add(at = came[at]);
                path.Reverse();
                return path;
            }
            foreach (var next in graph.GetValueOrDefault(at) ?? [])
                if (came.TryAdd(next, at)) queue.Enqueue(next);
        }
        return null;
    }
}
