using Ironfield.Engine.Core;

namespace Ironfield.Engine.Audio;

/// <summary>Plays its clip once where its object is, when the object first comes to life: the bang of an effect.</summary>
public sealed class OneShotSound : Behaviour
{
    public SoundClip? Clip;

    protected internal override void Started()
    {
        if (Clip is not null) Runtime.GetService<IAudio>()?.PlayAt(Clip, Owner.Position);
    }
}
