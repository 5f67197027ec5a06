/*
 * Tests how FractureKit takes an object out of play and replaces it with flying pieces that fade
 * and are later used again. Scene builds a stage with a kit and a two-coloured tank, and the tests
 * call Explode on it and look the pieces up by name among the active scene's roots. Time is
 * advanced through the stage, so checks made right after Explode show what happens at once and the
 * later ones what needs frames. MovedOut measures flight by running ten frames itself.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Tests.Physics;

namespace Ironfield.Engine.Tests.Fracture;

public class FractureKitTests
{
    /// <summary>
    /// Hull and turret get different colours, so a piece's colour tells which shape it came from.
    /// </summary>
    private static readonly Rgba Olive = Rgba.Parse("#5b6b3a");
    private static readonly Rgba Grey = Rgba.Parse("#777777");

    /// <summary>A kit, the ground, and an enemy tank of two shapes (hull and turret) with a trigger volume.</summary>
    private static (PhysicsStage Stage, FractureKit Kit, SceneObject Enemy) Scene()
    {
        var stage = new PhysicsStage();
        var kit = stage.Runtime.CreateObject("Explosions").Add<FractureKit>();
        stage.Ground();
        var enemy = stage.Box("Enemy_7", new Vector3(0, 0.5f, 10), new Vector3(2, 1, 3), trigger: true);
        enemy.Tag = "Enemy";
        var hull = enemy.Add<ShapeRenderer>();
        hull.Size = new Vector3(2, 1, 3);
        hull.Color = Olive;
        var turret = stage.Runtime.CreateObject("Turret", enemy);
        turret.LocalPosition = new Vector3(0, 0.75f, 0);
        var top = turret.Add<ShapeRenderer>();
        top.Size = new Vector3(1, 0.5f, 1);
        top.Color = Grey;
        // One frame, so that the kit and the tank have started before a test explodes anything.
        stage.Run(1);
        return (stage, kit, enemy);
    }

    /// <summary>How much farther from <paramref name="centre"/> the pieces are, on average, ten frames on.</summary>
    private static float MovedOut(PhysicsStage stage, IReadOnlyList<SceneObject> pieces, Vector3 centre)
    {
        // Positions are copied out first, since running the stage moves the pieces.
        var before = pieces.ToDictionary(p => p, p => p.Position);
        stage.Run(10);
        // Positive when the pieces moved away from the centre on average; a single piece may still
        // have come closer.
        return pieces.Average(p => Vector3.Distance(p.Position, centre) - Vector3.Distance(before[p], centre));
    }

    /// <summary>
    /// Pieces are named after the exploded object. Spent ones have left the scene and so drop out
    /// of this list without being destroyed.
    /// </summary>
    private static List<SceneObject> Pieces(PhysicsStage stage) =>
        stage.Runtime.Scenes.ActiveScene!.Roots.Where(o => o.Name == "Enemy_7 piece" && !o.IsDestroyed).ToList();

    [Fact]
    public void AnExplodedObjectIsOutOfPlayAtOnce()
    {
        var (stage, kit, enemy) = Scene();
        using var _ = stage;
        // Placed inside the tank's trigger after the stage last ran, so the overlap has not been
        // reported yet. If the tank stayed in play, the next physics step would bring an enter
        // event.
        var shell = stage.Box("Shell", new Vector3(0, 0.5f, 10), new Vector3(0.2f));
        stage.Body(shell, gravity: false);
        var notes = shell.Add<EventNotes>();

        Assert.Same(kit, FractureKit.Find(stage.Runtime));
        kit.Explode(enemy);

        Assert.Empty(stage.Runtime.FindAllWithTag("Enemy"));
        Assert.Null(stage.Runtime.Find("Enemy_7"));
        Assert.False(enemy.IsDestroyed);          // deactivated, not destroyed
        stage.Run(5);
        Assert.DoesNotContain(notes.Lines, l => l.StartsWith("enter"));
    }

    [Fact]
    public void FragmentsTakeTheColoursAndBoundsOfTheShapesAndFlyOutward()
    {
        var (stage, kit, enemy) = Scene();
        using var _ = stage;

        kit.Explode(enemy);
        var pieces = Pieces(stage);

        Assert.InRange(pieces.Count, 3, kit.MaxPieces);
        var colours = pieces.Select(p => p.Get<ShapeRenderer>()!.Color).Distinct().ToList();
        // Sets are compared, so both colours must occur and no third one may.
        Assert.Equal(new HashSet<Rgba> { Olive, Grey }, colours.ToHashSet());
        foreach (var p in pieces)
        {
            Assert.InRange(p.Position.X, -1f, 1f);
            // The limits hold for piece centres. 1.25 is the height of the turret's centre (0.5 +
            // 0.75), while its top lies at 1.5.
            Assert.InRange(p.Position.Y, 0f, 1.25f);
            Assert.InRange(p.Position.Z, 8.5f, 11.5f);
        }

        float outward = MovedOut(stage, pieces, enemy.Position);
        Assert.True(outward > 0.5f, $"pieces moved out {outward} on average");
    }

    [Fact]
    public void FragmentsFadeOutAndAreGoneWithinTheLifetime()
    {
        var (stage, kit, enemy) = Scene();
        using var _ = stage;
        kit.Explode(enemy);
        var piece = Pieces(stage)[0];
        var renderer = piece.Get<ShapeRenderer>()!;

        // The times add up over the test: opaque at 0.9 s, about half faded at 1.5 s, gone at 2.1
        // s.
        stage.Host.RunSeconds(0.9);
        Assert.Equal(1f, renderer.Color.A);
        stage.Host.RunSeconds(0.6);
        Assert.InRange(renderer.Color.A, 0.35f, 0.65f);
        stage.Host.RunSeconds(0.6);
        // Gone from play: switched off and out of every scene, so nothing draws, simulates or finds it.
        Assert.False(piece.Active);
        Assert.Null(piece.Scene);
        Assert.DoesNotContain(renderer, RenderWorld.Of(stage.Runtime).Shapes);
        Assert.Empty(Pieces(stage));
    }

    [Fact]
    public void ALaterExplosionReusesSpentFragmentsAsNewOnes()
    {
        var (stage, kit, enemy) = Scene();
        using var _ = stage;
        var red = Rgba.Parse("#aa2222");
        // Makes a red crate at the given x, far enough from the tank and from the other crate to
        // tell their pieces apart by position.
        SceneObject Crate(string name, float x)
        {
            var crate = stage.Box(name, new Vector3(x, 0.5f, 0), Vector3.One);
            var look = crate.Add<ShapeRenderer>();
            look.Color = red;
            return crate;
        }
        SceneObject[] PiecesOf(string name) =>
            stage.Runtime.Scenes.ActiveScene!.Roots.Where(o => o.Name == name + " piece").ToArray();

        kit.Explode(enemy);
        kit.Explode(Crate("Crate_1", -6));
        var first = Pieces(stage);
        // Two explosions alive at the same time must not share pieces; reuse is for spent ones.
        Assert.Empty(first.Intersect(PiecesOf("Crate_1")));
        // Remembers the objects themselves, because once spent they can no longer be found by name
        // in the scene.
        var spent = first.Concat(PiecesOf("Crate_1")).ToHashSet();
        // Just past the lifetime, so the pieces of both explosions are spent before the next one
        // asks for some.
        stage.Host.RunSeconds(kit.Lifetime + 0.1);

        kit.Explode(Crate("Crate_2", 6));
        var again = PiecesOf("Crate_2");

        // Eight pieces are two along each edge of the crate, and their size of 0.45 is a little
        // under half its edge.
        Assert.Equal(8, again.Length);
        Assert.All(again, p => Assert.Contains(p, spent));
        Assert.All(again, p =>
        {
            // A reused piece carries the marks of its first life: switched off, tumbled, faded,
            // and sized and coloured for another object. Each of these must be set again.
            Assert.True(p.Active);
            Assert.Equal(Quaternion.Identity, p.Rotation);
            Assert.Equal(red, p.Get<ShapeRenderer>()!.Color);
            Assert.Equal(new Vector3(0.45f), p.Get<ShapeRenderer>()!.Size);
            Assert.Equal(new Vector3(0.45f), p.Get<BoxCollider>()!.Size);
            Assert.InRange(p.Position.X, 5.5f, 6.5f);
        });
        // Flying outward from the new centre shows that the motion was renewed too, not just the
        // look.
        float outward = MovedOut(stage, again, new Vector3(6, 0.5f, 0));
        Assert.True(outward > 0.3f, $"pieces moved out {outward} on average");
    }

    [Fact]
    public void AKitThatGoesTakesItsFragmentsOutAtOnce()
    {
        var (stage, kit, enemy) = Scene();
        using var _ = stage;
        kit.Explode(enemy);

        // No frame is run between this and the check, so the kit has to clear its pieces while it
        // is being switched off.
        kit.Owner.SetActive(false);

        Assert.Empty(Pieces(stage));
    }

    [Fact]
    public void ExplodingTwiceOrAnObjectWithoutShapesMakesNoFurtherPieces()
    {
        var (stage, kit, enemy) = Scene();
        using var _ = stage;
        // Has a collider but no ShapeRenderer, so there is nothing to take pieces from.
        var bare = stage.Box("Mine", new Vector3(5, 0, 0), Vector3.One);

        kit.Explode(enemy);
        int count = Pieces(stage).Count;
        // The tank is already switched off by the first explosion, so this second call must leave
        // the number of pieces as it is.
        kit.Explode(enemy);
        kit.Explode(bare);

        Assert.Equal(count, Pieces(stage).Count);
        // Without shapes the object is still taken out of play.
        Assert.False(bare.Active);
    }

    [Fact]
    public void ALargeObjectStaysWithinThePieceBudget()
    {
        var (stage, kit, _) = Scene();
        using var __ = stage;
        var depot = stage.Runtime.CreateObject("Depot");
        // Far larger than the tank, so the number of pieces has to be held down by the kit's limit
        // and cannot simply grow with the size.
        depot.Add<ShapeRenderer>().Size = new Vector3(20, 8, 20);

        kit.Explode(depot);

        int pieces = stage.Runtime.Scenes.ActiveScene!.Roots.Count(o => o.Name == "Depot piece");
        Assert.InRange(pieces, 1, kit.MaxPieces);
    }

    [Fact]
    public void ThereIsNoKitWhenNoneIsActive()
    {
        var (stage, kit, _) = Scene();
        using var __ = stage;

        // The kit still exists on its inactive owner; Find must pass it over and answer null.
        kit.Owner.SetActive(false);

        Assert.Null(FractureKit.Find(stage.Runtime));
    }
}
