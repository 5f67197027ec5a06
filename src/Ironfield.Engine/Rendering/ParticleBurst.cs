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

    private const string BitKind = "Particle";
    private static readonly Action<SceneObject> FurnishBit = bit => bit.Add<ShapeRenderer>().CastsShadow = false;

    // Bits are borrowed from the runtime's pool as roots of the effect's scene, never its children, so the
    // effect's destruction cannot take them with it: they go back when the burst ends or its object goes.
    private readonly List<(SceneObject Bit, ShapeRenderer Look, Vector3 Velocity)> _bits = new();
    private Vector3 _scale;
    private float _age;

    protected internal override void Started()
    {
        var scene = Self.Scene!;
        var pool = ObjectPool.Of(Runtime);
        var origin = Self.Position;
        _scale = Self.LossyScale;
        for (int i = 0; i < Count; i++)
        {
            var bit = pool.Borrow(BitKind, scene, FurnishBit);
            bit.LocalPosition = origin;
            bit.LocalScale = _scale;
            var look = bit.Get<ShapeRenderer>()!;
            look.Kind = Shape;
            look.Size = new Vector3(Size);
            look.Color = StartColor;
            bit.SetActive(true);
            var around = Runtime.Random.InsideUnitCircle();
            var direction = Vector3.Normalize(new Vector3(around.X, Upward + Runtime.Random.Value() * (1f - Upward) + 0.05f, around.Y));
            _bits.Add((bit, look, direction * Speed * (0.5f + Runtime.Random.Value())));
        }
    }

    protected internal override void Step()
    {
        if (_bits.Count == 0) return;
        _age += FrameTime;
        float t = Math.Clamp(_age / Lifetime, 0f, 1f);
        if (t >= 1f)
        {
            GiveBackBits();
            return;
        }
        var color = Rgba.Lerp(StartColor, EndColor, t);
        var scale = _scale * (1f - 0.7f * t);
        for (int i = 0; i < _bits.Count; i++)
        {
            var (bit, look, velocity) = _bits[i];
            velocity.Y -= Gravity * FrameTime;
            var position = bit.LocalPosition + velocity * FrameTime;
            if (position.Y < 0f) velocity.Y = MathF.Abs(velocity.Y) * 0.3f;
            bit.LocalPosition = position;
            _bits[i] = (bit, look, velocity);
            look.Color = color;
            bit.LocalScale = scale;
        }
    }

    protected internal override void Deactivated() => GiveBackBits();

    private void GiveBackBits()
    {
        var pool = ObjectPool.Of(Runtime);
        foreach (var (bit, _, _) in _bits) pool.GiveBack(BitKind, bit);
        _bits.Clear();
    }
}
