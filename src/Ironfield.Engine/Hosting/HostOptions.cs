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
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;

    /// <summary>Whether --window chose the size, over what the player's settings say.</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>The language to show texts in for this run, over the system's; checked against the content by the game.</summary>
    public string? Language { get; init; }

    /// <summary>Frames as fast as the machine can draw them, whatever frame rate the game asks for: for measuring.</summary>
    public bool Uncapped { get; init; }

    /// <summary>The usage line of the running program: its name, these options, and its own commands.</summary>
    public static string Usage
    {
        get
        {
            var app = AppIdentity.Current;
            var line = $"usage: {app.Name} [--scene NAME] [--store PATH] [--headless] [--frames N] [--fixed-dt S] [--seed N] [--input FILE] " +
                "[--dump PATH] [--log PATH] [--screenshot PATH --screenshot-frame N] [--window WxH] [--autopilot [gun|any]] [--lang CODE] [--uncapped] [--audio-out FILE.wav] | " +
                $"{app.Name} --replay FILE [--headless] ...";
            return app.OwnCommands is { } own ? $"{line} | {app.Name} {own}" : line;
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
            // A second value would silently win over the first; the user meant one of them.
            if (flag.StartsWith("--") && !seen.Add(flag)) throw new FormatException($"{flag} is given twice");
            string Value()
            {
                var v = inline ?? (i + 1 >= args.Count || args[i + 1].StartsWith("--") ? null : args[++i]);
                return string.IsNullOrWhiteSpace(v) ? throw new FormatException($"{flag} needs a value") : v;
            }
            int Whole(int min)
            {
                var v = Value();
                return int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min
                    ? n : throw new FormatException($"{flag} expects a whole number of at least {min}, not \"{v}\"");
            }
            o = flag switch
            {
                "--store" => o with { Store = Value() },
                "--scene" => o with { Scene = Value() },
                "--headless" when inline is null => o with { Headless = true },
                "--frames" => o with { Frames = Whole(0) },
                "--fixed-dt" => o with { FixedDt = Seconds(flag, Value()) },
                "--seed" => o with { Seed = Whole(int.MinValue) },
                "--input" => o with { InputFile = Value() },
                "--dump" => o with { Dump = Value() },
                "--log" => o with { LogFile = Value() },
                "--screenshot" => o with { Screenshot = Value() },
                "--screenshot-frame" => o with { ScreenshotFrame = Whole(1) },
                "--window" => WithWindow(o, flag, Value()),
                "--replay" => o with { Replay = Value() },
                "--autopilot" => o with { Autopilot = inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--") ? args[++i] : "") },
                "--lang" => o with { Language = Value() },
                "--uncapped" when inline is null => o with { Uncapped = true },
                "--audio-out" => o with { AudioOut = Value() },
                _ => throw new FormatException($"unknown option \"{args[i]}\""),
            };
        }
        if (o.Screenshot is not null && o.ScreenshotFrame is null) o = o with { ScreenshotFrame = 1 };
        if (o.ScreenshotFrame is not null && o.Screenshot is null) throw new FormatException("--screenshot-frame needs --screenshot PATH");
        // A replay brings its own start, input, frame times, window size and a copy of its store.
        if (o.Replay is not null && Array.Find(ReplayOwns, f => seen.Contains(f)) is { } clash)
            throw new FormatException($"--replay plays what was recorded; drop {clash}");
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

    private static float Seconds(string flag, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0f && s <= 1f
            ? s : throw new FormatException($"{flag} expects seconds between 0 and 1, not \"{v}\"");

    private static HostOptions WithWindow(HostOptions o, string flag, string v)
    {
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 320 && h >= 200 && w <= 16384 && h <= 16384)
            return o with { WindowWidth = w, WindowHeight = h, WindowSizeGiven = true };
        throw new FormatException($"{flag} expects WIDTHxHEIGHT of at least 320x200, not \"{v}\"");
    }
}
