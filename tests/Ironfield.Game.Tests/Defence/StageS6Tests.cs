using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Storage;
using Ironfield.Engine.UI;
using Ironfield.Game.Tests.Support;
using Xunit.Abstractions;

namespace Ironfield.Game.Tests.Defence;

public class StageS6Tests(ITestOutputHelper output)
{
    private const string EnemyTag = "Enemy_Def";
    /// <summary>About how far an enemy shell carries: the enemies open fire from about here.</summary>
    private const float GunRange = 17f;

    private static GameHarness DefenceStage() => new GameHarness().WithSavedGame(s => s.SetString("Now_Stage", "S6"));

    private static float Slider(GameHarness game) => game.Object("Canvas/Defence_HP/Slider").Get<Slider>()!.Value;

    [Fact]
    public void The_stage_opens_with_the_facility_whole_three_batches_coming_and_the_tank_on_its_deck()
    {
        using var game = DefenceStage();
        game.Host.RunSeconds(1);

        var tower = game.Find("Def_Tower")!;
        Assert.Equal(1000, GameHarness.Flags.Static_Def_HP);
        Assert.Equal(1f, Slider(game));
        Assert.Equal("TARGET: 0/100", game.Label("Canvas/Panel_1/TargetLabel"));
        Assert.Equal(9, game.Runtime.FindAllWithTag(EnemyTag).Count);
        Assert.InRange(game.Object("Tank").Position.Y, 1.9f, 2.1f);
        Assert.NotNull(game.Find("Enemy_1"));
        foreach (var o in game.Object("S6").SelfAndDescendants().Where(o => o.Get<Engine.Rendering.ShapeRenderer>() is not null))
            Assert.InRange(o.Position.X, -218f, -182f);
        Assert.InRange(tower.Position.X, -218f, -182f);
    }

    [Fact]
    public void Left_alone_the_enemies_close_in_and_wear_the_facility_down()
    {
        using var game = DefenceStage();
        game.Host.RunSeconds(40);

        var tower = game.Find("Def_Tower")!.Position;
        int hp = GameHarness.Flags.Static_Def_HP;
        Assert.InRange(hp, 800, 995);
        Assert.Equal(hp / 1000f, Slider(game));
        var enemies = game.Runtime.FindAllWithTag(EnemyTag);
        Assert.Equal(9, enemies.Count);
        Assert.All(enemies, e => Assert.InRange(Vector3.Distance(e.Position, tower), 0f, 16f));
    }

    /// <summary>
    /// A defender who lands one shell every gun cool-down on the enemy nearest the facility, once it is
    /// within gun range of the facility, holds it until the hundredth fall clears the stage.
    /// </summary>
    [Fact]
    public void A_steady_defender_wins_the_stage_with_the_facility_standing()
    {
        using var game = DefenceStage();
        var runtime = game.Runtime;
        var shell = runtime.Content.GetTemplate("Shell");
        var tower = game.Find("Def_Tower")!;
        int kills = 0;
        double limit = 10 * 60;
        while (runtime.Clock.Time < limit && !runtime.Scenes.IsLoaded("Stage_Clear") && tower.ActiveSelf)
        {
            var nearest = runtime.FindAllWithTag(EnemyTag)
                .Where(e => Vector3.Distance(e.Position, tower.Position) < GunRange)
                .OrderBy(e => Vector3.Distance(e.Position, tower.Position)).FirstOrDefault();
            if (nearest is not null)
            {
                // Above the solid hull, inside the volume: one entry, one point.
                var shot = runtime.Spawn(shell, nearest.Position + new Vector3(0, 1.5f, 0), Quaternion.Identity);
                runtime.DestroyLater(shot, 0.35f);
            }
            game.Host.RunSeconds(1.2);
            kills = Math.Max(kills, game.Store.GetInt("Enemy_Wave"));
        }
        output.WriteLine($"{runtime.Clock.Time:F0} s, facility at {GameHarness.Flags.Static_Def_HP}, {kills} falls counted");

        Assert.True(tower.ActiveSelf, "the facility fell");
        var clear = JsonTables.Parse(game.Store.GetString("Clear"));
        Assert.Equal((1, 1), (JsonTables.ReadInt(clear["S6"]), JsonTables.ReadInt(clear["S7"])));
        Assert.InRange(kills, 99, 100);
    }
}
