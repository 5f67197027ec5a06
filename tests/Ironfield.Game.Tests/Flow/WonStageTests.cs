using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Storage;
using Ironfield.Game.Flow;
using Ironfield.Game.Tank;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Flow;

/// <summary>A clear is saved whole in its own frame, its records are a real clear's, and a stage once won cannot be lost.</summary>
public class WonStageTests
{
    private static int EnemyShells(GameHarness game) =>
        game.Runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()).Count(o => o.Name == "EnemyShell(Clone)" && !o.IsDestroyed);

    private static void ShellInto(GameHarness game, SceneObject target)
    {
        game.Runtime.Spawn(game.Runtime.Content.GetTemplate("EnemyShell"), target.Position + new Vector3(0, 1f, 0), Quaternion.Identity);
        game.Host.Step();
    }

    [Fact]
    public void Everything_the_clear_writes_is_in_the_file_at_the_end_of_its_frame()
    {
        using var game = new GameHarness().StartMain();
        game.Host.RunSeconds(3);
        game.Store.SetString("S1", MarkedTables.Marked("S1", 13));
        game.Host.Step();

        using var saved = game.Saved();
        var clear = JsonTables.Parse(saved.GetString("Clear"));
        Assert.Equal((1, 1), (JsonTables.ReadInt(clear["S1"]), JsonTables.ReadInt(clear["S2"])));
        Assert.Equal(GameManager.S1_JSON, saved.GetString("S1"));
        Assert.InRange(saved.GetFloat("Best_Time_S1"), 3f, 3.1f);
        Assert.Equal(saved.GetFloat("Best_Time_S1"), saved.GetFloat("Last_Time_S1"));
        Assert.Equal(0, saved.GetInt("Clear_Now"));   // the list's own write, five seconds on
    }

    /// <summary>
    /// A stage taken up with marks from an earlier visit (a kill after the last mark's save leaves all of
    /// them) counts its time and score from this load: no record is set from it, and none from 0.
    /// </summary>
    [Theory]
    [InlineData(13, 0)]    // every mark carried: the clear comes in the first frame
    [InlineData(12, 1)]    // the last target falls in this load, after a second
    public void A_clear_finished_on_carried_marks_sets_no_record(int carried, double secondsBeforeTheLast)
    {
        using var game = new GameHarness().WithSavedGame(s =>
        {
            s.SetString("S1", MarkedTables.Marked("S1", carried));
            s.SetFloat("Best_Time_S1", 240f);
        });
        game.Host.RunSeconds(secondsBeforeTheLast);
        game.Store.SetString("S1", MarkedTables.Marked("S1", 13));
        game.Host.Run(3);

        Assert.True(game.Runtime.Scenes.IsLoaded("Stage_Clear"));
        Assert.Equal(StageSummary.NoRecordText, game.Label("Stage_Clear_Canvas/Summary/Best"));
        using var saved = game.Saved();
        Assert.Equal(240f, saved.GetFloat("Best_Time_S1"));
        Assert.False(saved.HasKey("Best_Score_S1"));
        Assert.False(saved.HasKey("Last_Time_S1"));
        Assert.Equal(1, JsonTables.ReadInt(JsonTables.Parse(saved.GetString("Clear"))["S2"]));
    }

    [Fact]
    public void After_the_defence_goal_the_attackers_hold_fire_and_nothing_wears_the_facility_or_the_tank()
    {
        using var game = new GameHarness().WithSavedGame(s => s.SetString("Now_Stage", "S6"));
        game.Host.RunSeconds(40);
        int before = GameHarness.Flags.Static_Def_HP;
        Assert.True(before < 1000, "the attackers should have been firing on the facility");

        game.Store.SetInt("Enemy_Wave", 100);
        game.Host.Step();
        Assert.True(GameManager.ClearSaved(game.Runtime));
        var tank = game.Object("Tank").Get<TankHealth>()!;
        int tankHp = tank.tankHP;
        game.Host.RunSeconds(1);   // shells already flying land or fade
        int most = 0;
        for (int i = 0; i < 8 * 60; i++)
        {
            game.Host.Step();
            most = Math.Max(most, EnemyShells(game));
        }
        Assert.Equal(0, most);
        ShellInto(game, game.Object("S6").SelfAndDescendants().First(o => o.Name == "Def_Tower"));
        Assert.Equal((before, tankHp), (GameHarness.Flags.Static_Def_HP, tank.tankHP));
        Assert.True(game.Runtime.Scenes.IsLoaded("Stage_Select"));
    }

    /// <summary>
    /// The defence as a player reaches it: the stage before it cleared, then chosen in the list that clear
    /// opens; or straight from a store that holds it.
    /// </summary>
    private static GameHarness DefenceReached(bool throughTheList)
    {
        if (!throughTheList) return new GameHarness().WithSavedGame(s => s.SetString("Now_Stage", "S6"));
        var game = new GameHarness().WithSavedGame(s =>
        {
            s.SetString("Now_Stage", "S5");
            s.SetString("Clear", """{"S1":1,"S2":1,"S3":1,"S4":1,"S5":1,"S6":0,"S7":0}""");
        });
        game.Host.RunSeconds(2);
        game.Store.SetString("S5", MarkedTables.Marked("S5"));
        const string entries = "Stage_Select_Canvas/Main_Panel/Scroll View/Viewport/Content";
        for (int frame = 0; frame < 20 * 60 && game.Find(entries) is not { Active: true }; frame++) game.Host.Step();
        game.Host.RunSeconds(1.1);   // the list's loading circle
        game.Object(entries).Children[5].Get<Engine.UI.Button>()!.Click();
        game.Host.RunSeconds(1.1);
        game.Host.Step();
        Assert.Equal("S6", game.Store.GetString("Now_Stage"));
        Assert.True(game.Object("S6").ActiveSelf);
        return game;
    }

    /// <summary>A fall already under way when the clear is saved, or a shell or mine that lands after it, loses nothing.</summary>
    [Theory]
    [InlineData("Tank", true, false)]
    [InlineData("Def_Tower", true, false)]
    [InlineData("Tank", false, false)]
    [InlineData("Def_Tower", false, false)]
    [InlineData("Tank", true, true)]
    [InlineData("Def_Tower", true, true)]
    [InlineData("Def_Tower", false, true)]
    public void A_saved_clear_is_never_followed_by_a_game_over(string lost, bool fallsFirst, bool throughTheList)
    {
        using var game = DefenceReached(throughTheList);
        game.Host.Step();
        var victim = game.Object("S6").SelfAndDescendants().Append(game.Object("Tank")).First(o => o.Name == lost);
        if (victim.Get<TankHealth>() is { } tank) tank.tankHP = 1;
        else victim.Get<Ironfield.Game.Enemies.Defence_obj_Health>()!.tankHP = 1;

        if (fallsFirst) ShellInto(game, victim);
        game.Store.SetInt("Enemy_Wave", 100);
        game.Host.Step();
        if (!fallsFirst)
        {
            ShellInto(game, victim);
            Assert.True(victim.ActiveSelf);
        }
        game.Host.RunSeconds(6);

        Assert.False(game.Runtime.Scenes.IsLoaded("GameOver"));
        Assert.True(game.Runtime.Scenes.IsLoaded("Stage_Select"));
        Assert.Equal(1, JsonTables.ReadInt(JsonTables.Parse(game.Store.GetString("Clear"))["S7"]));
    }
}
