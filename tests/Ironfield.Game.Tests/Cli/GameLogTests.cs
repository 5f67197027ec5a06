using Ironfield.Game.Flow;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Cli;

/// <summary>The launcher's log: quiet on the terminal, whole in the log file.</summary>
[Collection(WholeProgram.Name)]
public sealed class GameLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironfield-log-" + Guid.NewGuid().ToString("N"));
    private readonly string _file = Path.Combine(TestStateFolder.Path, "ironfield", GameLog.FileName);

    public GameLogTests()
    {
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string[] Run(params string[] args)
    {
        var stdout = new StringWriter();
        Assert.Equal(0, GameLauncher.Run([.. args, "--headless", "--scene", "Main", "--seed", "1", "--fixed-dt", "0.0166667",
            "--store", Path.Combine(_dir, "p.db")], stdout, TextWriter.Null));
        return stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Six_hundred_frames_of_the_first_stage_say_one_line_on_the_terminal_and_everything_in_the_log_file()
    {
        var said = Run("--frames", "600");
        var start = Assert.Single(said);
        Assert.Matches(@"^Ironfield \S+, log: ", start);
        Assert.EndsWith(_file, start);
        var logged = File.ReadAllLines(_file);
        Assert.Equal(start, logged[0]);
        Assert.Contains("HandleRewardBasedVideoLoaded event received", logged);
        // The stage list's button asks the orientation every frame: one line and a count.
        Assert.Single(logged, l => l == "向きLandscapeLeft");
        Assert.Single(logged, l => l.StartsWith("… repeated ") && l.EndsWith(" times: 向きLandscapeLeft"));

        // The next session keeps this one's log beside its own; --log - shows the terminal what the file gets.
        var everything = Run("--frames", "600", "--log", "-");
        Assert.Equal(logged, File.ReadAllLines(Path.Combine(Path.GetDirectoryName(_file)!, "ironfield.previous.log")));
        Assert.Equal(File.ReadAllLines(_file), everything);
        Assert.Equal(logged[1..], everything[1..]);
    }

    [Fact]
    public void A_log_file_named_on_the_command_line_takes_the_place_of_the_default_one()
    {
        var named = Path.Combine(_dir, "run.log");
        File.Delete(_file);
        var said = Run("--frames", "30", "--log", named);
        Assert.Equal($"log: {named}", Assert.Single(said).Split(", ", 2)[1]);
        Assert.Equal(["向きLandscapeLeft", "… repeated 30 times"], File.ReadAllLines(named)[1..]);
        Assert.False(File.Exists(_file));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_the_game_running_and_the_start_line_says_why()
    {
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", blocker);
        try
        {
            var start = Assert.Single(Run("--frames", "30"));
            Assert.Contains($", no log file: cannot write {Path.Combine(blocker, "ironfield", GameLog.FileName)} (", start);
        }
        finally { Environment.SetEnvironmentVariable("XDG_STATE_HOME", TestStateFolder.Path); }
    }
}
