using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>A flash: its object's shape swells to <see cref="Grow"/> times its size and fades out within <see cref="Lifetime"/>.</summary>
public sealed class Flare : Behaviour
{
    public float Lifetime = 0.08f;
    public float Grow = 2f;

    private ShapeRenderer? _shape;
    private Vector3 _scale;
    private Rgba _color;
    private float _age;

    protected internal override void Started()
    {
        _shape = Self.Get<ShapeRenderer>();
        _scale = Self.LocalScale;
        if (_shape is not null) _color = _shape.Color;
    }

    protected internal override void Step()
    {
        if (_shape is null || _age > Lifetime) return;
        _age += FrameTime;
        float t = Math.Clamp(_age / Lifetime, 0f, 1f);
        Self.LocalScale = _scale * (1f + (Grow - 1f) * t);
        _shape.Color = _color.WithAlpha(_color.A * MathF.Pow(1f - t, 1.5f));
    }
}
