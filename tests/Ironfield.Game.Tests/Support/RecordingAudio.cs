using System.Numerics;
using Ironfield.Engine.Audio;

namespace Ironfield.Game.Tests.Support;

/// <summary>Audio that plays nothing and remembers what it was asked to play, and where.</summary>
public sealed class RecordingAudio : IAudio
{
    public List<(string Clip, Vector3 At)> Played { get; } = new();

    public void PlayAt(SoundClip clip, Vector3 position) => Played.Add((clip.Name, position));

    public void Play(SoundClip clip, float volume = 1f, SoundBus bus = SoundBus.Effects) => Played.Add((clip.Name, Vector3.Zero));

    public SoundLoop Loop(SoundClip clip, SoundBus bus = SoundBus.Effects) => SoundDesk.Unheard(clip, bus);

    public int Count(string clip) => Played.Count(p => p.Clip == clip);
}
