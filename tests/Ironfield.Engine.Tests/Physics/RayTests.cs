/*
 * Checks ray queries against a fixed row of solid boxes with a trigger volume in front. ThreeBoxes
 * builds the scene and each test disposes the stage it returns. Most tests cast without running a
 * single step, so they also rely on queries seeing colliders that the simulation has not stepped
 * yet.
 */
using System.Numerics;
using Ironfield.Engine.Physics;

namespace Ironfield.Engine.Tests.Physics;

public class RayTests
{
    /// <summary>Three unit boxes along +z at z = 5, 10 and 15, and a trigger volume in front of the first.</summary>
    private static PhysicsStage ThreeBoxes()
    {
        var stage = new PhysicsStage();
        // Created out of order along z, so creation order cannot pass for nearest first.
        foreach (var z in new[] { 15f, 5f, 10f })
            stage.Box($"Box{z}", new Vector3(0, 0, z), Vector3.One);
        // Spans z = 0.5 to 3.5 across the ray, so a query that counted triggers would report it
        // before Box5.
        stage.Box("Radar", new Vector3(0, 0, 2), new Vector3(3, 3, 3), trigger: true);
        return stage;
    }

    [Fact]
    public void TheFirstHitIsTheNearestSolidColliderWithItsPointAndDistance()
    {
        using var stage = ThreeBoxes();

        // The direction has length 2, yet the distance expected below is 4.5 world units rather
        // than 2.25 multiples of it.
        Assert.True(stage.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit));

        Assert.Equal("Box5", hit.Object.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }

    [Theory]
    [InlineData(float.PositiveInfinity, new[] { "Box5", "Box10", "Box15" })]
    [InlineData(12f, new[] { "Box5", "Box10" })]
    [InlineData(4f, new string[0])]
    public void AllHitsComeNearestFirstWithinTheLength(float length, string[] expected)
    {
        using var stage = ThreeBoxes();

        // The near faces lie at 4.5, 9.5 and 14.5, so a length of 12 takes in two and a length of
        // 4 none.
        var hits = stage.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, length);

        Assert.Equal(expected, hits.Select(h => h.Object.Name));
        Assert.Equal(hits.OrderBy(h => h.Distance).Select(h => h.Distance), hits.Select(h => h.Distance));
    }

    [Fact]
    public void ARayStartingInsideAColliderFindsWhatLiesAhead()
    {
        using var stage = ThreeBoxes();

        // Starts at the centre of Box5, which must not be reported; the face of Box10 at 9.5 is
        // 4.5 ahead.
        Assert.True(stage.Physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out var hit));
        Assert.Equal("Box10", hit.Object.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(["Box10", "Box15"], stage.Physics.RaycastAll(new Vector3(0, 0, 5), Vector3.UnitZ).Select(h => h.Object.Name));
    }

    [Fact]
    public void ARayMissesWhenNothingIsThereOrItsLengthFallsShort()
    {
        using var stage = ThreeBoxes();

        Assert.False(stage.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        Assert.False(stage.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 4f));
        // A zero direction counts as a miss, not an error.
        Assert.False(stage.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void ACollidersJustAddedOrMovedAreFoundBeforeTheNextStep()
    {
        using var stage = ThreeBoxes();
        stage.Run(1);
        var mover = stage.Box("Mover", new Vector3(0, 0, 3), Vector3.One);

        // No step has run since Mover was added; its face at 2.5 hides Box5 only if the query
        // picks up the new collider by itself.
        Assert.True(stage.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Mover", hit.Object.Name);

        // Now behind Box10, so a stale position would still give Mover as the first hit.
        mover.Position = new Vector3(0, 0, 12);
        Assert.True(stage.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("Box5", hit.Object.Name);
    }
}
