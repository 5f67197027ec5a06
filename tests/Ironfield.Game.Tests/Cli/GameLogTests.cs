using Ironfield.Engine.Core;
using Ironfield.Game.Flow;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Cli;

/// <summary>The launcher's log: quiet on the terminal, whole in the log file.</summary>
public sealed class GameLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironfield-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Home => Path.Combine(_dir, "home");

    // The log file of a run without --log, in the program's own state folder.
    private string LogFile => Path.Combine(Home, "state", "ironfield", GameLog.FileName);

    private string[] Run(string[] args, Dictionary<string, string>? environment = null)
    {
        var (code, stdout, stderr) = ChildGame.Run([.. args, "--headless", "--scene", "Main", "--seed", "1", "--fixed-dt", "0.0166667",
            "--store", Path.Combine(_dir, "p.db")], Home, environment: environment);
        Assert.True(code == 0, stderr);
        return stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The file a start line names, and its lines as the game logged them, without their stamps.</summary>
    private static (string Path, string[] Lines) Logged(string start)
    {
        var path = start.Split("log: ", 2)[1];
        var lines = File.ReadAllLines(path);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (DEBUG  |NOTICE |WARNING|ERROR  ) ", l));
        return (path, lines.Select(LogStamp.Strip).ToArray());
    }

    [Fact]
    public void Six_hundred_frames_of_the_first_stage_say_one_line_on_the_terminal_and_everything_in_the_log_file()
    {
        var said = Run(["--frames", "600"]);
        var start = Assert.Single(said);
        Assert.Equal($"Ironfield {BuildVersion.Number}, log: {LogFile}", start);
        var (path, logged) = Logged(start);
        Assert.Equal(start, logged[0]);
        Assert.StartsWith("build: Ironfield ", logged[1]);
        Assert.Contains("HandleRewardBasedVideoLoaded event received", logged);
        // The stage list's button asks the orientation every frame: one line and a count.
        Assert.Single(logged, l => l == "向きLandscapeLeft");
        Assert.Single(logged, l => l.StartsWith("… repeated ") && l.EndsWith(" times: 向きLandscapeLeft"));

        // The next session keeps this one's log beside its own; --log - shows the terminal what the file gets, bare.
        var everything = Run(["--frames", "600", "--log", "-"]);
        var (again, now) = Logged(everything[0]);
        Assert.Equal(path, again);
        Assert.Equal(logged, File.ReadAllLines(Path.ChangeExtension(path, null) + ".previous.log").Select(LogStamp.Strip));
        Assert.Equal(now, everything);
        Assert.Equal(logged[1..], everything[1..]);
    }

    [Fact]
    public void A_log_file_named_on_the_command_line_takes_the_place_of_the_default_one()
    {
        var named = Path.Combine(_dir, "run.log");
        var said = Run(["--frames", "30", "--log", named]);
        Assert.Equal($"log: {named}", Assert.Single(said).Split(", ", 2)[1]);
        Assert.Equal("向きLandscapeLeft", LogStamp.Strip(File.ReadAllLines(named)[3]));
        Assert.False(File.Exists(LogFile));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_the_game_running_and_the_start_line_says_why()
    {
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var start = Assert.Single(Run(["--frames", "30"], new() { ["XDG_STATE_HOME"] = blocker }));
        Assert.Contains($", no log file: cannot write {Path.Combine(blocker, "ironfield", GameLog.FileName)} (", start);
    }
}
