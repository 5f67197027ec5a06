/*
 * Checks what "Main" sets up when a stage starts: the one visible stage root, the tank's position,
 * the tables that are kept or rewritten, the targets left standing and the mission caption. Most
 * cases prepare a saved game through WithSavedGame and look at the scene and the store once it has
 * started. The "Clear" table decides the central rule: a stage marked open there starts with fresh
 * tables, while S1 before its first clear keeps its marks. The last test runs the countdown
 * routine by hand and follows it through the log and the control flag.
 */
using System.Numerics;
using Ironfield.Engine.Storage;
using Ironfield.Game.Flow;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Flow;

public class StageStartTests
{
    /// <summary>
    /// Stage key with the x and y where the tank must stand. The stages lie 40 units apart along
    /// negative x, and S6 and S7 start 2 units up.
    /// </summary>
    public static TheoryData<string, float, float> Starts => new()
    {
        { "S1", 0, 0 }, { "S2", -40, 0 }, { "S3", -80, 0 }, { "S4", -120, 0 }, { "S5", -160, 0 }, { "S6", -200, 2 }, { "S7", -240, 2 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Resuming_a_stage_shows_only_its_root_and_places_the_tank(string stage, float x, float y)
    {
        using var game = new GameHarness().WithSavedGame(s =>
        {
            s.SetString("Now_Stage", stage);
            // The wave count and Clear_Now are given values other than 0 so that the reset checked
            // below can be seen.
            s.SetInt("Enemy_Wave", 42);
            s.SetInt("Clear_Now", 1);
        });
        var active = ProgressTables.StageKeys.Where(k => game.Object(k).ActiveSelf);
        Assert.Equal([stage], active);
        Assert.True(game.Object("Tank").Active);
        Assert.Equal(new Vector3(x, y, 0), game.Object("Tank").Position);
        Assert.Equal(0, game.Store.GetInt("Enemy_Wave"));
        Assert.Equal(0, game.Store.GetInt("Clear_Now"));
        Assert.Equal(stage, GameHarness.Flags.Static_Now_Stage_Flag);
    }

    [Fact]
    public void An_unknown_stage_key_shows_no_stage_and_leaves_the_tank_where_the_scene_puts_it()
    {
        // "S9" matches no stage root, so none is switched on and no start position is applied.
        using var game = new GameHarness().WithSavedGame(s => s.SetString("Now_Stage", "S9"));
        Assert.DoesNotContain(ProgressTables.StageKeys, k => game.Object(k).ActiveSelf);
        Assert.Equal(Vector3.Zero, game.Object("Tank").Position);
    }

    [Theory]
    [InlineData("S2", 1, true)]    // an open stage starts with every table afresh
    [InlineData("S1", 0, false)]   // S1 before its first clear keeps the marks of earlier visits
    [InlineData("S1", 1, true)]
    public void Starting_an_open_stage_rewrites_every_stage_table(string stage, int open, bool rewritten)
    {
        // Two entries instead of the full table, so a rewritten table cannot be mistaken for a
        // kept one.
        const string marked = """{ "Enemy_1": 1, "Enemy_2": 0 }""";
        using var game = new GameHarness().WithSavedGame(s =>
        {
            s.SetString("Now_Stage", stage);
            // In this raw string single braces are part of the JSON, and only the doubled ones
            // insert a value.
            s.SetString("Clear", $$"""{ "S1": {{open}}, "S2": {{open}},"S3": 0,"S4": 0,"S5": 0,"S6": 0,"S7": 0 }""");
            s.SetString("S1", marked);
            s.SetString("S5", marked);
        });
        // S5 is checked as well, although it is never the stage being started, because the rewrite
        // covers the other stages' tables too.
        Assert.Equal(rewritten ? GameManager.S1_JSON : marked, game.Store.GetString("S1"));
        Assert.Equal(rewritten ? GameManager.S5_JSON : marked, game.Store.GetString("S5"));
    }

    [Theory]
    [InlineData(0, new[] { 1, 4, 13 })]   // kept marks: those targets stay gone
    [InlineData(1, new int[0])]           // an open stage starts afresh, so everything stands
    public void Targets_the_table_counts_as_destroyed_start_out_of_play(int open, int[] gone)
    {
        const string targets = "S1/Layout_S1/Targets";
        var marked = JsonTables.Parse(GameManager.S1_JSON);
        // The first, a middle and the last target are marked, so a count or index that is off by
        // one would show.
        foreach (var n in new[] { 1, 4, 13 }) marked[$"Enemy_{n}"] = 1;
        using var game = new GameHarness().WithSavedGame(s =>
        {
            s.SetString("Clear", $$"""{ "S1": {{open}}, "S2": 0,"S3": 0,"S4": 0,"S5": 0,"S6": 0,"S7": 0 }""");
            s.SetString("S1", JsonTables.Write(marked));
        });
        game.Host.RunSeconds(2);

        var standing = game.Object(targets).Children.Where(t => t.Active).Select(t => t.Name).ToList();
        var expected = Enumerable.Range(1, 13).Except(gone).Select(n => $"Enemy_{n}");
        // The comparison includes order: the standing targets must come in number order with just
        // the marked ones missing. For open = 0 that is 2, 3, 5 to 12, which makes 10 on the
        // label.
        Assert.Equal(expected, standing);
        Assert.Equal($"TARGET: {13 - gone.Length}", game.Label("Canvas/Panel_1/TargetLabel"));
        // A target out of play must also be missing from the tag search, not just hidden in its
        // parent's list.
        Assert.Equal(!gone.Contains(1), game.Runtime.FindAllWithTag("Enemy").Any(e => e.Name == "Enemy_1"));
        // Taking marked targets out must not count them again or alter the table.
        Assert.Equal(open == 0 ? JsonTables.Write(marked) : GameManager.S1_JSON, game.Store.GetString("S1"));
    }

    /// <summary>
    /// With no stored caption the HUD falls back to the first mission's; a stored one is shown word
    /// for word.
    /// </summary>
    [Theory]
    [InlineData(null, "S1:トレーニング")]
    [InlineData("S6 味方通信施設を死守せよ！", "S6 味方通信施設を死守せよ！")]
    public void The_hud_names_the_chosen_mission(string? chosen, string shown)
    {
        using var game = chosen is null
            ? new GameHarness().StartMain()
            : new GameHarness().WithSavedGame(s => s.SetString("Now_Stage_Info", chosen));
        Assert.Equal(shown, game.Label("Canvas/Panel_1/StageLabel"));
    }

    [Fact]
    public void The_countdown_holds_play_for_three_seconds()
    {
        using var game = new GameHarness().StartMain();
        var manager = game.Object("GameManager").Get<GameManager>()!;
        // The routine runs up to its first wait as soon as it is started, so the flag is already 0
        // before a frame has passed.
        game.Runtime.Routines.Start(manager, manager.Game_pause());
        Assert.Equal(0, GameHarness.Flags.Static_Controll_Flag);
        game.Host.RunSeconds(2.5);
        // The log also holds other lines, so only the countdown's own words are compared. By 2.5
        // seconds three numbers are out and play is still held.
        Assert.Equal(["3", "2", "1"], game.Log.Where(l => l is "3" or "2" or "1" or "Start!"));
        Assert.Equal(0, GameHarness.Flags.Static_Controll_Flag);
        // This brings the total to 3.1 seconds, just past the end of the count, when "Start!" is
        // logged and the flag returns to 1.
        game.Host.RunSeconds(0.6);
        Assert.Equal("Start!", game.Log.Last(l => l is "3" or "2" or "1" or "Start!"));
        Assert.Equal(1, GameHarness.Flags.Static_Controll_Flag);
    }
}
