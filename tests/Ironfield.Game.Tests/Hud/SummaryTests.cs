/*
 * Checks what clearing a stage leaves behind: the figures on the summary, the records in the
 * store, the campaign's totals on the ending and the scene that follows. OnStage starts a game
 * from a save that stands on the given stage, and ClearAfter plays, fires one shot and marks the
 * targets so that the game itself ends the stage. Tests of the records alone call
 * StageRecords.Keep on the store. The summary stays for five seconds, so tests run 5.2 before they
 * look for the next scene.
 */
using Ironfield.Engine.Input;
using Ironfield.Engine.Storage;
using Ironfield.Game.Flow;
using Ironfield.Game.Tank;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Hud;

public class SummaryTests
{
    private static GameHarness OnStage(string stage) => new GameHarness().WithSavedGame(s =>
    {
        s.SetString("Now_Stage", stage);
        // The saved table is read and written back with one entry changed, so the other stages
        // keep theirs. An entry becomes 1 when the stage before it is cleared.
        var clear = JsonTables.Parse(s.GetString("Clear"));
        clear[stage] = 1;
        s.SetString("Clear", JsonTables.Write(clear));
    });

    /// <summary>Plays <paramref name="seconds"/>, fires once with Space, then marks every target so the stage clears.</summary>
    private static void ClearAfter(GameHarness game, double seconds)
    {
        game.Host.RunSeconds(seconds);
        game.Runtime.Input.Press(Key.Space);
        game.Host.Step();
        game.Runtime.Input.Release(Key.Space);
        // Health and score are set after the shot and just before the marks, so the clear finds 21
        // and 700 when it takes its figures.
        game.Object("Tank").Get<TankHealth>()!.tankHP = 21;
        game.Object("Canvas/Panel_1").Get<Ironfield.Game.Enemies.ScoreManager>()!.AddScore(700);
        // A fully marked table under the current stage's key is what ends the stage. It has to be
        // written last, because the steps that follow already take the figures.
        game.Store.SetString(game.Store.GetString("Now_Stage"), MarkedTables.Marked(game.Store.GetString("Now_Stage")));
        game.Host.Run(2);
    }

    [Fact]
    public void The_summary_shows_the_clears_figures_within_the_five_seconds_and_keeps_them()
    {
        using var game = OnStage("S2");
        ClearAfter(game, 2.0);
        var summary = game.Object("Stage_Clear_Canvas").Get<StageSummary>()!;
        var figures = summary.Figures!.Value;

        // The run of two seconds is followed by the step of the shot and two more, which the extra
        // 0.1 covers.
        Assert.InRange(figures.Time, 2.0f, 2.1f);
        Assert.Equal((1, 0, 700, 21), (figures.Shots, figures.Hits, figures.Score, figures.HP));
        Assert.Equal("SHOTS 1", game.Label("Stage_Clear_Canvas/Summary/Shots"));
        Assert.Equal("HITS 0", game.Label("Stage_Clear_Canvas/Summary/Hits"));
        Assert.Equal("SCORE 700", game.Label("Stage_Clear_Canvas/Summary/Score"));
        Assert.Equal("HP 21", game.Label("Stage_Clear_Canvas/Summary/HP"));
        Assert.StartsWith("TIME 0:02.", game.Label("Stage_Clear_Canvas/Summary/Time"));
        // The save holds no best for S2, so this first clear is a record.
        Assert.Contains("NEW!", game.Label("Stage_Clear_Canvas/Summary/Best"));
        Assert.False(game.Runtime.Scenes.IsLoaded("Stage_Select"));

        using var saved = game.Saved();
        Assert.Equal(figures.Time, saved.GetFloat("Best_Time_S2"));
        Assert.Equal(700, saved.GetInt("Best_Score_S2"));
        game.Host.RunSeconds(5.2);
        Assert.True(game.Runtime.Scenes.IsLoaded("Stage_Select"));
    }

