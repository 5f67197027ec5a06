using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Audio;

/// <summary>Where the mix goes after each frame: the sound device, a file, or nowhere.</summary>
public interface ISoundOutput : IDisposable
{
    /// <summary>The frame's commands have been published; a file makes the frame's <paramref name="samples"/> now.</summary>
    void FrameDone(int samples);
}

/// <summary>
/// The runtime's audio on the frame loop: what the game asks to play becomes commands to the mixer,
/// each placed by where it sounds from relative to the main camera, and at the end of each frame the
/// live loops' settings and the volumes follow. One mixer makes every sample, for the device and for
/// a file alike, so what a file holds is what a player hears.
/// </summary>
public sealed class SoundDesk : IAudio
{
    /// <summary>Within this distance a sound is at full volume; beyond it, it falls off until <see cref="HearingRange"/>.</summary>
    public const float NearDistance = 16f;
    public const float HearingRange = 150f;
    private const float FadeRange = 30f;
    private const float PanWidth = 0.8f;
    private const int AmbientVoices = 6;
    private const float AmbientFloor = 0.003f;

    private readonly Runtime _runtime;
    private readonly CommandHandoff _commands = new();
    private readonly List<SoundLoop> _loops = new();
    private int _nextVoice;
    // The frame loop's own count of samples: each frame's sound begins where the last one's ended.
    private double _owed;
    private long _made;

    private SoundDesk(Runtime runtime)
    {
        _runtime = runtime;
        Mixer = new Mixer(_commands);
    }

    /// <summary>The runtime's desk, made the runtime's audio the first time it is asked for, unless another audio was set first.</summary>
    public static SoundDesk Of(Runtime runtime)
    {
        if (runtime.GetService<SoundDesk>() is { } desk) return desk;
        desk = new SoundDesk(runtime);
        runtime.SetService(desk);
        if (runtime.GetService<IAudio>() is null) runtime.SetService<IAudio>(desk);
        return desk;
    }

    public Mixer Mixer { get; }

    /// <summary>Where the mix goes; null makes no samples at all.</summary>
    public ISoundOutput? Output { get; set; }

    /// <summary>Loops started and not yet stopped.</summary>
    public int LiveLoops => _loops.Count;

    public void PlayAt(SoundClip clip, Vector3 position)
    {
        var (gain, pan) = Place(position);
        if (gain <= 0f) return;
        _commands.Add(new SoundCommand { Kind = CommandKind.Play, Voice = ++_nextVoice, Clip = clip, Volume = gain, Pitch = 1f, Pan = pan });
    }

    public void Play(SoundClip clip, float volume = 1f, SoundBus bus = SoundBus.Effects) =>
        _commands.Add(new SoundCommand { Kind = CommandKind.Play, Voice = ++_nextVoice, Clip = clip, Bus = bus, Volume = volume, Pitch = 1f });

    public SoundLoop Loop(SoundClip clip, SoundBus bus = SoundBus.Effects)
    {
        var loop = new SoundLoop(clip, bus);
        _loops.Add(loop);
        return loop;
    }

    /// <summary>
    /// After the frame: the loops follow their settings, the volumes the player's, and the output takes it all.
    /// Loops placed in the world fall silent while it is held; of the ambient ones only the loudest few are
    /// given voices, so forty far engines cost no more than six.
    /// </summary>
    public void EndFrame(float seconds)
    {
        bool held = _runtime.Hold.IsHeld;
        for (int i = _loops.Count - 1; i >= 0; i--)
        {
            var loop = _loops[i];
            if (loop.Stopped)
            {
                Unvoice(loop);
                _loops.RemoveAt(i);
                continue;
            }
            var (gain, pan) = loop.At is { } at ? Place(at) : (1f, 0f);
            if (held && loop.At is not null) gain = 0f;
            loop.Heard = loop.Volume * gain;
            loop.Pan = pan;
        }
        float quietestVoiced = AmbientThreshold();
        foreach (var loop in _loops)
        {
            bool wanted = loop.Clip.Rank != SoundRank.Ambient || (loop.Heard > AmbientFloor && loop.Heard >= quietestVoiced);
            if (!wanted)
            {
                Unvoice(loop);
                continue;
            }
            if (loop.Voice == 0)
            {
                loop.Voice = ++_nextVoice;
                _commands.Add(new SoundCommand { Kind = CommandKind.Loop, Voice = loop.Voice, Clip = loop.Clip, Bus = loop.Bus, Volume = 0f, Pitch = loop.Pitch, Pan = loop.Pan });
            }
            _commands.Add(new SoundCommand { Kind = CommandKind.Set, Voice = loop.Voice, Volume = loop.Heard, Pitch = loop.Pitch, Pan = loop.Pan });
        }
        var mix = AudioMix.Of(_runtime);
        _commands.Add(new SoundCommand { Kind = CommandKind.Buses, Effects = mix.Effects, Music = mix.Music * mix.MusicLowered, Master = mix.Master });
        long begins = _made;
        _owed += seconds * Mixer.Rate;
        int samples = (int)_owed;
        _owed -= samples;
        _made += samples;
        if (Output is null)
        {
            _commands.Discard();
            return;
        }
        _commands.Publish(begins);
        Output.FrameDone(samples);
    }

    /// <summary>A loop that no desk plays, for audio that records what it is asked and makes no sound.</summary>
    public static SoundLoop Unheard(SoundClip clip, SoundBus bus) => new(clip, bus);

    private void Unvoice(SoundLoop loop)
    {
        if (loop.Voice == 0) return;
        _commands.Add(new SoundCommand { Kind = CommandKind.Stop, Voice = loop.Voice });
        loop.Voice = 0;
    }

    /// <summary>How loud an ambient loop must be to be among the <see cref="AmbientVoices"/> loudest.</summary>
    private float AmbientThreshold()
    {
        int count = 0;
        foreach (var loop in _loops)
            if (loop.Clip.Rank == SoundRank.Ambient && loop.Heard > AmbientFloor) count++;
        if (count <= AmbientVoices) return 0f;
        // The sixth loudest, found by counting rather than sorting: there are seldom many.
        float threshold = 0f;
        foreach (var candidate in _loops)
        {
            if (candidate.Clip.Rank != SoundRank.Ambient) continue;
            int louder = 0;
            foreach (var other in _loops)
                if (other.Clip.Rank == SoundRank.Ambient && other.Heard > candidate.Heard) louder++;
            if (louder < AmbientVoices) threshold = threshold == 0f ? candidate.Heard : MathF.Min(threshold, candidate.Heard);
        }
        return threshold;
    }

    /// <summary>How loud and how far to the side a sound at <paramref name="position"/> is for the main camera.</summary>
    private (float Gain, float Pan) Place(Vector3 position)
    {
        if (Camera.Main(_runtime) is not { } listener) return (1f, 0f);
        var offset = position - listener.Owner.Position;
        float distance = offset.Length();
        if (distance >= HearingRange) return (0f, 0f);
        float gain = distance <= NearDistance ? 1f : NearDistance / (NearDistance + (distance - NearDistance) * 0.8f);
        if (distance > HearingRange - FadeRange) gain *= (HearingRange - distance) / FadeRange;
        float pan = distance > 1e-3f ? PanWidth * Vector3.Dot(offset / distance, listener.Owner.Right) : 0f;
        // A sound right beside the camera is heard from both sides.
        pan *= MathF.Min(1f, distance / 4f);
        return (gain, pan);
    }
}
