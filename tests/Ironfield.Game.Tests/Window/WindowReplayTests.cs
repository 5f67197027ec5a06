/*
 * Plays a scripted session of 240 frames in a window, then feeds the replay it recorded to a
 * headless run, which must report a match. Both runs share one state folder, so the test can find
 * the recording after the first run and see that the second adds none. It is done capped and
 * uncapped, each in a new folder deleted at the end.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Game.Tests.Support;
using Xunit.Abstractions;

namespace Ironfield.Game.Tests.Window;

public class WindowReplayTests(ITestOutputHelper output)
{
    // Uncapped, the window simulates each frame while the driver renders the last picture.
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_windowed_session_leaves_a_replay_that_plays_back_headless_to_the_same_world(bool uncapped)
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
            string[] session = ["--scene", "Main", "--frames", "240", "--input", script, "--store", store];
            var (code, stdout) = Game(state, true, uncapped ? [.. session, "--uncapped"] : session);
            Assert.True(code == 0, stdout);
            // Single also fails if the session left no recording or more than one.
            var replay = Assert.Single(Directory.GetFiles(Path.Combine(state, "ironfield", "replays"), "*.replay"));
            var log = File.ReadAllLines(Path.Combine(state, "ironfield", GameLog.FileName)).Select(LogStamp.Strip).ToArray();
            Assert.Contains($"replay written: {replay}", log);
            // Uncapped, the window overlaps frames from the start.
            if (uncapped) Assert.Contains(log, l => l.Contains(WindowHost.OverlapLine + "on"));
            // Taken after the session has ended and before playback, so a change made to the store
            // by the playback shows as a difference.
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
        var (code, stdout, stderr) = WindowedGame.Run(stateHome, args, windowed);
        output.WriteLine(stderr);
        // Stderr follows stdout in the result, so text on stderr after the verdict makes the check
        // for a closing "replay matches" fail.
        return (code, stdout + stderr);
    }
}
