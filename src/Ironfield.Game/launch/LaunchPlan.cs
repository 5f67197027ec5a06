using Ironfield.Engine.Hosting;
using Ironfield.Engine.Input;
using Ironfield.Engine.Replays;
using Ironfield.Engine.Scenes;
using Ironfield.Game.Autopilot;
using Ironfield.Game.Flow;
using Ironfield.Game.Settings;

namespace Ironfield.Game.Launch;

/// <summary>
/// What one command line asks the program to do, read once: the mode and everything that mode needs, every
/// file it names read and every value checked. A command line that cannot be run is a plan too, <see cref="LaunchMode.Refused"/>,
/// holding the lines to say and the exit code.
/// </summary>
public sealed record LaunchPlan
{
    public required LaunchMode Mode { get; init; }

    /// <summary>The options as they stand for the run: a replay's start, the chosen seed and window size filled in.</summary>
    public HostOptions Options { get; init; } = new();

    /// <summary>The content folder every part of the run reads.</summary>
    public required string ContentRoot { get; init; }

    /// <summary>The words after "prefs".</summary>
    public IReadOnlyList<string> CommandArgs { get; init; } = [];

    public InputScript? Script { get; init; }
    public ReplayFile? Replay { get; init; }

    /// <summary>The folder of the run's own that a replay's copy of its recorded store is made in.</summary>
    public string? ReplayStore { get; init; }
    public PilotMode? Pilot { get; init; }
    public PilotSkill Skill { get; init; } = PilotSkill.Expert;

    /// <summary>The difficulty over the player's settings, as the command line or the recording says.</summary>
    public Level? Difficulty { get; init; }

    /// <summary>Whether the card before each mission is shown.</summary>
    public bool Briefing { get; init; }

    /// <summary>What a refused command line says on stderr, one line each, and its exit code.</summary>
    public IReadOnlyList<string> Refusal { get; init; } = [];
    public int ExitCode { get; init; }

    public bool Windowed => Mode.PlaysTheGame() && !Options.Headless;

    public string FirstScene => Options.Scene ?? (Pilot is null ? GameLauncher.FirstScene : "Main");

    /// <summary>The plan for <paramref name="args"/>, the game's content in <paramref name="contentRoot"/>.</summary>
    public static LaunchPlan Read(IReadOnlyList<string> args, string contentRoot)
    {
        if (args.Count > 0 && args[0] == "prefs") return new() { Mode = LaunchMode.Prefs, ContentRoot = contentRoot, CommandArgs = args.Skip(1).ToArray() };
        // Without its content the game has no texts, no scenes and nothing to say but that.
        if (!Directory.Exists(Path.Combine(contentRoot, "scenes")))
            return Refuse(contentRoot, 1, Said($"no game content in {contentRoot} (the folder \"content\" belongs beside the program)"));
        try
        {
            var options = HostOptions.Parse(args);
            var mode = LaunchModes.For(options);
            var plan = new LaunchPlan { Mode = mode, Options = options, ContentRoot = contentRoot };
            return mode.PlaysTheGame() ? ForPlay(plan) : plan;
        }
        catch (FormatException e) { return Refuse(e, contentRoot); }
        catch (SceneFormatException e) { return Refuse(contentRoot, 1, Said(e.Message)); }
    }

    /// <summary>The files a run of the game reads, and the values it goes by, checked before anything opens.</summary>
    private static LaunchPlan ForPlay(LaunchPlan plan)
    {
        var options = plan.Options;
        options.CheckOutputs();
        var replay = options.Replay is { } recorded ? ReplayFile.Read(recorded) : null;
        plan = plan with
        {
            Script = options.InputFile is { } file ? InputScript.Load(file) : null,
            Replay = replay,
            Pilot = options.Autopilot is { } pilot ? PilotModes.Parse(pilot) : null,
            Skill = PilotSkills.Parse(options.Skill ?? ""),
        };
        var recordedFlags = replay is null ? null : replay.Start.Flags ?? [];
        // A bad --difficulty is refused even where the recording decides.
        var difficulty = Flow.Difficulty.OverrideFor(options, null);
        plan = plan with
        {
            Difficulty = recordedFlags is null ? difficulty : Flow.Difficulty.OverrideFor(options, recordedFlags),
            Briefing = BriefingRule.For(options, recordedFlags).Shown,
        };
        // The autopilot ends its own run; a frame count is then a limit, not a need.
        if (plan.Mode == LaunchMode.Headless && options.Frames is null)
            return Refuse(plan.ContentRoot, 2, Said("--headless needs --frames N (how many frames to run)"));

        if (replay is not null)
        {
            var start = replay.Start;
            return plan with { Options = options with { Seed = start.Seed, Scene = start.Scene, WindowWidth = start.Width, WindowHeight = start.Height } };
        }
        if (options.Headless) return plan;
        // A windowed session is written down, so it needs a seed it can write down. It need not be unguessable:
        // the cryptographic generator would load the system's crypto library, milliseconds before the first frame.
#pragma warning disable RS0030 // the seed itself: chosen once, before the world exists, and written down
        if (options.Seed is null) options = options with { Seed = Random.Shared.Next(int.MaxValue) };
#pragma warning restore RS0030
        // A replay opens the window it was recorded in, a run with --window that size, others the settings' size.
        if (!options.WindowSizeGiven && GameSettings.DefaultPath() is { } settingsFile)
        {
            var asked = SettingsFile.Peek(settingsFile);
            options = options with { WindowWidth = asked.WindowWidth, WindowHeight = asked.WindowHeight };
        }
        return plan with { Options = options };
    }

    /// <summary>A bad value: its lines, then the usage.</summary>
    public static LaunchPlan Refuse(FormatException e, string contentRoot) => Refuse(contentRoot, 2, [.. Said(e.Message.Split('\n')), HostOptions.Usage]);

    private static LaunchPlan Refuse(string contentRoot, int code, params string[] lines) =>
        new() { Mode = LaunchMode.Refused, ContentRoot = contentRoot, ExitCode = code, Refusal = lines };

    private static string[] Said(params string[] messages) => messages.Select(m => $"ironfield: {m}").ToArray();
}
