using System.Globalization;
using Ironfield.Engine.Core;
using Ironfield.Engine.Storage;

namespace Ironfield.Engine.Hosting;

/// <summary>The game's command-line options. A bad flag is a <see cref="FormatException"/> with a one-line message.</summary>
public sealed record HostOptions
{
    public string? Store { get; init; }
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public float? FixedDt { get; init; }
    public int? Seed { get; init; }
    public string? InputFile { get; init; }
    public string? Dump { get; init; }
    public string? LogFile { get; init; }
    public string? Screenshot { get; init; }
    public int? ScreenshotFrame { get; init; }
    public string? Replay { get; init; }

    /// <summary>A WAV file that a headless run writes everything it plays into.</summary>
    public string? AudioOut { get; init; }

    /// <summary>The autopilot's mode as given, empty when the flag has no value; the game reads it.</summary>
    public string? Autopilot { get; init; }

    /// <summary>How well the autopilot plays, as given; the game reads it.</summary>
    public string? Skill { get; init; }
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;

    /// <summary>Whether --window chose the size, over what the player's settings say.</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>The language to show texts in for this run, over the system's; checked against the content by the game.</summary>
    public string? Language { get; init; }

    /// <summary>Frames as fast as the machine can draw them, whatever frame rate the game asks for: for measuring.</summary>
    public bool Uncapped { get; init; }

    /// <summary>--watch: load the scene in play again whenever a scene or template file changes on disk.</summary>
    public bool Watch { get; init; }

    /// <summary>Show the card before each mission in a scripted or headless run too.</summary>
    public bool Briefing { get; init; }

    /// <summary>The difficulty for this run, over the player's settings; checked by the game.</summary>
    public string? Difficulty { get; init; }

    /// <summary>--help: print what the options are and end.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>--version: print the program's name and version and end.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>--write-icons DIR: write the program's icon files there and end.</summary>
    public string? WriteIcons { get; init; }

    /// <summary>
    /// Every option the parser knows, in the order --help lists them. The parser reads this table and nothing
    /// else, so an option cannot be added without the line that explains it.
    /// </summary>
    public static readonly IReadOnlyList<CommandOption> Options =
    [
        new("--scene", "NAME", "start in that scene (default \"Boot\", which opens \"Title\"; \"Main\" is the battlefield)", (o, v) => o with { Scene = v.Text() }),
        new("--store", "PATH", "the saved-progress file (default: prefs.db in the user's data folder)", (o, v) => o with { Store = v.Text() }),
        new("--headless", null, "no window and no audio; needs --frames N unless a replay or the autopilot ends the run", (o, _) => o with { Headless = true }),
        new("--frames", "N", "stop after N frames", (o, v) => o with { Frames = v.Whole(0) }),
        new("--fixed-dt", "S", "a fixed frame time of S seconds (0 < S <= 1) instead of the clock's", (o, v) => o with { FixedDt = v.Seconds() }),
        new("--seed", "N", "seed of the game's random numbers", (o, v) => o with { Seed = v.Whole(int.MinValue) }),
        new("--input", "FILE", "scripted input, one event a line (\"12 down w\", \"30 press space\")", (o, v) => o with { InputFile = v.Text() }),
        new("--dump", "PATH", "on exit, write the live scene graph as JSON with a hash of the world's state", (o, v) => o with { Dump = v.Text() }),
        new("--log", "PATH", "write the log to PATH instead of the log file; \"-\" also shows every line on the terminal", (o, v) => o with { LogFile = v.Text() }),
        new("--screenshot", "PATH", "write a drawn frame as PNG (windowed only; frame 1 unless --screenshot-frame says)", (o, v) => o with { Screenshot = v.Text() }),
        new("--screenshot-frame", "N", "the frame --screenshot writes", (o, v) => o with { ScreenshotFrame = v.Whole(1) }),
        new("--window", "WxH", "window size for this run, in logical pixels (default: the settings' size)", (o, v) => WithWindow(o, v.Flag, v.Text())),
        new("--replay", "FILE", "play back a recorded session on a copy of its store and say whether it matches", (o, v) => o with { Replay = v.Text() }),
        new("--autopilot", "[gun|any]", "the game plays itself: gun fires the gun only (the default), any also calls air support",
            (o, v) => o with { Autopilot = v.Optional() ?? "" }),
        new("--skill", "novice|average|expert", "how well the autopilot plays (default expert)", (o, v) => o with { Skill = v.Text() }),
        new("--lang", "CODE", "show the game's texts in that language for this run (ja or en)", (o, v) => o with { Language = v.Text() }),
        new("--briefing", null, "show the card before each mission even with --headless, --input or --autopilot, which skip it", (o, _) => o with { Briefing = true }),
        new("--difficulty", "LEVEL", "easy, normal or hard for this run, over the settings' choice", (o, v) => o with { Difficulty = v.Text() }),
        new("--uncapped", null, "draw frames as fast as the machine can, whatever frame rate the game asks for: for measuring", (o, _) => o with { Uncapped = true }),
        new("--audio-out", "FILE.wav", "with --headless: write everything the run plays into a WAV file (the same run, the same file)", (o, v) => o with { AudioOut = v.Text() }),
        new("--watch", null, "load the scene in play again when a scene or template file changes; a file that does not load keeps the old one and says why on screen",
            (o, _) => o with { Watch = true }),
        new("--help", null, "print this help and end", (o, _) => o with { ShowHelp = true }) { Alias = "-h" },
        new("--version", null, "print the program's name and version and end", (o, _) => o with { ShowVersion = true }),
        new("--write-icons", "DIR", "write the icon as PNG files (16 to 512 pixels) and a Windows .ico into DIR, and end", (o, v) => o with { WriteIcons = v.Text() }),
    ];

