/*
 * Checks what happens when a stage is won: the progress table opens the next stage, the stage's
 * own table is reset, the summary scene appears, and some five seconds later the stage list
 * replaces it. The tests win by writing a marked table or a wave count into the store and stepping
 * frames, since the controller reads the store as it steps. Others press keys or open lists inside
 * the waiting time, and feed damaged or incomplete tables, to show that the sequence runs once and
 * ends with one list.
 */
using System.Text.Json.Nodes;
using Ironfield.Engine.Storage;
using Ironfield.Game.Flow;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Flow;

public class StageClearTests
{
    /// <summary>
    /// Starts play at the given stage with the given progress table, both in the saved game before
    /// the scene loads.
    /// </summary>
    private static GameHarness Playing(string stage, string clear) => new GameHarness().WithSavedGame(s =>
    {
        s.SetString("Now_Stage", stage);
        s.SetString("Clear", clear);
    });

    [Fact]
    public void Marks_lower_the_target_count_on_the_label()
    {
        using var game = new GameHarness().StartMain();
        // S1 has 13 targets, so 4 marks leave 13 - 4 = 9 on the label.
        game.Store.SetString("S1", MarkedTables.Marked("S1", 4));
        game.Host.Step();
        Assert.Equal("TARGET: 9", game.Label("Canvas/Panel_1/TargetLabel"));
    }

    [Fact]
    public void Destroying_every_target_runs_the_clear_sequence_once()
    {
        using var game = new GameHarness().StartMain();
        game.Store.SetString("S1", MarkedTables.Marked("S1", 13));
        game.Host.Step();

        var clear = JsonTables.Parse(game.Store.GetString("Clear"));
        // Clearing S1 sets its own entry and the next one to 1; S3 stays 0, so only one further
        // stage opens.
        Assert.Equal([1, 1, 0], new[] { "S1", "S2", "S3" }.Select(k => JsonTables.ReadInt(clear[k])));
        Assert.Equal(GameManager.S1_JSON, game.Store.GetString("S1"));
        // Reopening the saved store shows that the reset table was written out and not merely held
        // in memory.
        using (var reopened = game.Saved())
            Assert.Equal(GameManager.S1_JSON, reopened.GetString("S1"));
        // The scene asked for in the previous frame is loaded by this one. The label is back at 13
        // because the reset table has no marks.
        game.Host.Step();
        Assert.True(game.Runtime.Scenes.IsLoaded("Stage_Clear"));
        Assert.Equal("TARGET: 13", game.Label("Canvas/Panel_1/TargetLabel"));

        // The two checks bracket the delayed call: at about 4.8 seconds the tank is still there,
        // at about 5.5 it is gone and the list is up.
        game.Host.RunSeconds(4.8);
        Assert.True(game.Object("Tank").ActiveSelf);
        game.Host.RunSeconds(0.7);
        Assert.False(game.Object("Tank").ActiveSelf);
        Assert.Equal(1, game.Store.GetInt("Clear_Now"));
        // The list takes the summary's place, its focus on the stage the clear opened.
        Assert.Equal(["Main", "Stage_Select"], game.Runtime.Scenes.Loaded.Select(s => s.Name));
        game.Host.Step();
        var s2 = game.Object("Stage_Select_Canvas/Main_Panel/Scroll View/Viewport/Content").Children[1];
        Assert.Same(s2.Get<Ironfield.Engine.UI.Button>(), Ironfield.Engine.UI.UiInput.Of(game.Runtime).Focused);

        // Six more seconds outlast the sequence's own delay, so a second run would show up here as
        // another list or a pending call.
        game.Host.RunSeconds(6);
        Assert.Single(game.Runtime.Scenes.Loaded, s => s.Name == "Stage_Select");
        Assert.Equal(0, game.Runtime.Scheduler.PendingCalls);
    }

    private static string[] Scenes(GameHarness game) => game.Runtime.Scenes.Loaded.Select(s => s.Name).ToArray();

    /// <summary>"S1" just cleared (frame 2), with the stage-list key (Tab) and then Esc pressed at <paramref name="keysAt"/> frames.</summary>
    private static GameHarness Cleared(params int[] keysAt)
    {
        // The first frame number becomes a Tab press and the later ones Esc: 60, 320, 340 gives
        // "60 press tab", "320 press escape", "340 press escape".
        var game = new GameHarness().Script(keysAt.Select((f, i) => $"{f} press {(i == 0 ? "tab" : "escape")}").ToArray()).StartMain();
        game.Store.SetString("S1", MarkedTables.Marked("S1", 13));
        game.Host.Step();
        return game;
    }

