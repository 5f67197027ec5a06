using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// A short burst of glowing bits thrown out from its object when it starts, falling, shrinking and fading.
/// Effects (hits, explosions, pickups) are templates carrying one or more of these.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    public int Count = 14;
    public float Speed = 5f;
    /// <summary>How far the throw leans upwards: 0 all round, 1 straight up.</summary>
    public float Upward = 0.5f;
    /// <summary>How far the throw leans along the object's forward direction: 0 not at all, 1 straight along it (a muzzle's blast).</summary>
    public float Forward;
    public float Gravity = 9f;
    public float Lifetime = 0.6f;
    public float Size = 0.3f;
    public ShapeKind Shape = ShapeKind.Sphere;
    public Rgba StartColor = new(1f, 0.85f, 0.4f);
    public Rgba EndColor = new(0.35f, 0.3f, 0.3f, 0f);
    /// <summary>How hard the burst shakes a view that sees it from close by (see <see cref="ViewShake"/>); 0 not at all.</summary>
    public float Shake;

    // The bits are borrowed as one cloud, a root of the effect's scene and never a child of the effect, so
    // the effect's destruction cannot take them with it: the cloud goes back when the burst ends or its object goes.
    private BitCloud? _cloud;
    private Vector3 _scale;
    private float _age;

    protected internal override void Started()
    {
        var cloudObject = ObjectPool.Of(Runtime).Borrow(BitCloud.Kind, Self.Scene!, BitCloud.Furnish);
        cloudObject.LocalPosition = Self.Position;
        _scale = Self.LossyScale;
        var cloud = cloudObject.Get<BitCloud>()!;
        cloud.Ready(Count, Shape, Size, StartColor);
        var ahead = Self.Forward;
        for (int i = 0; i < cloud.Count; i++)
        {
            var around = Runtime.Random.InsideUnitCircle();
            var direction = Vector3.Normalize(new Vector3(around.X, Upward + Runtime.Random.Value() * (1f - Upward) + 0.05f, around.Y));
            if (Forward > 0f) direction = Vector3.Normalize(Vector3.Lerp(direction, ahead, Forward));
            var bit = cloud[i];
            bit.Object.LocalScale = _scale;
            cloud[i] = bit with { Velocity = direction * Speed * (0.5f + Runtime.Random.Value()) };
        }
        cloudObject.SetActive(true);
        _cloud = cloud;
        if (Shake > 0f) ViewShake.Of(Runtime).KickAt(Self.Position, Shake, Camera.Main(Runtime));
    }

    protected internal override void Step()
    {
        if (_cloud is not { } cloud) return;
        _age += FrameTime;
        float t = Math.Clamp(_age / Lifetime, 0f, 1f);
        if (t >= 1f)
        {
            GiveBackBits();
            return;
        }
        var color = Rgba.Lerp(StartColor, EndColor, t);
        var scale = _scale * (1f - 0.7f * t);
        // The cloud stands unturned and unscaled where the burst began: a bit's place in it is its offset in the world.
        float ground = -cloud.Owner.LocalPosition.Y;
        for (int i = 0; i < cloud.Count; i++)
        {
            var (bit, look, velocity) = cloud[i];
            velocity.Y -= Gravity * FrameTime;
            var position = bit.LocalPosition + velocity * FrameTime;
            if (position.Y < ground) velocity.Y = MathF.Abs(velocity.Y) * 0.3f;
            bit.LocalPosition = position;
            cloud[i] = new BitCloud.Bit(bit, look, velocity);
            look.Color = color;
            bit.LocalScale = scale;
        }
    }

    protected internal override void Deactivated() => GiveBackBits();

    private void GiveBackBits()
    {
        if (_cloud is null) return;
        ObjectPool.Of(Runtime).GiveBack(BitCloud.Kind, _cloud.Owner);
        _cloud = null;
    }
}
