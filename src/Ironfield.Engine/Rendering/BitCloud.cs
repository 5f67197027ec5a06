using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// The bits of one <see cref="ParticleBurst"/>, lent from the runtime's pool as a whole: the bits are its
/// object's children and keep their speeds here, so a warm burst makes no object and no list.
/// </summary>
internal sealed class BitCloud : Component
{
    internal record struct Bit(SceneObject Object, ShapeRenderer Look, Vector3 Velocity);

    public const string Kind = "Particles";
    public static readonly Action<SceneObject> Furnish = o => o.Add<BitCloud>();

    private readonly List<Bit> _bits = new();

    /// <summary>Bits in use; those beyond are switched off.</summary>
    public int Count { get; private set; }

    public Bit this[int index]
    {
        get => _bits[index];
        set => _bits[index] = value;
    }

    /// <summary>Readies <paramref name="count"/> bits at the cloud's centre, making only those it never had.</summary>
    public void Ready(int count, ShapeKind shape, float size, Rgba color)
    {
        while (_bits.Count < count)
        {
            var o = Runtime.CreateObject("Particle", Owner);
            var look = o.Add<ShapeRenderer>();
            look.CastsShadow = false;
            _bits.Add(new Bit(o, look, Vector3.Zero));
        }
        Count = Math.Max(count, 0);
        for (int i = 0; i < _bits.Count; i++)
        {
            var bit = _bits[i];
            bool used = i < Count;
            bit.Object.SetActive(used);
            if (!used) continue;
            bit.Object.LocalPosition = Vector3.Zero;
            bit.Look.Kind = shape;
            bit.Look.Size = new Vector3(size);
            bit.Look.Color = color;
        }
    }
}
