/*
 * Reads command lines into launch plans without running them, and compares each plan with a
 * one-line summary. The table pairs a command line with its expected summary; placeholders in
 * braces stand for files that the test writes into its own temporary folder, and they are filled
 * in on both sides before comparing. Separate tests cover what the summary leaves out: the seed of
 * an ordinary run and the content folder a plan is bound to. The folder is deleted after each
 * test.
 */
using Ironfield.Engine.Scenes;
using Ironfield.Game.Launch;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Cli;

/// <summary>Command lines read into plans: the mode each asks for and what it runs on, or the one line it is refused with.</summary>
public sealed class LaunchPlanTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironfield-plan-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Header line of a replay file. The replay rows of the table draw on it: scene Main, a
    /// 1024x600 window, seed 5, and the two flags that come out as "Hard, briefing".
    /// </summary>
    private const string Recording = """{"replay":1,"seed":5,"scene":"Main","width":1024,"height":600,"store":[],"flags":["--briefing","--difficulty=hard"]}""";

    private string Write(string name, params string[] lines)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>The plan in a line: its mode and host, then only what differs from a plain run.</summary>
    private static string Summary(LaunchPlan plan)
    {
        // Refusals come first, since a refused plan is described by its exit code and first line
        // alone.
        if (plan.Mode == LaunchMode.Refused) return $"refused {plan.ExitCode}: {plan.Refusal[0]}";
        // Modes that do not play show just their name and the arguments passed on. "prefs list
        // --bogus" becomes "Prefs list --bogus": reading the plan does not refuse an option meant
        // for the subcommand.
        if (!plan.Mode.PlaysTheGame()) return plan.Mode + (plan.CommandArgs.Count > 0 ? " " + string.Join(' ', plan.CommandArgs) : "");
        var o = plan.Options;
        // The order of the parts is fixed and the expected texts depend on it: mode, window or
        // headless, first scene, then the optional parts in the order added below.
        var parts = new List<string> { plan.Mode.ToString(), plan.Windowed ? $"window {o.WindowWidth}x{o.WindowHeight}" : "headless", plan.FirstScene };
        if (o.Frames is { } frames) parts.Add($"frames {frames}");
        if (plan.Script is not null) parts.Add("script");
        if (plan.Pilot is { } pilot) parts.Add($"pilot {pilot} {plan.Skill}");
        if (plan.Difficulty is { } level) parts.Add(level.ToString());
        if (plan.Briefing) parts.Add("briefing");
        // A windowed session has a seed even when none was given, so showing it outside a replay
        // would put a value into the summary that the expected texts do not have.
        if (o.Seed is { } seed && plan.Mode == LaunchMode.Replay) parts.Add($"seed {seed}");
        return string.Join(", ", parts);
    }

    public static TheoryData<string, string> CommandLines() => new()
    {
        { "--window 800x600", "Session, window 800x600, Boot, briefing" },
        { "--window 800x600 --input {script}", "Session, window 800x600, Boot, script" },
        { "--headless --frames 3 --scene Main", "Headless, headless, Main, frames 3" },
        { "--headless --frames 3 --briefing --difficulty easy", "Headless, headless, Boot, frames 3, Easy, briefing" },
        { "--autopilot --headless", "Autopilot, headless, Main, pilot Gun Expert" },
        { "--autopilot any --skill novice --window 800x600", "Autopilot, window 800x600, Main, pilot Any Novice" },
        { "--replay {replay} --headless", "Replay, headless, Main, Hard, briefing, seed 5" },
        { "--replay {replay}", "Replay, window 1024x600, Main, Hard, briefing, seed 5" },
        { "--help --version", "Help" },
        { "-h", "Help" },
        { "--version", "Version" },
        { "--write-icons {dir}", "WriteIcons" },
        { "prefs list --bogus", "Prefs list --bogus" },
        { "--bogus", "refused 2: ironfield: unknown option \"--bogus\"" },
        { "--headless", "refused 2: ironfield: --headless needs --frames N (how many frames to run)" },
        { "--skill novice", "refused 2: ironfield: --skill is the autopilot's; add --autopilot" },
        { "--autopilot fly", "refused 2: ironfield: --autopilot expects gun or any, not \"fly\"" },
        { "--headless --frames 1 --difficulty silly", "refused 2: ironfield: --difficulty expects easy, normal or hard, not \"silly\"" },
        { "--replay {replay} --difficulty silly", "refused 2: ironfield: --difficulty expects easy, normal or hard, not \"silly\"" },
        { "--replay {replay} --seed 1", "refused 2: ironfield: --replay plays what was recorded; drop --seed" },
        { "--headless --frames 1 --input {bad-script}", "refused 2: ironfield: {bad-script}:2: unknown event: \"2 fly\"" },
        { "--headless --frames 1 --dump {dir}", "refused 2: ironfield: --dump: {dir} is a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void A_command_line_becomes_one_plan(string line, string plan)
    {
        // The bad script has its fault on its second line, which is why the expected refusal reads
        // "{bad-script}:2:".
        var names = new Dictionary<string, string>
        {
            ["{script}"] = Write("script.txt", "1 down w"),
            ["{bad-script}"] = Write("bad.txt", "1 down w", "2 fly"),
            ["{replay}"] = Write("x.replay", Recording, """{"f":1,"dt":0.0166}"""),
            ["{dir}"] = _dir,
        };
        // Fills in every placeholder in turn. The braces are part of the key, so "{script}" does
        // not match inside "{bad-script}".
        string Named(string text) => names.Aggregate(text, (t, n) => t.Replace(n.Key, n.Value));

        // The line is split after the paths are filled in, so the temporary folder's path must not
        // contain a space.
        var read = LaunchPlan.Read(Named(line).Split(' '), ContentLibrary.DefaultRoot());

        Assert.Equal(Named(plan), Summary(read));
        // A refusal with exit code 2 ends with the usage line. The bare "--headless" row is left
        // out of this check.
        if (read.Mode == LaunchMode.Refused && read.ExitCode == 2 && line != "--headless")
            Assert.StartsWith("usage: ", read.Refusal[^1]);
    }

    [Fact]
    public void A_windowed_session_has_a_seed_to_write_down_and_a_headless_run_keeps_none()
    {
        Assert.NotNull(LaunchPlan.Read(["--window", "800x600"], ContentLibrary.DefaultRoot()).Options.Seed);
        Assert.Null(LaunchPlan.Read(["--headless", "--frames", "1"], ContentLibrary.DefaultRoot()).Options.Seed);
        Assert.Equal(7, LaunchPlan.Read(["--window", "800x600", "--seed", "7"], ContentLibrary.DefaultRoot()).Options.Seed);
    }

    [Fact]
    public void The_content_folder_given_is_the_plans_and_one_without_scenes_is_refused()
    {
        // The empty callback leaves the copy as it was, so this folder differs from the default
        // content only in where it lies.
        var content = ContentCopy.Make(_dir, _ => { });
        Assert.Equal(content, LaunchPlan.Read(["--headless", "--frames", "1"], content).ContentRoot);

        var empty = Directory.CreateDirectory(Path.Combine(_dir, "empty")).FullName;
        var refused = LaunchPlan.Read(["--headless", "--frames", "1"], empty);
        // Missing content exits with 1, not 2, and the refusal is a single line, without the usage
        // line that a bad command line gets.
        Assert.Equal((1, $"ironfield: no game content in {empty} (the folder \"content\" belongs beside the program)"), (refused.ExitCode, Assert.Single(refused.Refusal)));
        // The saved-progress tool needs no content.
        Assert.Equal(LaunchMode.Prefs, LaunchPlan.Read(["prefs", "list"], empty).Mode);
    }
}
