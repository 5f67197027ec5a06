using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Tank;

/// <summary>
/// A streak behind a shell along the way it has come, growing from the muzzle to its full length, so a
/// shell's path reads at a glance.
/// </summary>
public sealed class Tracer : Behaviour
{
    /// <summary>The streak: a shape one unit long along its object's z, stretched and turned here.</summary>
    public SceneObject? trail;
    public float length = 7f;

    private Vector3 _start;

    protected override void Started()
    {
        _start = Self.Position;
        trail?.SetActive(false);
    }

    // After the steps: the shell has moved this frame.
    protected override void AfterStep()
    {
        if (trail is null) return;
        var back = _start - Self.Position;
        float gone = back.Length();
        if (gone < 0.2f) return;
        float shown = MathF.Min(gone, length);
        var along = back / gone;
        trail.SetActive(true);
        trail.Position = Self.Position + along * (shown / 2f);
        trail.Rotation = Angles.LookRotation(-along);
        trail.LocalScale = new Vector3(1f, 1f, shown);
    }
}