    [Theory]
    [InlineData(60)]          // the player's list is up when the clear's comes
    [InlineData(60, 200)]     // Esc closes the player's list; the clear's comes over the field
    [InlineData(60, 320, 340)] // the clear's list cannot be closed: Esc there pauses over it, and again resumes
    public void The_list_key_during_the_clear_window_leaves_one_list_and_it_is_the_clears(params int[] keysAt)
    {
        using var game = Cleared(keysAt);
        int most = 0;
        bool pausedOverTheList = false;
        // Both conditions are sampled after every frame, because a second list or a pause could
        // come and go before the final checks.
        for (int i = 0; i < 400; i++)
        {
            game.Host.Step();
            pausedOverTheList |= game.Object("Pause_Canvas/Frame").ActiveSelf && game.Runtime.Scenes.IsLoaded("Stage_Select");
            most = Math.Max(most, Scenes(game).Count(n => n == "Stage_Select"));
        }
        Assert.Equal(1, most);
        Assert.Equal(["Main", "Stage_Select"], Scenes(game));
        // The missing Close button tells the clear's list from the player's, which has one.
        Assert.False(game.Object("Stage_Select_Canvas/Main_Panel/All_btn/Close").ActiveSelf);
        Assert.True(game.Object("Stage_Select_Canvas/Main_Panel/All_btn").ActiveSelf);
        Assert.Equal(1, GameHarness.Flags.Static_Controll_Flag);
        Assert.False(game.Object("Tank").ActiveSelf);
        // Only the row with three keys presses Esc while the clear's list is up. In the row with
        // two, Esc closes the player's list instead of pausing, so the flag must stay false.
        Assert.Equal(keysAt.Length == 3, pausedOverTheList);
    }

    [Fact]
    public void A_list_opened_in_the_frame_the_clears_comes_is_the_clears()
    {
        using var game = Cleared();
        game.Host.RunSeconds(4);
        // Both calls are made with no frame between them, so neither list has loaded when the
        // other is asked for; the result must be one list under the clear's rules.
        game.Object("GameManager").Get<Goto_Select_Stage_Scene>()!.Go_Select();
        game.Object("GameManager").Get<GameManager>()!.GoToStageClear();
        game.Host.Run(2);
        game.Host.RunSeconds(1.05);
        Assert.Single(Scenes(game), n => n == "Stage_Select");
        Assert.False(game.Object("Stage_Select_Canvas/Main_Panel/All_btn/Close").ActiveSelf);
        Assert.Equal(1, GameHarness.Flags.Static_Controll_Flag);
    }

    [Fact]
    public void A_stage_chosen_in_the_players_list_just_before_the_clears_list_still_starts()
    {
        using var game = Cleared(10);
        // The click comes about half a second before the clear's list is due, so the one-second
        // wait before a chosen stage starts spans that moment.
        game.Host.RunSeconds(4.5);
        game.Object("Stage_Select_Canvas/Main_Panel/Scroll View/Viewport/Content").Children[1].Get<Ironfield.Engine.UI.Button>()!.Click();
        int most = 0;
        // The 80 frames cover the rest of the wait. The chosen stage must win: the list goes, Main
        // remains and S2 is stored as the current stage.
        for (int i = 0; i < 80; i++)
        {
            game.Host.Step();
            most = Math.Max(most, Scenes(game).Count(n => n == "Stage_Select"));
        }
        Assert.Equal(1, most);
        Assert.Equal(["Main"], Scenes(game));
        Assert.Equal("S2", game.Store.GetString("Now_Stage"));
    }

