using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Scenes;

namespace Ironfield.Game.Tank;

/// <summary>A missile's bang on the ground. It leaves the missile alone: the missile ends with its lifetime.</summary>
public sealed class Missile_Effect : Behaviour
{
    public const float EffectLifetime = 1f;

    public Template? effectPrefab;

    protected override void ContactBegan(Contact contact)
    {
        if (contact.OtherObject.Name != "Plane") return;
        if (effectPrefab is not null) Destroy(Spawn(effectPrefab, Self.Position, Quaternion.Identity), EffectLifetime);
        Log("HITTTTTTTTTT");
    }
}
