using System.Numerics;

namespace Ironfield.Engine.Audio;

/// <summary>
/// A clip that plays round and round while its maker wants it: the maker sets how loud, how high and where
/// each frame, and the mix glides there, so a loop never jumps. Stopping fades it out.
/// </summary>
public sealed class SoundLoop
{
    internal SoundLoop(SoundClip clip, SoundBus bus)
    {
        Clip = clip;
        Bus = bus;
    }

    public SoundClip Clip { get; }
    public SoundBus Bus { get; }

    // The desk's bookkeeping: the mixer's voice while it has one, and this frame's placed volume and pan.
    internal int Voice;
    internal float Heard;
    internal float Pan;

    /// <summary>0 (silent) to 1 and a little over; before the place's own fall-off.</summary>
    public float Volume { get; set; }

    /// <summary>Playback speed: 1 as made, 2 an octave up.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Where it sounds from, or null for a sound that is everywhere (music, wind).</summary>
    public Vector3? At { get; set; }

    public bool Stopped { get; private set; }

    public void Stop() => Stopped = true;
}
