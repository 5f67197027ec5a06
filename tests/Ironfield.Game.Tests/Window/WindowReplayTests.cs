using System.Diagnostics;
using Xunit.Abstractions;

namespace Ironfield.Game.Tests.Window;

public class WindowReplayTests(ITestOutputHelper output)
{
    [WindowFact]
    public void A_windowed_session_leaves_a_replay_that_plays_back_headless_to_the_same_world()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ironfield-window-replay", Guid.NewGuid().ToString("N"));
        var state = Path.Combine(folder, "state");
        Directory.CreateDirectory(folder);
        try
        {
            var script = Path.Combine(folder, "fight.txt");
            File.WriteAllLines(script, ["1 down w", "60 up w", "70 down q", "100 up q", "110 press space", "130 tap 700 300", "150 down d", "180 up d"]);
            var store = Path.Combine(folder, "prefs.db");
            // No seed given: the session picks one and writes it down.
            var (code, stdout) = Game(state, true, "--scene", "Main", "--frames", "240", "--input", script, "--store", store);
            Assert.True(code == 0, stdout);
            var replay = Assert.Single(Directory.GetFiles(Path.Combine(state, "ironfield", "replays"), "*.replay"));
            Assert.Contains($"replay written: {replay}", stdout);
            var storeBefore = File.ReadAllBytes(store);

            (code, stdout) = Game(state, false, "--replay", replay, "--headless");

            Assert.True(code == 0, stdout);
            Assert.EndsWith("replay matches", stdout.TrimEnd());
            // The player's store was left alone, and playing back records nothing new.
            Assert.Equal(storeBefore, File.ReadAllBytes(store));
            Assert.Single(Directory.GetFiles(Path.Combine(state, "ironfield", "replays")));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private (int Code, string Stdout) Game(string stateHome, bool windowed, params string[] args)
    {
        string[] game = [typeof(GameLauncher).Assembly.Location, .. args];
        var start = windowed && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? WindowSmokeTests.Command(WindowSmokeTests.XvfbRun()!, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", .. game])
            : WindowSmokeTests.Command("dotnet", game);
        start.Environment["XDG_STATE_HOME"] = stateHome;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not end within two minutes");
        output.WriteLine(stderr.Result);
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
