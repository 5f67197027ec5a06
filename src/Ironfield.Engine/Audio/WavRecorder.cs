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
    // A frame's samples at the longest frame time the clock allows, with room to spare.
    private readonly float[] _mix = new float[Mixer.Rate / 4 * 2];
    private readonly byte[] _bytes = new byte[Mixer.Rate / 4 * 4];
    private double _owed;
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

    /// <summary>Stereo samples made so far, per channel.</summary>
    public long Frames => _frames;

    public void FrameDone(float seconds)
    {
        _owed += seconds * Mixer.Rate;
        int frames = Math.Min((int)_owed, _mix.Length / 2);
        _owed -= frames;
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
    }

    public void Dispose()
    {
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
