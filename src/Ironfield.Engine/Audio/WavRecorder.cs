using System.Globalization;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Audio;

/// <summary>
/// Writes the mix to a 16-bit stereo WAV file, each frame's share of samples made as the frame ends, so
/// the same frames give the same file. The header is finished when it closes.
/// </summary>
public sealed class WavRecorder : ISoundOutput
{
    private const int HeaderBytes = 44;
    private readonly Mixer _mixer;
    private readonly Stream _file;
    private readonly bool _leaveOpen;
    // A frame's samples at the longest frame time the clock allows, with room to spare; a longer one is made in parts.
    private readonly float[] _mix = new float[Mixer.Rate / 4 * 2];
    private readonly byte[] _bytes = new byte[Mixer.Rate / 4 * 4];
    private Action? _closing;
    private long _frames;

    public WavRecorder(Mixer mixer, string path)
        : this(mixer, new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), leaveOpen: false) { }

    /// <summary>Writes into a stream that can seek back to its start; it is left open when <paramref name="leaveOpen"/>.</summary>
    public WavRecorder(Mixer mixer, Stream into, bool leaveOpen)
    {
        _mixer = mixer;
        _file = into;
        _leaveOpen = leaveOpen;
        _file.Write(new byte[HeaderBytes]);
    }

    /// <summary>
    /// The runtime's whole mix into the file at <paramref name="path"/>, with a log line for each sound that starts
    /// or ends there, so the file can be checked against the run (or a recording of the device against the file).
    /// </summary>
    public static WavRecorder Record(Runtime runtime, string path)
    {
        var desk = SoundDesk.Of(runtime);
        var recorder = new WavRecorder(desk.Mixer, path);
        desk.Output = recorder;
        var log = runtime.Log;
        desk.Mixer.Started = (clip, at, volume) => log.Write(string.Create(CultureInfo.InvariantCulture,
            $"audio-out: {clip.Name} at {at / (double)Mixer.Rate:0.000} s (frame {runtime.Clock.FrameCount}), volume {volume:0.00}"), LogLevel.Debug);
        desk.Mixer.Ended = (clip, _, to, lastStep) => log.Write(string.Create(CultureInfo.InvariantCulture,
            $"audio-out: {clip.Name} ends at {to / (double)Mixer.Rate:0.000} s (frame {runtime.Clock.FrameCount}), last step {lastStep:0.00000}"), LogLevel.Debug);
        recorder._closing = () => log.Write(string.Create(CultureInfo.InvariantCulture,
            $"audio-out: {recorder.Frames / (double)Mixer.Rate:0.0} s written, the limiter more than 1 dB down for {desk.Mixer.Limited / (double)Mixer.Rate:0.00} s of it"), LogLevel.Debug);
        return recorder;
    }

    /// <summary>Stereo samples made so far, per channel.</summary>
    public long Frames => _frames;

    public void FrameDone(int samples)
    {
        for (int left = samples; left > 0;)
        {
            int frames = Math.Min(left, _mix.Length / 2);
            var mix = _mix.AsSpan(0, frames * 2);
            _mixer.Render(mix);
            for (int i = 0; i < mix.Length; i++)
            {
                short s = (short)MathF.Round(mix[i] * 32767f);
                _bytes[2 * i] = (byte)s;
                _bytes[2 * i + 1] = (byte)(s >> 8);
            }
            _file.Write(_bytes, 0, mix.Length * 2);
            _frames += frames;
            left -= frames;
        }
    }

    public void Dispose()
    {
        _closing?.Invoke();
        _closing = null;
        long data = _frames * 4;
        _file.Position = 0;
        using (var w = new BinaryWriter(_file, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write((int)Math.Min(int.MaxValue, 36 + data));
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)2);
            w.Write(Mixer.Rate);
            w.Write(Mixer.Rate * 4);
            w.Write((short)4);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write((int)Math.Min(int.MaxValue, data));
        }
        _file.Position = _file.Length;
        if (!_leaveOpen) _file.Dispose();
    }

    /// <summary>The left and right channels of a file this writes, as samples from -1 to 1.</summary>
    public static (float[] Left, float[] Right) Read(byte[] wav)
    {
        int frames = (wav.Length - HeaderBytes) / 4;
        var left = new float[frames];
        var right = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            left[i] = BitConverter.ToInt16(wav, HeaderBytes + 4 * i) / 32767f;
            right[i] = BitConverter.ToInt16(wav, HeaderBytes + 4 * i + 2) / 32767f;
        }
        return (left, right);
    }
}
