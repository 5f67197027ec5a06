using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Scenes;

namespace Ironfield.Game.Tank;

/// <summary>A repair pickup: the tank's touch gives points back, once.</summary>
public sealed class HPItem : Behaviour
{
    public Template? effectPrefab;
    public SoundClip? getSound;
    private TankHealth? th;
    public int reward = 3;

    protected override void TriggerEntered(Collider other)
    {
        if (other.Tag != "Player") return;
        th = Find("Tank")!.Get<TankHealth>()!;
        th.AddHP(reward);
        Destroy(Self);
        if (effectPrefab is not null) Destroy(Spawn(effectPrefab, Self.Position, Quaternion.Identity), 0.5f);
        // Heard at the camera, however far the tank is from it.
        if (getSound is not null && Camera.Main(Runtime) is { } eye)
            Runtime.Service<IAudio>().PlayAt(getSound, eye.Owner.Position);
    }
}
