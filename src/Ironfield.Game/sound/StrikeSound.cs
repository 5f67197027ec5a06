using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Game.Tank;

namespace Ironfield.Game.Sound;

/// <summary>
/// A hit effect's bang, sounding as what was hit is made: a hull rings, a building cracks. The effect is
/// shown where the target stands, so what is struck is the first solid thing straight down from above it.
/// </summary>
public sealed class StrikeSound : Behaviour
{
    private const float From = 12f;

    protected override void Started()
    {
        // An effect shown for no time at all (removed at the end of the frame it came in) makes no sound either.
        if (Runtime.Scheduler.GoesThisFrame(Owner)) return;
        var at = Self.Position;
        var surface = Runtime.Physics.Raycast(at + Vector3.UnitY * From, -Vector3.UnitY, out var hit, From + 0.5f)
            ? ImpactSurface.Of(hit.Object)
            : Surface.Metal;
        Runtime.Service<IAudio>().PlayAt(Runtime.Content.Load<SoundClip>(ImpactSound.ClipName(surface)), at);
    }
}
