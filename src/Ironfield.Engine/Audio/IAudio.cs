using System.Numerics;

namespace Ironfield.Engine.Audio;

/// <summary>Sound output: clips heard from the main camera, flat clips, and loops that follow what makes them.</summary>
public interface IAudio
{
    /// <summary>Plays the clip once as if from <paramref name="position"/>, louder and panned as it nears the main camera.</summary>
    void PlayAt(SoundClip clip, Vector3 position);

    /// <summary>Plays the clip once, unplaced: a click of the menus, a sting of the music.</summary>
    void Play(SoundClip clip, float volume = 1f, SoundBus bus = SoundBus.Effects);

    /// <summary>Starts the clip looping, silent until its volume is set; it follows its loop's settings each frame until stopped.</summary>
    SoundLoop Loop(SoundClip clip, SoundBus bus = SoundBus.Effects);
}
