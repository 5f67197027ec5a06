/*
 * Checks the radar on a running stage: which targets get a blip, where it lies, what it is drawn
 * as, and where the turret's tick stands. The tests change the stage's stored table or the scene
 * objects, step the host so the dial catches up, and then read TargetRadar.Shown or the labels
 * under Blips. RadarPoint.Of, which turns an offset in the world into a place on the dial, is also
 * checked alone.
 */
using System.Numerics;
using Ironfield.Engine.Storage;
using Ironfield.Game.Flow;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Hud;

public class RadarTests
{
    [Fact]
    public void Blips_stand_for_the_targets_the_table_still_counts_and_point_their_way()
    {
        using var game = new GameHarness().StartMain();
        var table = JsonTables.Parse(game.Store.GetString("S1"));
        // An entry of 1 marks a target as fallen, so two of the stage's 13 drop out and 11 remain,
        // although both objects are left standing in the scene.
        table["Enemy_1"] = 1;
        table["Enemy_2"] = 1;
        game.Store.SetString("S1", JsonTables.Write(table));
        game.Host.Run(2);

        var radar = game.Object("Canvas/Radar/Dial").Get<TargetRadar>()!;
        var remaining = StageTargets.Remaining(game.Runtime);
        Assert.Equal(11, remaining.Count);
        Assert.DoesNotContain(remaining, t => t.Name is "Enemy_1" or "Enemy_2");
        var shown = radar.Shown.ToList();
        Assert.Equal(11, shown.Count);

        var tank = game.Object("Tank").Position;
        foreach (var target in remaining)
        {
            // Only directions are compared, because distant blips are held at the rim. The dial
            // does not turn with the tank: world X is its x and world Z its y. A dot product above
            // 0.999 allows about 2.5 degrees.
            var way = Vector2.Normalize(new Vector2(target.Position.X - tank.X, target.Position.Z - tank.Z));
            Assert.Contains(shown, b => Vector2.Dot(Vector2.Normalize(b), way) > 0.999f);
        }
        Assert.All(shown, b => Assert.InRange(b.Length(), 0f, radar.Radius - RadarPoint.RimInset + 0.01f));
    }

    [Fact]
    public void A_fallen_target_leaves_the_radar_and_without_the_tank_it_is_empty()
    {
        using var game = new GameHarness().StartMain();
        game.Host.Step();
        var radar = game.Object("Canvas/Radar/Dial").Get<TargetRadar>()!;
        Assert.Equal(13, radar.Shown.Count());

        // Only the object is switched off and the test writes nothing to the table, so the radar
        // has to notice the object's own state as well.
        game.Object("S1").SelfAndDescendants().First(o => o.Name == "Enemy_5").SetActive(false);
        game.Host.Step();
        Assert.Equal(12, radar.Shown.Count());

        game.Object("Tank").SetActive(false);
        game.Host.Step();
        Assert.Empty(radar.Shown);
    }

    /// <summary>What each blip on the dial is drawn as: its mark and its colour.</summary>
    private static List<(string Mark, string Colour)> Drawn(GameHarness game) =>
        game.Object("Canvas/Radar/Dial/Blips").Children.Where(b => b.ActiveSelf)
            .Select(b => b.Get<Ironfield.Engine.UI.Label>()!).Select(l => (l.Text, l.Color.ToString())).ToList();

    [Fact]
    public void Each_kind_on_the_radar_has_a_shape_of_its_own_not_only_a_colour()
    {
        using var game = new GameHarness().StartMain();
        game.Host.Step();
        var stage = game.Object("S1").SelfAndDescendants().ToList();
        // The expected numbers are counted from the components in the scene, so the test still
        // holds when targets are added to S1, as long as each kind is present.
        int tanks = stage.Count(o => o.Active && o.Has<Ironfield.Game.Enemies.DestroyObject_Enemy>());
        int structures = stage.Count(o => o.Active && o.Has<Ironfield.Game.Enemies.DestroyObject>());
        int mines = stage.Count(o => o.Active && o.Has<Ironfield.Game.Enemies.DestroyJirai>());
        Assert.True(tanks > 0 && structures > 0 && mines > 0, "S1 should hold every kind");

        var drawn = Drawn(game);
        Assert.Equal(tanks, drawn.Count(d => d.Mark == "▲"));
        Assert.Equal(structures, drawn.Count(d => d.Mark == "■"));
        Assert.Equal(mines, drawn.Count(d => d.Mark == "×"));
        // One mark, one kind: told apart without telling the colours apart.
        Assert.All(drawn.GroupBy(d => d.Mark), g => Assert.Single(g.Select(d => d.Colour).Distinct()));
        // Mines are drawn on the dial but are not part of Shown, which holds the tanks and
        // structures alone.
        Assert.Equal(tanks + structures, game.Object("Canvas/Radar/Dial").Get<TargetRadar>()!.Shown.Count());

        var mark = game.Object("AirSu_Mark");
        mark.Position = game.Object("Tank").Position + new Vector3(0f, 0f, 30f);
        mark.SetActive(true);
        game.Host.Step();
        Assert.Single(Drawn(game), d => d.Mark == "+");
    }

    [Theory]
    [InlineData(10f, 0f, 12.5f, 0f)]    // inside the range: to scale
    [InlineData(0f, -30f, 0f, -37.5f)]  // the dial's y is the world's z
    [InlineData(600f, 0f, 69f, 0f)]     // far beyond it: on the rim, pointing the way
    [InlineData(-300f, 300f, -48.79f, 48.79f)]
    public void Radar_points_scale_inside_the_range_and_hold_to_the_rim_beyond_it(float x, float z, float dialX, float dialY)
    {
        // The scale is 75 / 60 = 1.25, so 10 becomes 12.5, and the height of 5 plays no part.
        // Beyond the range a point is held at 69, the radius less the rim inset, so the diagonal
        // gives 69 * 0.7071 = 48.79 on each axis.
        var at = RadarPoint.Of(new Vector3(x, 5f, z), range: 60f, radius: 75f);
        Assert.Equal(dialX, at.X, 1);
        Assert.Equal(dialY, at.Y, 1);
    }

    [Fact]
    public void The_turret_tick_rides_the_rim_at_the_turrets_heading()
    {
        using var game = new GameHarness().StartMain();
        // A quarter turn takes the heading from +Z to +X, so the tick must move from the top of
        // the dial to its right edge, at y 0.
        game.Object("Tank/Turret").RotateLocal(new Vector3(0, 90, 0));
        game.Host.Step();
        var tick = game.Object("Canvas/Radar/Dial/TurretTick").LocalPosition;
        float rim = 75f - RadarPoint.RimInset;
        Assert.Equal(rim, tick.X, 2);
        Assert.Equal(0f, tick.Y, 2);
    }
}