    [Theory]
    [InlineData(10f, 900, true, true)]     // faster and higher: both kept
    [InlineData(50f, 500, false, false)]   // slower and lower: the old bests stay
    [InlineData(30f, 700, false, false)]   // a tie is no record
    [InlineData(50f, 800, false, true)]
    public void A_best_is_kept_only_when_it_beats_the_stored_one(float time, int score, bool newTime, bool newScore)
    {
        using var game = new GameHarness().StartMain();
        var prefs = game.Store;
        // The first call sets the bests to 30 seconds and 700 points, and the second is judged
        // against them. Time and score are judged apart: 50 seconds with 800 points keeps the old
        // time and takes the new score.
        StageRecords.Keep(prefs, "S3", new ClearFigures(30f, 10, 5, 700, 9));
        var kept = StageRecords.Keep(prefs, "S3", new ClearFigures(time, 12, 6, score, 3));

        Assert.Equal((newTime, newScore), kept);
        Assert.Equal(newTime ? time : 30f, prefs.GetFloat("Best_Time_S3"));
        Assert.Equal(newScore ? score : 700, prefs.GetInt("Best_Score_S3"));
        Assert.Equal(time, StageRecords.Totals(prefs).Time);   // the campaign counts the latest clear
    }

    [Fact]
    public void A_new_game_keeps_the_records_and_the_first_run_writes_none()
    {
        using var game = new GameHarness().StartMain();
        Assert.False(game.Store.HasKey("Best_Time_S1"));
        StageRecords.Keep(game.Store, "S1", new ClearFigures(95.5f, 40, 22, 4200, 18));
        // Without Reg, loading Main begins a new game. The records stored just before must outlive
        // that.
        game.Store.DeleteKey("Reg");
        game.Store.Save();
        game.Runtime.Scenes.LoadNow("Main");
        game.Host.Step();

        Assert.Equal("S1", game.Store.GetString("Now_Stage"));
        Assert.Equal(95.5f, game.Store.GetFloat("Best_Time_S1"));
        Assert.Equal(4200, game.Store.GetInt("Best_Score_S1"));
    }

    [Fact]
    public void After_the_last_stage_the_ending_shows_the_campaigns_totals_then_the_stage_list()
    {
        using var game = OnStage("S7");
        // The totals add the latest clear of S1 to this clear of S7: 20 + 1 shots, 10 + 0 hits,
        // 3000 + 700 points and 80 + about 1.5 seconds. 10 of 21 is 47.6 %, shown as 47 because
        // the fraction is dropped. The S1 clear of 100 seconds counts nowhere.
        StageRecords.Keep(game.Store, "S1", new ClearFigures(100f, 30, 20, 4000, 20));
        StageRecords.Keep(game.Store, "S1", new ClearFigures(80f, 20, 10, 3000, 20));   // the latest clear counts
        ClearAfter(game, 1.5);
        game.Host.RunSeconds(5.2);

        Assert.True(game.Runtime.Scenes.IsLoaded(Ending.SceneName));
        Assert.False(game.Runtime.Scenes.IsLoaded("Stage_Select"));
        Assert.Equal("STAGES 2/7", game.Label("Ending_Canvas/Totals/Stages"));
        Assert.Equal("SHOTS 21", game.Label("Ending_Canvas/Totals/Shots"));
        Assert.Equal("HITS 10 (47%)", game.Label("Ending_Canvas/Totals/Hits"));
        Assert.Equal("SCORE 3700", game.Label("Ending_Canvas/Totals/Score"));
        Assert.StartsWith("TIME 1:21.", game.Label("Ending_Canvas/Totals/Time"));

        // The key is held over two steps so that the ending sees it, and two more steps let the
        // stage list take its place.
        game.Runtime.Input.Press(Key.Enter);
        game.Host.Run(2);
        game.Runtime.Input.Release(Key.Enter);
        game.Host.Run(2);
        Assert.False(game.Runtime.Scenes.IsLoaded(Ending.SceneName));
        Assert.True(game.Runtime.Scenes.IsLoaded("Stage_Select"));
        Assert.False(game.Object("Stage_Select_Canvas/Main_Panel/All_btn/Close").ActiveSelf);
    }

    [Fact]
    public void Clears_before_the_last_stage_go_straight_to_the_list()
    {
        using var game = OnStage("S6");
        ClearAfter(game, 0.5);
        game.Host.RunSeconds(5.2);
        Assert.False(game.Runtime.Scenes.IsLoaded(Ending.SceneName));
        Assert.True(game.Runtime.Scenes.IsLoaded("Stage_Select"));
    }

    /// <summary>
    /// Seconds are rounded to tenths before the minutes are split off: 59.96 becomes 60.0 and reads
    /// 1:00.0, where splitting first would give 0:60.0.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.0")]
    [InlineData(59.96f, "1:00.0")]
    [InlineData(125.34f, "2:05.3")]
    public void Times_read_as_minutes_and_seconds(float seconds, string text) => Assert.Equal(text, StageRecords.Clock(seconds));
}
