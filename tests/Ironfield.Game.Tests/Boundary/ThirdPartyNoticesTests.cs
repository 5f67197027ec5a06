using System.Text.Json.Nodes;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Boundary;

/// <summary>What the release folders may ship only with its notice.</summary>
public sealed class ThirdPartyNoticesTests
{
    /// <summary>Every package the game's build takes code or native libraries from, as "Name/Version".</summary>
    private static List<string> ShippedPackages()
    {
        var assets = JsonNode.Parse(File.ReadAllText(Path.Combine(SourceTree.Root(), "src", "Ironfield.Game", "obj", "project.assets.json")))!;
        var shipped = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (_, target) in assets["targets"]!.AsObject())
            foreach (var (name, library) in target!.AsObject())
            {
                if ((string?)library!["type"] != "package") continue;
                // An analyser brings only build steps; "_._" marks a folder that is there to say "nothing".
                bool ships = new[] { "runtime", "native", "runtimeTargets" }.Any(kind =>
                    library[kind]?.AsObject().Any(file => !file.Key.EndsWith("/_._")) == true);
                if (ships) shipped.Add(name);
            }
        return [.. shipped];
    }

    [Fact]
    public void Every_package_the_build_ships_is_in_the_notices_with_its_version()
    {
        var notices = File.ReadAllText(Path.Combine(SourceTree.Root(), "THIRD-PARTY-NOTICES.txt"));
        var shipped = ShippedPackages();
        Assert.Contains("Raylib-cs/7.0.2", shipped);
        var missing = shipped.Where(p => !notices.Contains(p.Replace('/', ' '))).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_projects_own_licence_is_stated_in_the_readme_and_in_license()
    {
        var root = SourceTree.Root();
        Assert.StartsWith("MIT License", File.ReadAllText(Path.Combine(root, "LICENSE")));
        Assert.Contains(File.ReadAllLines(Path.Combine(root, "README.md")), l => l.Contains("MIT licence (`LICENSE`)"));
    }
}
