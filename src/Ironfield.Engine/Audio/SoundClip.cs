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

    public override string ToString() => Name;
}
