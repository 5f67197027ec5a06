using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;

namespace Ironfield.Game.Autopilot;

/// <summary>A run of the command line with the autopilot at the controls, until its outcome or a limit.</summary>
public static class AutopilotRun
{
    public static int Fly(Runtime runtime, FrameHost host, PilotMode mode, TextWriter stdout)
    {
        var pilot = new Pilot(runtime, mode, stdout);
        PilotSeat.Of(runtime).Take(pilot);
        while (pilot.Outcome is null && host.NextFrame()) { }
        if (pilot.Outcome is null) pilot.Report.TimeOut();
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
