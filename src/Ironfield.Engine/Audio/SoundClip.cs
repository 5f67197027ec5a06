namespace Ironfield.Engine.Audio;

/// <summary>A mono sound, as samples from -1 to 1, named in content.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, int sampleRate, float[] samples, SoundRank rank = SoundRank.Vital)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        Rank = rank;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>Whether it gives way when many sound at once.</summary>
    public SoundRank Rank { get; }

    /// <summary>The same samples under another rank.</summary>
    public SoundClip Ranked(SoundRank rank) => new(Name, SampleRate, Samples, rank);

    /// <summary>The clip as a 16-bit mono WAV file, the form a sound device loads.</summary>
    public byte[] ToWav()
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        int bytes = Samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var s in Samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
        w.Flush();
        return m.ToArray();
    }

    public override string ToString() => Name;
}
