/*
 * Runs the launcher inside the test process with command-line arguments and judges it by exit
 * code, output lines and error text. The test framework builds a new instance for each test, so
 * the constructor and Dispose give each one its own temporary directory, and with it a fresh store
 * and log. The cases are a cleared stage (code 0), a frame limit (3) and a refused argument (2).
 */
using Ironfield.Engine.Storage;
using Ironfield.Game.Flow;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Autopilot;

/// <summary>The command line with the autopilot at the controls, on the real content and a fresh store.</summary>
public sealed class AutopilotRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironfield-pilot-" + Guid.NewGuid().ToString("N"));

    public AutopilotRunTests()
    {
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Puts the log in the test's directory as well, and drops empty lines so that indexes from the
    /// end, such as lines[^1], land on real output.
    /// </summary>
    private (int Code, string[] Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Game.GameLauncher.Run([.. args, "--log", Path.Combine(_dir, "game.log")], stdout, stderr);
        return (code, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), stderr.ToString());
    }

    [Fact]
    public void The_gun_alone_clears_the_training_mission_from_a_fresh_store()
    {
        var store = Path.Combine(_dir, "prefs.db");
        var (code, lines, err) = Run("--headless", "--autopilot", "gun", "--seed", "1", "--store", store);

        Assert.True(code == 0, string.Join('\n', lines) + err);
        Assert.Equal(13, lines.Count(l => l.Contains(": target destroyed, ")));
        Assert.Contains(lines, l => l.EndsWith(": target destroyed, 0 left"));
        Assert.Contains(lines, l => l.EndsWith(": stage S1 cleared"));
        Assert.Matches(@"cleared: stage S1, \d+\.\d s of game time, HP \d+ left, 13 targets destroyed", lines[^1]);
        // Only the pilot's lines: the debug log stays out of stdout.
        Assert.All(lines, l => Assert.StartsWith("autopilot ", l));
        // Opened from disk after the run has returned, so this reads what was really saved:
        // clearing S1 leaves an entry for S2.
        using var saved = PrefStore.OpenExisting(store);
        Assert.Contains("\"S2\":1", saved.GetString("Clear"));
    }

    [Fact]
    public void A_frame_limit_that_comes_first_ends_the_run_as_timed_out()
    {
        // 120 frames at 60 a second make the 2.0 s in the summary. The summary comes last and
        // opens with a prefix, which the split at the first ": " takes off; the pilot's own line
        // stands just before it.
        var (code, lines, _) = Run("--headless", "--autopilot", "--frames", "120", "--store", Path.Combine(_dir, "prefs.db"));
        Assert.Equal(3, code);
        Assert.EndsWith(": timed out", lines[^2]);
        Assert.StartsWith("timed out: stage S1, 2.0 s of game time", lines[^1].Split(": ", 2)[1]);
    }

    [Fact]
    public void An_unknown_mode_is_refused_before_anything_runs()
    {
        var (code, lines, err) = Run("--headless", "--autopilot", "tanks", "--store", Path.Combine(_dir, "prefs.db"));
        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.StartsWith("ironfield: --autopilot expects gun or any, not \"tanks\"", err);
        // The store is not even created, so the refusal comes before the store is opened for
        // writing.
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.db")));
    }
}
