/*
 * Plays a windowed session on a worker task and, while it plays, starts two short headless games
 * one after the other on the same state folder. Once the session has ended, some log in that
 * folder must still hold the line it writes at its end. Each game gets its own store file, so what
 * they share is the state folder.
 */
using System.Diagnostics;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Window;

/// <summary>A session's log outlives the runs started while it plays.</summary>
public sealed class LogKeptTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironfield-log-kept-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void Two_later_runs_leave_a_running_sessions_log_whole()
    {
        var state = Path.Combine(_dir, "state");
        // A windowed session of ten seconds; it logs "replay written" as it ends.
        var playing = Task.Run(() => WindowedGame.Run(state, ["--scene", "Main", "--frames", "600", "--store", Path.Combine(_dir, "a.db")]));
        var logs = Path.Combine(state, "ironfield");
        var waited = Stopwatch.StartNew();
        // The folder is tested first because GetFiles throws when it does not exist yet.
        while (!Directory.Exists(logs) || Directory.GetFiles(logs, "*.log").Length == 0)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the session never opened its log");
            Thread.Sleep(100);
        }
        for (int run = 0; run < 2; run++)
        {
            var (code, _, stderr) = ChildGame.Run(["--headless", "--frames", "2", "--scene", "Main", "--store", Path.Combine(_dir, $"b{run}.db")], _dir, environment: new Dictionary<string, string> { ["XDG_STATE_HOME"] = state });
            Assert.True(code == 0, stderr);
        }
        // Result blocks until the session ends, so the logs are read after its last line.
        var (playedCode, _, playedErr) = playing.Result;
        Assert.True(playedCode == 0, playedErr);

        Assert.Contains(Directory.GetFiles(logs, "*.log"), f => File.ReadAllText(f).Contains("replay written: "));
    }
}
