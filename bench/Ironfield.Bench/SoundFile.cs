using System.Globalization;
using System.Text.RegularExpressions;

namespace Ironfield.Bench;

/// <summary>A recording read for checking: its samples as one channel, and the sounds a run's log says it started.</summary>
public sealed partial class SoundFile
{
    private SoundFile(float[] mono, int rate)
    {
        Mono = mono;
        Rate = rate;
    }

    /// <summary>Left and right averaged, from -1 to 1.</summary>
    public float[] Mono { get; }
    public int Rate { get; }

    public double Seconds => Mono.Length / (double)Rate;

    /// <summary>
    /// A 16-bit PCM WAV, mono or stereo, walked chunk by chunk; a data chunk whose size was never written
    /// (a recorder that was stopped) runs to the end of the file.
    /// </summary>
    public static SoundFile Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new FormatException($"{path}: not a WAV file");
        int channels = 0, rate = 0, bits = 0;
        for (int at = 12; at + 8 <= bytes.Length;)
        {
            var id = bytes.AsSpan(at, 4);
            long size = BitConverter.ToUInt32(bytes, at + 4);
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                channels = BitConverter.ToInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToInt16(bytes, body + 14);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bits != 16 || channels is not (1 or 2)) throw new FormatException($"{path}: {bits}-bit {channels}-channel; 16-bit mono or stereo wanted");
                long end = size == 0 || body + size > bytes.Length ? bytes.Length : body + size;
                int frames = (int)((end - body) / (2 * channels));
                var mono = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    int s = BitConverter.ToInt16(bytes, body + 2 * channels * i);
                    if (channels == 2) s += BitConverter.ToInt16(bytes, body + 4 * i + 2);
                    mono[i] = s / (32767f * channels);
                }
                return new SoundFile(mono, rate);
            }
            at = body + (int)size + (int)(size & 1);
        }
        throw new FormatException($"{path}: no sound data");
    }

    /// <summary>One sound a run started: its clip, where it starts in the file, and the frame that asked for it.</summary>
    public readonly record struct Started(string Clip, double Seconds, int Frame);

    /// <summary>The "audio-out: CLIP at T s (frame N)" lines of a run's log, in order.</summary>
    public static List<Started> StartsIn(IEnumerable<string> log)
    {
        var starts = new List<Started>();
        foreach (var line in log)
        {
            var m = StartLine().Match(line);
            if (m.Success)
                starts.Add(new Started(m.Groups[1].Value, double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)));
        }
        return starts;
    }

    [GeneratedRegex(@"audio-out: (\S+) at ([0-9.]+) s \(frame (\d+)\)")]
    private static partial Regex StartLine();
}
