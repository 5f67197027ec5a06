using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Navigation;
using Ironfield.Engine.Tests.Physics;

namespace Ironfield.Engine.Tests.Navigation;

/// <summary>The grid baked again only where something changed, and only over the active area.</summary>
public class RebakeTests
{
    /// <summary>Walkability at every cell centre, and whether each cell is reachable from the first point: the grid as planning sees it.</summary>
    private static string Picture(NavigationWorld navigation, float half)
    {
        var from = new Vector3(-half + 0.25f, 0, -half + 0.25f);
        var corners = new List<Vector3>();
        var text = new System.Text.StringBuilder();
        for (float z = -half + 0.25f; z < half; z += 0.5f)
        {
            for (float x = -half + 0.25f; x < half; x += 0.5f)
            {
                var p = new Vector3(x, 0, z);
                bool open = navigation.IsWalkable(p);
                // A goal in another region ends short of it without a search: the regions are right.
                bool reached = open && navigation.FindPath(from, p, corners) == PathStatus.Complete;
                text.Append(!open ? '#' : reached ? '.' : 'o');
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    [Fact]
    public void A_grid_mended_where_things_came_and_went_is_the_grid_baked_afresh()
    {
        const float Half = 15f;
        using var stage = new PhysicsStage();
        stage.Ground(2 * Half);
        var random = new Random(3);
        var blocks = new List<SceneObject>();
        for (int i = 0; i < 24; i++)
        {
            var size = new Vector3(random.Next(1, 6), 2, random.Next(1, 6));
            var block = stage.Box($"Block_{i}", new Vector3(random.Next(-12, 12), 1, random.Next(-12, 12)), size);
            block.Euler = new Vector3(0, random.Next(0, 90), 0);
            blocks.Add(block);
        }
        // A ring round the far corner, so that the regions have something to split and join.
        var ring = new[]
        {
            stage.Box("Ring_N", new Vector3(10, 1, 13.5f), new Vector3(9, 2, 1)),
            stage.Box("Ring_W", new Vector3(6, 1, 10), new Vector3(1, 2, 8)),
            stage.Box("Ring_S", new Vector3(10, 1, 6.5f), new Vector3(9, 2, 1)),
        };
        var navigation = stage.Runtime.Navigation;
        navigation.Bake();

        for (int round = 0; round < 6; round++)
        {
            // Blown up, switched on again, moved and put back: what a stage does to its buildings.
            for (int i = 0; i < 5; i++) blocks[random.Next(blocks.Count)].SetActive(round % 2 == 1);
            ring[round % ring.Length].SetActive(round % 2 == 1);
            string mended = Picture(navigation, Half);

            navigation.Bake();
            Assert.Equal(Picture(navigation, Half), mended);
        }
    }

    [Fact]
    public void The_grid_covers_the_active_areas_only_and_the_whole_ground_without_any()
    {
        using var stage = new PhysicsStage();
        stage.Ground(200f);
        var s1 = stage.Runtime.CreateObject("S1");
        s1.Position = new Vector3(40, 0, 0);
        var area = s1.Add<NavigationArea>();
        area.Center = new Vector2(0, 5);
        area.Size = new Vector2(20, 30);
        var navigation = stage.Runtime.Navigation;

        Assert.Equal((40, 60), navigation.GridSize);
        Assert.True(navigation.IsWalkable(new Vector3(40, 0, 18)));
        Assert.False(navigation.IsWalkable(new Vector3(0, 0, 0)));      // the rest of the battlefield
        var corners = new List<Vector3>();
        Assert.Equal(PathStatus.Partial, navigation.FindPath(new Vector3(40, 0, 0), new Vector3(80, 0, 0), corners));
        Assert.InRange(corners[^1].X, 49f, 50f);

        s1.SetActive(false);                                            // no stage on: the whole ground
        Assert.Equal((400, 400), navigation.GridSize);
        Assert.True(navigation.IsWalkable(new Vector3(0, 0, 0)));
    }
}
