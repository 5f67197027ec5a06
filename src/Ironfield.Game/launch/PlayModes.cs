/*
 * Drives each playing mode through GameRun.Play, which builds the run and hands it to the mode's
 * callback. The callback attaches any recorder or player to the host before LoadAndPlay loads the
 * first scene and runs the frames. Its exit code goes back through Play, which can still replace
 * it.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Replays;
using Ironfield.Game.Autopilot;
using Ironfield.Game.Settings;

namespace Ironfield.Game.Launch;

/// <summary>The ways of running the game: what drives its frames and what each keeps or says at the end.</summary>
internal static class PlayModes
{
    public static int Headless(LaunchPlan plan, TextWriter stdout, TextWriter stderr) =>
        GameRun.Play(plan, stdout, stderr, run => run.LoadAndPlay(() => RunToEnd(run)));

    public static int Session(LaunchPlan plan, TextWriter stdout, TextWriter stderr) => GameRun.Play(plan, stdout, stderr, run =>
    {
        var runtime = run.Runtime;
        using var recorder = run.Recorder;
        run.Host.Recorder = recorder;
        int code = run.LoadAndPlay(run.Window!.Run);
        // Reached even when a scene cannot be loaded, as LoadAndPlay returns 1 for that.
        recorder?.Finish(runtime);
        if (recorder is { Written: true })
        {
            runtime.Log.Write($"replay written: {recorder.Path}");
            ReplayFolder.Trim(Path.GetDirectoryName(recorder.Path)!);
        }
        return code;
    });

    public static int Replay(LaunchPlan plan, TextWriter stdout, TextWriter stderr)
    {
        // The recorded store is copied into a folder of the run's own, never the player's.
        var copy = Path.Combine(Path.GetTempPath(), $"ironfield-replay-{Guid.NewGuid():N}");
        try
        {
            return GameRun.Play(plan with { ReplayStore = copy }, stdout, stderr, run =>
            {
                var player = new ReplayPlayer(plan.Replay!, run.Runtime);
                run.Host.Player = player;
                // Only a null Window falls through to RunToEnd; a window's 0 is kept.
                int code = run.LoadAndPlay(() => run.Window?.Run() ?? RunToEnd(run));
                var (matches, verdict) = player.Verdict();
                run.Runtime.Log.Write(verdict, matches ? LogLevel.Notice : LogLevel.Error);
                // A mismatch turns 0 into 1, but an earlier failure keeps its own code.
                return !matches && code == 0 ? 1 : code;
            });
        }
        finally
        {
            // Play has disposed the store by now; a start that failed early may have made no
            // folder.
            if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>
    /// A windowed plan has had a seed drawn; a headless one without --seed flies on 0.
    /// </summary>
    public static int Autopilot(LaunchPlan plan, TextWriter stdout, TextWriter stderr) => GameRun.Play(plan, stdout, stderr, run =>
        run.LoadAndPlay(() => AutopilotRun.Fly(run.Runtime, run.Host, plan.Pilot!.Value, stdout, watched: run.Window is not null, plan.Skill, plan.Options.Seed ?? 0)));

    /// <summary>
    /// The cast needs a run without a window, for which Play builds a HeadlessHost.
    /// </summary>
    private static int RunToEnd(GameRun run)
    {
        ((HeadlessHost)run.Host).RunToEnd();
        return 0;
    }
}
