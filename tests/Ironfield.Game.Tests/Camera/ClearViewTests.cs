using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Game.Cameras;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Cameras;

public class ClearViewTests
{
    private static ChaseCamera Chase(GameHarness game) => game.Object("Main Camera").Get<ChaseCamera>()!;

    private static void Put(GameHarness game, Vector3 at)
    {
        var tank = game.Object("Tank");
        tank.Position = at;
        game.Host.Run(40);
    }

    /// <summary>Where on the line from the pivot over the tank out to the offset the camera stands (1: the whole offset).</summary>
    private static float OnLine(GameHarness game, out float off)
    {
        var tank = game.Object("Tank").Position;
        var chase = Chase(game);
        var pivot = tank + new Vector3(0f, ClearView.PivotHeight, 0f);
        var line = tank + chase.Offset - pivot;
        var eye = chase.Owner.Position - pivot;
        float along = Vector3.Dot(eye, line) / line.LengthSquared();
        off = Vector3.Distance(eye, line * along);
        return along;
    }

    [Fact]
    public void Behind_the_south_wall_the_view_comes_in_to_just_before_it_and_goes_back_out_smoothly_as_the_way_clears()
    {
        using var game = new GameHarness().StartMain();
        var offset = Chase(game).Offset;
        var wall = game.Find("S1/Boundary/Wall_South") ?? game.Object("S1").SelfAndDescendants().First(o => o.Name == "Wall_South");
        float face = wall.Position.Z + wall.LossyScale.Z / 2f;

        Put(game, new Vector3(0f, 0f, face + 3.5f));
        float reach = OnLine(game, out float off);
        Assert.InRange(off, 0f, 0.01f);
        Assert.InRange(reach, ClearView.LeastReach, 0.6f);
        var eye = Chase(game).Owner.Position;
        Assert.InRange(eye.Z, face + 0.2f, face + 1.5f);   // just in front of the wall, on the field's side
        Assert.Equal(offset, Chase(game).Offset);

        game.Object("Tank").Position = new Vector3(0f, 0f, 0f);
        var reaches = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            game.Host.Step();
            reaches.Add(Chase(game).Reach);
        }
        Assert.True(reaches[0] < 0.8f, $"the view jumped straight out ({reaches[0]})");
        Assert.True(reaches.Zip(reaches.Skip(1)).All(p => p.Second >= p.First), "the way out went back and forth");
        Assert.Equal(1f, reaches[^1]);
        Assert.Equal(game.Object("Tank").Position + offset, Chase(game).Owner.Position);
    }

    [Theory]
    [InlineData("hull")]     // a box on the line between the pivot and the eye: the tank's own view is cut
    [InlineData("crate")]    // low, off the line and under the wall height: no reason to move
    public void A_hull_on_the_line_of_sight_brings_the_view_in_and_low_clutter_does_not(string what)
    {
        using var game = new GameHarness().StartMain();
        var tank = game.Object("Tank").Position;
        var chase = Chase(game);
        var block = game.Runtime.CreateObject(what);
        // Halfway back along the line of sight, or on the ground below that point.
        var mid = ClearView.Along(tank, chase.Offset, 0.5f);
        block.Position = what == "hull" ? mid : mid with { Y = 0.5f };
        block.Add(new BoxCollider { Size = what == "hull" ? new Vector3(3f, 2f, 3f) : new Vector3(2f, 1f, 1.4f) });
        game.Host.Run(40);

        float reach = OnLine(game, out _);
        if (what == "hull") Assert.InRange(reach, ClearView.LeastReach, 0.5f);
        else Assert.Equal(1f, chase.Reach);
    }

    [Theory]
    [InlineData("S1", 0f, -20f, "Wall_South")]          // backed up to the training ground's south wall
    [InlineData("S2", -42.2f, 28f, "Wall_2")]           // just inside the outpost's gate
    public void The_wall_behind_the_tank_is_out_of_the_picture(string stage, float x, float z, string wallName)
    {
        using var game = new GameHarness().WithSavedGame(s => s.SetString("Now_Stage", stage));
        Put(game, new Vector3(x, 0f, z));
        var camera = Engine.Rendering.Camera.Main(game.Runtime)!;
        var screen = new Vector2(1280, 720);
        var seen = new List<string>();
        for (float py = 0; py <= 720; py += 24)
            for (float px = 0; px <= 1280; px += 40)
            {
                var ray = camera.ScreenPointToRay(new Vector2(px, py), screen);
                if (game.Runtime.Physics.Raycast(ray.Origin, ray.Direction, out var hit) && hit.Object.Name == wallName)
                    seen.Add($"({px}, {py})");
            }
        Assert.True(seen.Count == 0, $"{wallName} fills {seen.Count} points of the picture, first {string.Join(" ", seen.Take(5))}");
    }
}
