using System.Text.RegularExpressions;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Boundary;

/// <summary>Test classes that share what a whole program uses (folders, console, windows) run one at a time.</summary>
[Collection(WholeProgram.Name)]
public class WholeProgramTests
{
    // What a test touches that belongs to the process rather than to a runtime.
    private static readonly Regex SharesTheProcess = new(
        @"GameLauncher\.(Run|Main)|new ChildGame|ChildGame\.|WindowedGame|\[Window(Fact|Theory)|Console\.Set(Out|Error|In)|Process\.Start|SetEnvironmentVariable|TestStateFolder|AppIdentity\.|\.DefaultPath\(\)|PrefsCommand\.Run|new [A-Z]\w*(Kit|Benchmark)\(");

    private static readonly Regex TestClass = new(@"^public (sealed )?class (\w+)", RegexOptions.Multiline);
    private static readonly Regex TestMethod = new(@"\[\w*(Fact|Theory)\b");

    [Fact]
    public void A_test_class_that_uses_the_processs_folders_streams_or_windows_is_in_the_whole_program_collection()
    {
        var tests = Path.Combine(SourceTree.Root(), "tests", "Ironfield.Game.Tests");
        var loose = new List<string>();
        foreach (var file in Directory.EnumerateFiles(tests, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(tests, file).Replace('\\', '/');
            if (relative.StartsWith("obj/") || relative.StartsWith("bin/") || relative.StartsWith("Support/")) continue;
            var text = File.ReadAllText(file);
            if (!SharesTheProcess.IsMatch(text) || !TestMethod.IsMatch(text)) continue;
            foreach (Match m in TestClass.Matches(text))
            {
                var before = text[..m.Index].TrimEnd();
                if (!before.EndsWith("[Collection(WholeProgram.Name)]")) loose.Add($"{relative}: {m.Groups[2].Value}");
            }
        }
        Assert.Empty(loose);
    }
}