    /// <summary>
    /// The entry counts equal the sizes of the stages' tables, so every target is marked.
    /// </summary>
    [Theory]
    [InlineData("S2", 24, "S3")]
    [InlineData("S7", 1, "S8")]
    public void Completing_a_stage_opens_the_next_and_resets_its_own_table(string stage, int entries, string next)
    {
        using var game = Playing(stage, ProgressTables.ClearInitialText);
        game.Store.SetString(stage, MarkedTables.Marked(stage, entries));
        game.Host.Step();
        var clear = JsonTables.Parse(game.Store.GetString("Clear"));
        Assert.Equal(1, JsonTables.ReadInt(clear[stage]));
        Assert.Equal(1, JsonTables.ReadInt(clear[next]));
        // The initial progress table holds S1 to S7. Completing S2 only changes values and leaves
        // 7 entries, while completing S7 appends S8 as an eighth at the end.
        Assert.Equal(next == "S8" ? 8 : 7, clear.Count);
        Assert.Equal(next == "S8" ? "S8" : "S7", clear.Last().Key);
        var table = JsonTables.Parse(game.Store.GetString(stage));
        // The reset keeps every entry and sets it to 0, so the stage can be played again with the
        // same number of targets.
        Assert.Equal(entries, table.Count);
        Assert.All(table, e => Assert.Equal(0, JsonTables.ReadInt(e.Value)));
    }

    [Fact]
    public void The_defence_stage_is_won_by_the_wave_count_and_shows_the_facility_health()
    {
        using var game = Playing("S6", ProgressTables.ClearInitialText);
        // A facility health of 250 must show as 0.25 on the slider, so the full bar stands for
        // 1000.
        GameHarness.Flags.Static_Def_HP = 250;
        game.Store.SetInt("Enemy_Wave", 37);
        game.Host.Step();
        Assert.Equal("TARGET: 37/100", game.Label("Canvas/Panel_1/TargetLabel"));
        Assert.True(game.Object("Canvas/Defence_HP").ActiveSelf);
        Assert.Equal(0.25f, game.Object("Canvas/Defence_HP/Slider").Get<Ironfield.Engine.UI.Slider>()!.Value);

        game.Store.SetInt("Enemy_Wave", 100);
        // The first frame sees wave 100 and records the win; the second loads the summary scene
        // and draws the label from the wave count now back at 0.
        game.Host.Step();
        game.Host.Step();
        var clear = JsonTables.Parse(game.Store.GetString("Clear"));
        Assert.Equal((1, 1), (JsonTables.ReadInt(clear["S6"]), JsonTables.ReadInt(clear["S7"])));
        Assert.Equal(0, game.Store.GetInt("Enemy_Wave"));
        Assert.Equal("TARGET: 0/100", game.Label("Canvas/Panel_1/TargetLabel"));
        Assert.Equal(GameManager.S6_JSON, game.Store.GetString("S6"));
        Assert.True(game.Runtime.Scenes.IsLoaded("Stage_Clear"));
    }

    [Fact]
    public void Outside_the_defence_stage_the_facility_bar_is_hidden()
    {
        using var game = new GameHarness().StartMain();
        Assert.False(game.Object("Canvas/Defence_HP").ActiveSelf);
    }

    /// <summary>
    /// The rows cover text that does not parse, JSON that is not an object, and an entry whose
    /// value is not a number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "Enemy_1": "one" }""")]
    public void A_damaged_stage_table_stops_the_frame_step_without_clearing(string damaged)
    {
        using var game = new GameHarness().StartMain();
        game.Store.SetString("S1", damaged);
        // The changed air support count is a probe: its label keeps showing 120, which proves the
        // step stopped before it got that far.
        game.Store.SetInt("Air_Support", 5);
        game.Host.Run(3);
        Assert.Equal("TARGET: 13", game.Label("Canvas/Panel_1/TargetLabel"));
        Assert.Equal("120", game.Label("Canvas/Panel_1/AirSupportLabel"));
        Assert.False(game.Runtime.Scenes.IsLoaded("Stage_Clear"));
        // Three frames meet the same damaged table, yet the failure is logged once.
        Assert.Single(game.Log, l => l.Contains("GameManager.Step"));
    }

    [Fact]
    public void A_clear_table_without_the_stage_changes_nothing_and_the_sequence_still_runs_only_once()
    {
        const string clear = """{ "S2": 0 }""";
        using var game = Playing("S1", clear);
        game.Store.SetString("S1", MarkedTables.Marked("S1", 13));
        // With no S1 entry in the progress table nothing is reset, so the stage still looks won in
        // every frame. One summary scene and one pending call show that the sequence does not
        // start again.
        game.Host.Run(3);
        Assert.Equal(clear, game.Store.GetString("Clear"));
        Assert.Equal(MarkedTables.Marked("S1", 13), game.Store.GetString("S1"));
        Assert.Single(game.Runtime.Scenes.Loaded, s => s.Name == "Stage_Clear");
        Assert.Equal(1, game.Runtime.Scheduler.PendingCalls);
    }
}
