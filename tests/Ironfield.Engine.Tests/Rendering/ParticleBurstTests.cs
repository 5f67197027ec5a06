/*
 * Follows the bits of a particle burst from launch to their return to the shared pool, including
 * when the effect or its scene goes away first. Effect creates a burst, the host advances it, Bits
 * lists what is being drawn and Spare counts what the pool holds. The test framework makes a new
 * instance for each test, so every test begins with its own runtime and an empty pool.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Rendering;

public sealed class ParticleBurstTests : IDisposable
{
    /// <summary>
    /// Away from the origin, so bits that wrongly started at (0, 0, 0) would be about 5 units off
    /// and fail the distance check on reuse.
    /// </summary>
    private static readonly Vector3 Spot = new(3, 1, 4);
    private readonly Runtime _runtime = new(new RuntimeOptions { Seed = 3 });
    private readonly HeadlessHost _host;

    public ParticleBurstTests() => _host = new HeadlessHost(_runtime);

    public void Dispose() => _runtime.Dispose();

    private SceneObject Effect(int count = 6)
    {
        var o = _runtime.CreateObject("Effect");
        o.Position = Spot;
        var burst = o.Add<ParticleBurst>();
        burst.Count = count;
        burst.Lifetime = 0.5f;
        burst.EndColor = new Rgba(0, 0, 0, 0);
        return o;
    }

    /// <summary>The bits on show.</summary>
    private List<SceneObject> Bits() =>
        RenderWorld.Of(_runtime).Shapes.Select(s => s.Owner).Where(o => o.Name == "Particle").ToList();

    /// <summary>Clouds of bits on the pool's shelf.</summary>
    private int Spare => ObjectPool.Of(_runtime).Spare("Particles");

    [Fact]
    public void BitsFlyOutFadeAndAreLentToTheNextBurstOnceOver()
    {
        Effect();
        _host.Run(10);
        var bits = Bits();
        Assert.Equal(6, bits.Count);
        Assert.All(bits, b => Assert.True(Vector3.Distance(b.Position, Spot) > 0.2f, $"a bit at {b.Position}"));
        Assert.All(bits, b => Assert.InRange(b.Get<ShapeRenderer>()!.Color.A, 0.3f, 0.9f));

        // Together with the ten frames already run, this outlasts the lifetime of 0.5 s.
        _host.RunSeconds(0.4);
        Assert.Empty(Bits());
        // The pool counts whole clouds, so six bits come back as one.
        Assert.Equal(1, Spare);
        Assert.All(bits, b => Assert.Null(b.Scene));
        Assert.Empty(_runtime.FindAll<ShapeRenderer>());

        // The next burst takes the same objects, fresh from its own start.
        Effect(count: 4);
        _host.Run(1);
        var again = Bits();
        Assert.Equal(4, again.Count);
        // Four bits are needed, but the whole cloud of six is taken, which leaves the shelf empty.
        Assert.Equal(0, Spare);
        Assert.All(again, b => Assert.Contains(b, bits));
        Assert.All(again, b =>
        {
            Assert.True(Vector3.Distance(b.Position, Spot) < 0.5f, $"a bit at {b.Position}");
            Assert.True(b.LocalScale.X > 0.9f, $"a bit scaled {b.LocalScale}");
            Assert.True(b.Get<ShapeRenderer>()!.Color.A > 0.9f);
        });
    }

    [Fact]
    public void AnEffectDestroyedMidBurstLeavesItsBitsToThePool()
    {
        var effect = Effect();
        _host.Run(3);
        // Collected before the effect is destroyed, since afterwards Bits finds nothing on show.
        var bits = Bits();

        _runtime.DestroyNow(effect);

        Assert.Empty(Bits());
        // The bits must outlive their effect, or the pool would lend out destroyed objects.
        Assert.All(bits, b => Assert.False(b.IsDestroyed));
        Assert.Equal(1, Spare);
    }

    [Fact]
    public void AfterTheirSceneIsUnloadedMidBurstABurstStillGetsLiveBits()
    {
        Effect();
        _host.Run(3);
        var unloaded = Bits();

        // Unloads the scene while the bits are still in flight, before they could return to the
        // pool.
        _runtime.Scenes.UnloadNow(_runtime.Scenes.ActiveScene!);
        Effect();
        _host.Run(1);

        var bits = Bits();
        Assert.Equal(6, bits.Count);
        Assert.All(bits, b => Assert.False(b.IsDestroyed));
        // None of the earlier bits may be lent again; the burst has to get new ones.
        Assert.All(unloaded, b => Assert.DoesNotContain(b, bits));
    }
}
