/*
 * Starts the game as a child process, waits for the output line that shows it is playing, sends it
 * a signal and checks how it shuts down: the exit code, a stopping line on stdout and in the log
 * file, and the values saved in the store. The windowed case also plays its replay back headless.
 * Output arrives on other threads while the test waits, so lines are added under a lock and a task
 * completion source tells the test that play has begun.
 */
using System.Diagnostics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Replays;
using Ironfield.Engine.Storage;
using Ironfield.Game.Tests.Support;
using Xunit.Abstractions;

namespace Ironfield.Game.Tests.Window;

public sealed class StopSignalTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ironfield-signal-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // xvfb-run starts the game in the background, where a shell ignores SIGINT for it: Ctrl+C is tried headless.
    [WindowTheory]
    [InlineData("TERM", true, 143)]
    [InlineData("INT", false, 130)]
    public void A_signal_during_play_ends_the_game_as_quit_does(string signal, bool windowed, int exitCode)
    {
        var state = Path.Combine(_folder, "state");
        var store = Path.Combine(_folder, "prefs.db");
        var script = Path.Combine(_folder, "drive.txt");
        File.WriteAllLines(script, ["1 down w", "40 down q", "80 up q", "90 press space", "120 up w"]);

        string[] args = ["--scene", "Main", "--input", script, "--store", store, "--log", "-"];
        // Neither case should end by itself before the signal: the windowed run is given no frame
        // limit and the headless one a million frames.
        using var game = WindowedGame.Start(state, windowed ? args : [.. args, "--headless", "--frames", "1000000"], windowed);
        var playing = windowed ? WindowHost.FirstFrameShown : "Ironfield ";
        var shown = new TaskCompletionSource();
        var said = new List<string>();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (said) said.Add(e.Data);
            // TrySetResult, as a later line may start the same way and SetResult would then throw.
            if (e.Data.StartsWith(playing)) shown.TrySetResult();
        };
        game.BeginOutputReadLine();
        // Read alongside stdout, so that a full stderr pipe cannot stall the game.
        var stderr = game.StandardError.ReadToEndAsync();
        Assert.True(shown.Task.Wait(TimeSpan.FromMinutes(1)), "the game did not start playing within a minute");
        // Into play: the tank is driving and has fired.
        Thread.Sleep(2500);
        // The started process may be a wrapper, so the signal goes to the game's own id.
        int pid = WindowedGame.GameProcessId(game);
        using (var kill = Process.Start("kill", ["-s", signal, pid.ToString()])) kill.WaitForExit();

        bool ended = game.WaitForExit(TimeSpan.FromMinutes(1));
        if (!ended)
        {
            using (var kill = Process.Start("kill", ["-s", "KILL", pid.ToString()])) kill.WaitForExit();
            game.Kill(entireProcessTree: true);
        }
        // Only the overload without a timeout also waits for the redirected output to be handled,
        // so the list is complete before it is read.
        game.WaitForExit();
        output.WriteLine(string.Join("\n", said));
        output.WriteLine(stderr.Result);
        Assert.True(ended, "the game did not end on the signal");
        // The code is 128 plus the signal number: 15 for TERM gives 143, 2 for INT gives 130.
        Assert.Equal(exitCode, game.ExitCode);
        Assert.Contains($"stopping: SIG{signal} received", said);
        var log = File.ReadAllLines(Path.Combine(state, "ironfield", GameLog.FileName)).Select(LogStamp.Strip).ToArray();
        Assert.Contains($"stopping: SIG{signal} received", log);
        if (windowed)
        {
            // The session's recording was closed with its end, and plays back.
            var written = Assert.Single(said, l => l.StartsWith("replay written: "));
            Assert.Equal(written, log[^1]);
            var replay = written["replay written: ".Length..];
            Assert.NotNull(ReplayFile.Read(replay).End);
            var (code, stdout, _) = WindowedGame.Run(state, ["--replay", replay, "--headless"], windowed: false);
            Assert.Equal(0, code);
            Assert.EndsWith("replay matches", stdout.TrimEnd());
        }

        using var kept = PrefStore.Open(store);
        Assert.Equal("S1", kept.GetString("Now_Stage"));
        Assert.Equal(120, kept.GetInt("Air_Support"));
    }
}
