using System.Numerics;

namespace Ironfield.Engine.Audio;

/// <summary>Sound output: one-shot clips heard from the main camera.</summary>
public interface IAudio
{
    /// <summary>Plays the clip once as if from <paramref name="position"/>, louder and panned as it nears the main camera.</summary>
    void PlayAt(SoundClip clip, Vector3 position);
}

/// <summary>Audio of a host with no sound: plays nothing.</summary>
public sealed class SilentAudio : IAudio
{
    public void PlayAt(SoundClip clip, Vector3 position) { }
}
