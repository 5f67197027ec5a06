/*
 * Ties one looping whistle to a falling object: Started opens the loop, Step re-aims it from the
 * height still left, and a contact, deactivation or destruction stops it. A null _loop means
 * silent, so Follow and Silence may run at any time or twice over.
 */
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Game.Sound;

/// <summary>A missile's whistle as it falls, dropping in pitch as it nears the ground, silent once it strikes.</summary>
public sealed class MissileSound : Behaviour
{
    public SoundClip? whistle;
    public float volume = 0.15f;

    private SoundLoop? _loop;
    private float _startHeight;

    protected override void Started()
    {
        if (whistle is null) return;
        // At least 1, so Follow never divides by zero.
        _startHeight = MathF.Max(1f, Self.Position.Y);
        _loop = Runtime.Service<IAudio>().Loop(whistle);
        Follow();
    }

    protected override void Step() => Follow();

    protected override void ContactBegan(Contact contact)
    {
        if (contact.OtherObject.Name == "Plane") Silence();
    }

    protected override void Deactivated() => Silence();

    protected override void Destroyed() => Silence();

    private void Follow()
    {
        if (_loop is null) return;
        // Half the height left gives 0.5: pitch 1.075 and 0.7 of the set volume.
        float fallen = 1f - Math.Clamp(Self.Position.Y / _startHeight, 0f, 1f);
        _loop.At = Self.Position;
        _loop.Pitch = 1.3f - 0.45f * fallen;
        _loop.Volume = volume * (0.4f + 0.6f * fallen);
    }

    private void Silence()
    {
        _loop?.Stop();
        _loop = null;
    }
}
