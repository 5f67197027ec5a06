using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Tests.Physics;

namespace Ironfield.Engine.Tests.Fracture;

public class FractureKitTests
{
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
        stage.Run(1);
        return (stage, kit, enemy);
    }

    private static List<SceneObject> Pieces(PhysicsStage stage) =>
        stage.Runtime.Scenes.ActiveScene!.Roots.Where(o => o.Name == "Enemy_7 piece" && !o.IsDestroyed).ToList();

    [Fact]
    public void AnExplodedObjectIsOutOfPlayAtOnce()
    {
        var (stage, kit, enemy) = Scene();
        using var _ = stage;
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
        Assert.Equal(new HashSet<Rgba> { Olive, Grey }, colours.ToHashSet());
        foreach (var p in pieces)
        {
            Assert.InRange(p.Position.X, -1f, 1f);
            Assert.InRange(p.Position.Y, 0f, 1.25f);
            Assert.InRange(p.Position.Z, 8.5f, 11.5f);
        }

        var before = pieces.ToDictionary(p => p, p => p.Position);
        stage.Run(10);
        float outward = pieces.Average(p => Vector3.Distance(p.Position, enemy.Position) - Vector3.Distance(before[p], enemy.Position));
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

        stage.Host.RunSeconds(0.9);
        Assert.Equal(1f, renderer.Color.A);
        stage.Host.RunSeconds(0.6);
        Assert.InRange(renderer.Color.A, 0.35f, 0.65f);
        stage.Host.RunSeconds(0.6);
        Assert.True(piece.IsDestroyed);
        Assert.Empty(Pieces(stage));
    }

    [Fact]
    public void ExplodingTwiceOrAnObjectWithoutShapesMakesNoFurtherPieces()
    {
        var (stage, kit, enemy) = Scene();
        using var _ = stage;
        var bare = stage.Box("Mine", new Vector3(5, 0, 0), Vector3.One);

        kit.Explode(enemy);
        int count = Pieces(stage).Count;
        kit.Explode(enemy);
        kit.Explode(bare);

        Assert.Equal(count, Pieces(stage).Count);
        Assert.False(bare.Active);
    }

    [Fact]
    public void ALargeObjectStaysWithinThePieceBudget()
    {
        var (stage, kit, _) = Scene();
        using var __ = stage;
        var depot = stage.Runtime.CreateObject("Depot");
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

        kit.Owner.SetActive(false);

        Assert.Null(FractureKit.Find(stage.Runtime));
    }
}
