using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Scenes;
using Ironfield.Game.Cameras;

namespace Ironfield.Game.Tank;

/// <summary>
/// Where a shell ends, something shows: sparks on metal, dust on anything else, and on the ground a scorch
/// that fades. A shell that runs out of time in the air comes down as dust on the ground below, which is
/// where the sight put its mark.
/// </summary>
public sealed class ShellImpact : Behaviour
{
    public Template? dustPrefab;
    public Template? sparkPrefab;
    public Template? markPrefab;

    public const float EffectTime = 1.2f;
    public const float MarkTime = 4f;
    /// <summary>How far past where a shell was last seen what it struck may lie: it can be gone within a step.</summary>
    public const float StrikeReach = 0.3f;

    private Vector3 _start;
    private bool _struck;

    protected override void Started() => _start = Self.Position;

    protected override void ContactBegan(Contact contact)
    {
        if (_struck || SightLine.IsProjectile(contact.Other.Tag)) return;
        _struck = true;
        Show(contact.Point, ImpactSurface.Of(contact.OtherObject));
    }

    protected override void Destroyed()
    {
        // A scene going takes its shells with it; that is no landing.
        if (_struck || Self.Scene is not { } scene || !Runtime.Scenes.Loaded.Contains(scene)) return;
        var at = Self.Position;
        // Shells fly straight: the first solid thing on the way they came is what stopped one, even one that
        // went a little way into it before it was taken away.
        var way = at - _start;
        float gone = way.Length();
        if (gone > 1e-3f && SightLine.First(Runtime.Physics, _start, way / gone, gone + StrikeReach, null, out var hit))
            Show(hit.Point, ImpactSurface.Of(hit.Object));
        else
            Show(at with { Y = 0f }, Surface.Ground);
    }

    private void Show(Vector3 at, Surface surface)
    {
        var effect = surface == Surface.Metal ? sparkPrefab : dustPrefab;
        if (effect is not null) Destroy(Spawn(effect, at, Quaternion.Identity), EffectTime);
        if (surface != Surface.Metal && at.Y < 0.3f && markPrefab is not null)
            Destroy(Spawn(markPrefab, at with { Y = 0f }, Quaternion.Identity), MarkTime);
    }
}