    /// <summary>The usage line of the running program: its name, these options, and its own commands.</summary>
    public static string Usage
    {
        get
        {
            var app = AppIdentity.Current;
            var flags = string.Join(" ", Options.Select(o => o.Value is null ? $"[{o.Flag}]" : $"[{o.Flag} {o.Value}]"));
            var line = $"usage: {app.Name} {flags} | {app.Name} --replay FILE [--headless] ...";
            return app.OwnCommands is { } own ? $"{line} | {app.Name} {own}" : line;
        }
    }

    /// <summary>What --help prints: the ways to run the program, then every option on a line of its own.</summary>
    public static string Help
    {
        get
        {
            var app = AppIdentity.Current;
            var text = new System.Text.StringBuilder();
            text.Append($"usage: {app.Name} [OPTION]...\n");
            text.Append($"       {app.Name} --replay FILE [--headless] [OPTION]...\n");
            if (app.OwnCommands is { } own) text.Append($"       {app.Name} {own}\n");
            text.Append("\noptions:\n");
            var names = Options.Select(o => (o.Alias is null ? "" : $"{o.Alias}, ") + o.Flag + (o.Value is null ? "" : $" {o.Value}")).ToList();
            int width = names.Max(n => n.Length) + 2;
            for (int i = 0; i < Options.Count; i++) text.Append($"  {names[i].PadRight(width)}{Options[i].Help}\n");
            return text.ToString();
        }
    }

    private static readonly string[] ReplayOwns = ["--scene", "--store", "--frames", "--fixed-dt", "--seed", "--input", "--window"];

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? inline = null;
            if (flag.StartsWith("--") && flag.IndexOf('=') is var eq and > 0)
            {
                inline = flag[(eq + 1)..];
                flag = flag[..eq];
            }
            var option = Options.FirstOrDefault(x => x.Flag == flag || x.Alias == flag);
            // A switch given a value is not the switch.
            if (option is null || (option.Value is null && inline is not null)) throw new FormatException($"unknown option \"{args[i]}\"");
            // A second value would silently win over the first; the user meant one of them.
            if (!seen.Add(option.Flag)) throw new FormatException($"{option.Flag} is given twice");
            var value = new OptionValue(option.Flag, args, i, inline);
            o = option.Apply(o, value);
            i = value.Index;
        }
        if (o.Screenshot is not null && o.ScreenshotFrame is null) o = o with { ScreenshotFrame = 1 };
        if (o.ScreenshotFrame is not null && o.Screenshot is null) throw new FormatException("--screenshot-frame needs --screenshot PATH");
        // A replay brings its own start, input, frame times, window size and a copy of its store.
        if (o.Replay is not null && Array.Find(ReplayOwns, f => seen.Contains(f)) is { } clash)
            throw new FormatException($"--replay plays what was recorded; drop {clash}");
        if (o.Skill is not null && o.Autopilot is null) throw new FormatException("--skill is the autopilot's; add --autopilot");
        if (o.Screenshot is not null && o.Headless) throw new FormatException("--screenshot needs a window; drop --headless");
        if (o.AudioOut is not null && !o.Headless) throw new FormatException("--audio-out writes a headless run's sound; add --headless");
        return o;
    }

    /// <summary>
    /// Makes sure every file the run will write can be written, before anything runs: the folder is made if
    /// need be and a probe file is created and removed beside the target.
    /// </summary>
    public void CheckOutputs()
    {
        foreach (var (flag, path) in new[] { ("--dump", Dump), ("--log", LogFile), ("--screenshot", Screenshot), ("--audio-out", AudioOut) })
        {
            if (path is null || (flag == "--log" && path == "-")) continue;
            CheckWritable(flag, path);
        }
    }

    private static void CheckWritable(string flag, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            // Writing to a named pipe waits for a reader; /dev/full and its kind fail at the first line.
            if (PlainFile.Refusal(full) is { } why) throw new FormatException($"{flag}: {path} {why}");
            var dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            using var probe = new FileStream(Path.Combine(dir, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.probe"),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new FormatException($"{flag}: cannot write {path} ({e.Message.ReplaceLineEndings(" ")})");
        }
    }

    private static HostOptions WithWindow(HostOptions o, string flag, string v)
    {
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 320 && h >= 200 && w <= 16384 && h <= 16384)
            return o with { WindowWidth = w, WindowHeight = h, WindowSizeGiven = true };
        throw new FormatException($"{flag} expects WIDTHxHEIGHT of at least 320x200, not \"{v}\"");
    }
}
