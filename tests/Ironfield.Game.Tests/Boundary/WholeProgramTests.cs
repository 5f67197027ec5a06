using System.Text.RegularExpressions;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Boundary;

/// <summary>
/// Test classes run side by side. One that changes what the whole test process shares runs alone, in the
/// <see cref="WholeProgram"/> collection, saying why; a program a test starts keeps its files in folders of its own.
/// </summary>
public class WholeProgramTests
{
    // What belongs to the process rather than to a test: its environment, its console streams, its working
    // directory, and the folders the games run inside it keep their files in.
    private static readonly Regex ChangesTheProcess = new(
        @"Environment\.SetEnvironmentVariable\(|Console\.Set(Out|Error|In)\(|Directory\.SetCurrentDirectory\(|Environment\.CurrentDirectory\s*=|TestStateFolder\.");

    private static readonly Regex StartsTheRuntime = new(@"new ProcessStartInfo\(""dotnet""");

    private static readonly Regex TestClass = new(@"^public (sealed )?class (\w+)", RegexOptions.Multiline);
    private static readonly Regex TestMethod = new(@"\[\w*(Fact|Theory)\b");

    /// <summary>Every test source outside Support that holds tests: its path under the test project and its text.</summary>
    private static IEnumerable<(string Path, string Text)> TestSources()
    {
        var tests = Path.Combine(SourceTree.Root(), "tests", "Ironfield.Game.Tests");
        foreach (var file in Directory.EnumerateFiles(tests, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(tests, file).Replace('\\', '/');
            if (relative.StartsWith("obj/") || relative.StartsWith("bin/") || relative.StartsWith("Support/")) continue;
            var text = File.ReadAllText(file);
            if (TestMethod.IsMatch(text)) yield return (relative, text);
        }
    }

    [Fact]
    public void A_test_class_runs_alone_exactly_when_it_changes_what_the_process_shares_and_says_why()
    {
        var wrong = new List<string>();
        foreach (var (path, text) in TestSources())
        {
            bool changes = ChangesTheProcess.IsMatch(text);
            foreach (Match m in TestClass.Matches(text))
            {
                var before = text[..m.Index].TrimEnd();
                bool alone = before.EndsWith("[Collection(WholeProgram.Name)]");
                bool saysWhy = alone && before[..before.LastIndexOf('[')].TrimEnd().Split('\n')[^1].TrimStart().StartsWith("// Alone: ");
                if (changes && !alone) wrong.Add($"{path}: {m.Groups[2].Value} changes what the process shares; put it in [Collection(WholeProgram.Name)]");
                else if (alone && !changes) wrong.Add($"{path}: {m.Groups[2].Value} runs alone but changes nothing the process shares");
                else if (alone && !saysWhy) wrong.Add($"{path}: {m.Groups[2].Value} runs alone; say why in a \"// Alone: \" line above it");
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void A_program_a_test_starts_itself_keeps_its_files_in_folders_of_its_own()
    {
        var shared = TestSources().Where(s => StartsTheRuntime.IsMatch(s.Text) && !s.Text.Contains("OwnFolders.Give(")).Select(s => s.Path);
        Assert.Empty(shared);
    }
}
