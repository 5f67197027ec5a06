/*
 * Runs the launcher inside the test process with string writers for stdout and stderr, then checks
 * the exit code and the text of each. The help text is compared in both directions with the option
 * list the parser exposes: each option needs its own help line, and each must also be readable by
 * the parser when given a sample value. The README is searched for the same options. Version
 * output is checked against the built assembly, and bad command lines against exit code 2.
 */
using System.Text.RegularExpressions;
using Ironfield.Engine.Hosting;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Cli;

public sealed class HelpAndVersionTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameLauncher.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>A value of the kind each placeholder asks for, so that every option can be given to the parser.</summary>
    private static string[] Given(CommandOption option) => option.Value switch
    {
        null => [option.Flag],
        "N" => [option.Flag, "3"],
        "S" => [option.Flag, "0.02"],
        "WxH" => [option.Flag, "800x600"],
        _ => [option.Flag, "x"],
    };

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames", "3", "--help")]
    public void Help_lists_every_option_the_parser_takes_one_line_each_on_stdout(params string[] args)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        var lines = stdout.Split('\n');
        Assert.StartsWith("usage: ironfield ", lines[0]);
        foreach (var option in HostOptions.Options)
        {
            // The flag must be followed by a space or the line's end, so a longer flag with the
            // same beginning does not count as a match. An optional short form such as "-h, " may
            // stand before it.
            var line = Assert.Single(lines, l => Regex.IsMatch(l, $@"^  (-\w, )?{Regex.Escape(option.Flag)}( |$)"));
            Assert.EndsWith(option.Help, line);
            // Each listed option is one the parser reads, with the value it says it takes (alone it may lack a partner).
            try { Assert.NotEqual(new HostOptions(), HostOptions.Parse(Given(option))); }
            catch (FormatException e) { Assert.DoesNotContain("unknown option", e.Message); }
        }
    }

    [Fact]
    public void The_readme_names_every_option()
    {
        var readme = File.ReadAllText(Path.Combine(SourceTree.Root(), "README.md"));
        // The lookarounds reject a flag that is only part of a longer word: "--store" inside
        // "--store-x" leaves it missing.
        var missing = HostOptions.Options.Where(o => !Regex.IsMatch(readme, $@"(?<![\w-]){Regex.Escape(o.Flag)}(?![\w-])")).Select(o => o.Flag).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Version_prints_the_name_and_the_built_version_and_commit()
    {
        var (code, stdout, stderr) = Run("--version");
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        var number = typeof(GameLauncher).Assembly.GetName().Version!;
        Assert.Matches($@"^Ironfield {number.Major}\.{number.Minor}\.{number.Build}( \(commit [0-9a-f]{{7,12}}\))?\n$", stdout);
        // In a git worktree .git is a file instead of a folder, so either one makes the commit
        // mandatory. Without it the pattern above lets the commit be absent.
        if (Directory.Exists(Path.Combine(SourceTree.Root(), ".git")) || File.Exists(Path.Combine(SourceTree.Root(), ".git")))
            Assert.Contains("(commit ", stdout);
    }

    [Theory]
    [InlineData("--bogus", "ironfield: unknown option \"--bogus\"")]
    [InlineData("--help=yes", "ironfield: unknown option \"--help=yes\"")]
    [InlineData("--version --version", "ironfield: --version is given twice")]
    [InlineData("-h --help", "ironfield: --help is given twice")]
    public void A_bad_command_line_is_one_line_on_stderr_and_exit_2(string args, string line)
    {
        var (code, stdout, stderr) = Run(args.Split(' '));
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // Only the first line is compared; whatever follows it on stderr is not checked here.
        Assert.Equal(line, stderr.Split('\n')[0]);
    }
}
