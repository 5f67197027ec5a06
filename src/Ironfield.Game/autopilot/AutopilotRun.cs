using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;

namespace Ironfield.Game.Autopilot;

/// <summary>A run of the command line with the autopilot at the controls, until its outcome or a limit.</summary>
public static class AutopilotRun
{
    // The clear's summary takes five seconds; then come the stage list or the ending, and the game-over screen.
    private const double WatchedAfterOutcome = 8.0;

    /// <summary>Plays until the outcome; a <paramref name="watched"/> run (a window) then stays on a while so the end can be seen.</summary>
    public static int Fly(Runtime runtime, FrameHost host, PilotMode mode, TextWriter stdout, bool watched = false, PilotSkill skill = PilotSkill.Expert, int seed = 0)
    {
        var pilot = new Pilot(runtime, mode, stdout, skill: skill, seed: seed);
        PilotSeat.Of(runtime).Take(pilot);
        bool open = true;
        while (pilot.Outcome is null && (open = host.NextFrame())) { }
        if (pilot.Outcome is null) pilot.Report.TimeOut();
        if (watched && open)
        {
            double until = runtime.Clock.Uptime + WatchedAfterOutcome;
            while (runtime.Clock.Uptime < until && host.NextFrame()) { }
        }
        return ExitCode(pilot.Outcome!.Value);
    }

    /// <summary>0 for a cleared stage, 1 for a lost tank, 3 when time ran out first.</summary>
    public static int ExitCode(PilotOutcome outcome) => outcome switch
    {
        PilotOutcome.Cleared => 0,
        PilotOutcome.Lost => 1,
        _ => 3,
    };
}
