using Ironfield.Engine.Hosting;
using Ironfield.Game.Cli;
using Ironfield.Game.Desktop;

namespace Ironfield.Game.Launch;

public enum LaunchMode
{
    /// <summary>The command line cannot be run; the plan holds what to say.</summary>
    Refused,

    /// <summary>"ironfield prefs ...": the saved-progress tool.</summary>
    Prefs,
    Help,
    Version,
    WriteIcons,

    /// <summary>No window: a script or nothing plays for --frames N.</summary>
    Headless,

    /// <summary>A window for a player (or a script), the session written down as a replay.</summary>
    Session,

    /// <summary>A recorded session played back, headless or in a window, and checked against its recording.</summary>
    Replay,

    /// <summary>The game plays itself, headless or in a window, until its outcome.</summary>
    Autopilot,
}

/// <summary>
/// Every mode the program runs in: when the options ask for it and what runs it. A new mode is a row here
/// (and its flag in <see cref="HostOptions.Options"/>).
/// </summary>
public static class LaunchModes
{
    private sealed record Row(LaunchMode Mode, Func<HostOptions, bool> Asked, Func<LaunchPlan, TextWriter, TextWriter, int> Run, bool Plays = false);

    // The first row whose question the options answer yes runs.
    private static readonly Row[] Rows =
    [
        new(LaunchMode.Help, o => o.ShowHelp, (_, stdout, _) => Print(stdout, HostOptions.Help)),
        new(LaunchMode.Version, o => o.ShowVersion, (_, stdout, _) => Print(stdout, BuildVersion.Line + "\n")),
        new(LaunchMode.WriteIcons, o => o.WriteIcons is not null, (plan, stdout, stderr) => DesktopFiles.WriteIcons(plan.Options.WriteIcons!, stdout, stderr)),
        new(LaunchMode.Replay, o => o.Replay is not null, PlayModes.Replay, Plays: true),
        new(LaunchMode.Autopilot, o => o.Autopilot is not null, PlayModes.Autopilot, Plays: true),
        new(LaunchMode.Headless, o => o.Headless, PlayModes.Headless, Plays: true),
        new(LaunchMode.Session, _ => true, PlayModes.Session, Plays: true),
    ];

    /// <summary>The mode the options ask for.</summary>
    public static LaunchMode For(HostOptions options) => Rows.First(r => r.Asked(options)).Mode;

    /// <summary>Whether the mode runs the game (and so needs its inputs read and checked).</summary>
    public static bool PlaysTheGame(this LaunchMode mode) => Array.Find(Rows, r => r.Mode == mode)?.Plays ?? false;

    /// <summary>Carries the plan out; the program's exit code.</summary>
    public static int Run(LaunchPlan plan, TextWriter stdout, TextWriter stderr) => plan.Mode switch
    {
        LaunchMode.Refused => Refuse(plan, stderr),
        LaunchMode.Prefs => PrefsCommand.Run([.. plan.CommandArgs], stdout, stderr),
        _ => Array.Find(Rows, r => r.Mode == plan.Mode)!.Run(plan, stdout, stderr),
    };

    private static int Print(TextWriter stdout, string text)
    {
        stdout.Write(text);
        return 0;
    }

    private static int Refuse(LaunchPlan plan, TextWriter stderr)
    {
        foreach (var line in plan.Refusal) stderr.WriteLine(line);
        return plan.ExitCode;
    }
}
