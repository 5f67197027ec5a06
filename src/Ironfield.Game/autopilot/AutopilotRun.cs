using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Input;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Autopilot;

/// <summary>A run of the command line with the autopilot at the controls, until its outcome or a limit.</summary>
public static class AutopilotRun
{
    public static int Fly(Runtime runtime, HostOptions options, InputScript? script, WindowHost? window, PilotMode mode, TextWriter stdout)
    {
        var pilot = new Pilot(runtime, mode, stdout);
        PilotSeat.Of(runtime).Take(pilot);
        if (window is not null)
        {
            window.Use(script);
            while (pilot.Outcome is null && window.RunFrame()) { }
        }
        else
        {
            if (script is not null) ControlDispatcher.Attach(script, runtime);
            var host = new HeadlessHost(runtime, options.FixedDt ?? HeadlessHost.DefaultFrameTime, script);
            int limit = options.Frames ?? int.MaxValue;
            while (pilot.Outcome is null && runtime.Clock.FrameCount < limit) host.Step();
        }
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
