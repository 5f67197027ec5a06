using Ironfield.Engine.Core;

namespace Ironfield.Engine.Audio;

/// <summary>Plays its clip once where its object is, when the object first comes to life: the bang of an effect.</summary>
public sealed class OneShotSound : Behaviour
{
    public SoundClip? Clip;

    protected internal override void Started()
    {
        // An effect shown for no time at all (removed at the end of the frame it came in) makes no sound either.
        if (Clip is null || Runtime.Scheduler.GoesThisFrame(Owner)) return;
        Runtime.GetService<IAudio>()?.PlayAt(Clip, Owner.Position);
    }
}
