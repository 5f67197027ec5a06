using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Game.Tank;

namespace Ironfield.Game.Sound;

/// <summary>A shell's strike on whatever solid it meets first, sounding as that thing is made.</summary>
public sealed class ImpactSound : Behaviour
{
    private bool _struck;

    public static string ClipName(Surface surface) => "impact_" + surface.ToString().ToLowerInvariant();

    protected override void ContactBegan(Contact contact)
    {
        if (_struck) return;
        _struck = true;
        var clip = Runtime.Content.Load<SoundClip>(ClipName(ImpactSurface.Of(contact.OtherObject)));
        Runtime.Service<IAudio>().PlayAt(clip, contact.Point);
    }
}
