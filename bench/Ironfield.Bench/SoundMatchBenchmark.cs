using System.Globalization;

namespace Ironfield.Bench;

/// <summary>
/// A recording of the sound device set against the headless render of the same run: onsets found in both,
/// lined up by the one offset that pairs the most, and the share that then fall within a frame of each
/// other, overall and ten seconds at a time (where a clock that wanders shows). With the render's log, only
/// the onsets of the events it logged are set against the device's. Without a device recording, how many
/// of the logged starts stand out of the render in their own frame.
/// </summary>
public sealed class SoundMatchBenchmark : IBenchmark
{
    public string Name => "sound-match";

    public int Run(string[] args)
    {
        string? render = null, device = null, log = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--render": render = args[i + 1]; break;
                case "--device": device = args[i + 1]; break;
                case "--log": log = args[i + 1]; break;
                default:
                    Console.Error.WriteLine($"sound-match: unknown option {args[i]}");
                    return 2;
            }
        }
        if (render is null || (device is null && log is null))
        {
            Console.Error.WriteLine("usage: sound-match --render HEADLESS.wav [--log HEADLESS.log] [--device RECORDED.wav]");
            return 2;
        }
        var heard = SoundFile.Read(render);
        var renderOnsets = SoundOnsets.Find(heard);
        Print("render_seconds", heard.Seconds);
        Print("render_onsets", renderOnsets.Count);
        var starts = log is null ? [] : SoundFile.StartsIn(File.ReadLines(log)).Where(s => !Looped(s.Clip)).ToList();
        if (device is null)
        {
            var own = SoundOnsets.Align(starts.Select(s => s.Seconds).ToList(), renderOnsets, 0, 0);
            Print("logged_starts", starts.Count);
            Print("logged_starts_with_an_onset_in_their_frame", own.Within);
            return 0;
        }
        var recorded = SoundFile.Read(device);
        var deviceOnsets = SoundOnsets.Find(recorded);
        Print("device_seconds", recorded.Seconds);
        Print("device_onsets", deviceOnsets.Count);
        Print("device_gaps_over_5_ms", Gaps(recorded));
        // With the log, the events: the render's onsets that a logged start explains. The music's beats come and
        // go with no event, and a device that moves the frames' sound once moves them against the music.
        var reference = starts.Count == 0 ? renderOnsets : Explained(renderOnsets, starts);
        if (starts.Count > 0) Print("event_onsets_in_render", reference.Count);
        var match = SoundOnsets.Align(reference, deviceOnsets, -5, recorded.Seconds);
        Print("offset_s", match.Offset);
        Print("within_one_frame", match.Within);
        Print("share_within_one_frame", match.Share);
        var errors = match.Pairs.Select(p => Math.Abs(p.Error) * 1000).Order().ToList();
        if (errors.Count > 0)
        {
            Print("median_error_ms", errors[errors.Count / 2]);
            Print("p95_error_ms", errors[(int)(errors.Count * 0.95)]);
        }
        if (starts.Count > 0)
            Print("all_onsets_share_at_that_offset", SoundOnsets.Align(renderOnsets, deviceOnsets, match.Offset, match.Offset).Share);
        // Ten seconds at a time: how many pair at the one offset, and at the window's own (where a gap in the
        // device's output or a move of the frames' sound has stepped the offset since).
        int ownWithin = 0;
        for (double from = 0; from < heard.Seconds; from += 10)
        {
            var inWindow = reference.Where(t => t >= from && t < from + 10).ToList();
            var paired = match.Pairs.Where(p => p.At >= from && p.At < from + 10).Select(p => p.Error * 1000).Order().ToList();
            if (inWindow.Count == 0) continue;
            var own = SoundOnsets.Align(inWindow, deviceOnsets, match.Offset - 0.5, match.Offset + 0.5);
            ownWithin += own.Within;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window {from,3:0}-{from + 10,3:0} s: {paired.Count}/{inWindow.Count} within a frame, median error {(paired.Count > 0 ? paired[paired.Count / 2] : double.NaN):0.0} ms; " +
                $"at its own offset ({(own.Offset - match.Offset) * 1000:+0;-0;0} ms) {own.Within}/{inWindow.Count}"));
        }
        Print("share_within_one_frame_each_window_at_its_own_offset", reference.Count == 0 ? 0 : ownWithin / (double)reference.Count);
        return 0;
    }

    // Silence inside a recording of music and wind is the device running dry: each stretch moves what follows.
    private static int Gaps(SoundFile file)
    {
        int gaps = 0, quiet = 0, least = file.Rate / 200;
        bool begun = false;
        foreach (var x in file.Mono)
        {
            bool silent = MathF.Abs(x) < 2f / 32767f;
            begun |= !silent;
            if (!begun) continue;
            if (silent) quiet++;
            else
            {
                if (quiet > least) gaps++;
                quiet = 0;
            }
        }
        return gaps;
    }

    // An onset a start explains begins within a frame after it (or just before, where the start's block began).
    private static List<double> Explained(List<double> onsets, List<SoundFile.Started> starts) =>
        onsets.Where(t => starts.Any(s => t >= s.Seconds - 0.002 && t <= s.Seconds + SoundOnsets.Frame)).ToList();

    // Loops start once and sound on; only what starts with a sound of its own has an onset to find.
    private static bool Looped(string clip) =>
        clip.StartsWith("music", StringComparison.Ordinal) || clip is "engine_idle" or "engine_load" or "tracks" or "turret" or "wind"
            or "enemy_engine" or "enemy_tracks" or "missile_whistle";

    private static void Print(string name, double value) =>
        Console.WriteLine($"{name}: {value.ToString("0.###", CultureInfo.InvariantCulture)}");
}
