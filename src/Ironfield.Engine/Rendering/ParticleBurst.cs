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
    public float Gravity = 9f;
    public float Lifetime = 0.6f;
    public float Size = 0.3f;
    public ShapeKind Shape = ShapeKind.Sphere;
    public Rgba StartColor = new(1f, 0.85f, 0.4f);
    public Rgba EndColor = new(0.35f, 0.3f, 0.3f, 0f);

    private readonly List<(SceneObject Bit, ShapeRenderer Look, Vector3 Velocity)> _bits = new();
    private float _age;

    protected internal override void Started()
    {
        for (int i = 0; i < Count; i++)
        {
            var bit = Runtime.CreateObject("Particle", Self);
            var look = bit.Add<ShapeRenderer>();
            look.Kind = Shape;
            look.Size = new Vector3(Size);
            look.Color = StartColor;
            look.CastsShadow = false;
            var around = Runtime.Random.InsideUnitCircle();
            var direction = Vector3.Normalize(new Vector3(around.X, Upward + Runtime.Random.Value() * (1f - Upward) + 0.05f, around.Y));
            _bits.Add((bit, look, direction * Speed * (0.5f + Runtime.Random.Value())));
        }
    }

    protected internal override void Step()
    {
        _age += FrameTime;
        float t = Math.Clamp(_age / Lifetime, 0f, 1f);
        for (int i = 0; i < _bits.Count; i++)
        {
            var (bit, look, velocity) = _bits[i];
            velocity.Y -= Gravity * FrameTime;
            bit.Position += velocity * FrameTime;
            if (bit.Position.Y < 0f) velocity.Y = MathF.Abs(velocity.Y) * 0.3f;
            _bits[i] = (bit, look, velocity);
            look.Color = Rgba.Lerp(StartColor, EndColor, t);
            bit.LocalScale = new Vector3(1f - 0.7f * t);
            if (t >= 1f) bit.SetActive(false);
        }
    }
}
