/*
 * Checks that the chosen difficulty level changes target health, fire intervals, attacker numbers
 * and record keys, and that a command-line flag or a replay's recorded flags decide the level. The
 * tuning tests start one game at Normal and one at the level under test, then compare the second
 * with the first scaled by the level's tuning row. The flag tests call Difficulty.OverrideFor
 * directly and start no game.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Game.Enemies;
using Ironfield.Game.Flow;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Flow;

public class DifficultyTests
{
    /// <summary>
    /// The level is set before WithSavedGame starts play, because the stage's objects must find it
    /// already chosen when they are tuned.
    /// </summary>
    private static GameHarness At(Level level, string stage)
    {
        var game = new GameHarness();
        Difficulty.Of(game.Runtime).Chosen = level;
        return game.WithSavedGame(s => s.SetString("Now_Stage", stage));
    }

    /// <summary>
    /// Sums over the whole stage tree, so one total stands for every target or gun under the stage
    /// root; a change in a single object shows only as its share of the sum.
    /// </summary>
    private static (int Hp, float Interval) Figures(GameHarness game, string stage)
    {
        var root = game.Object(stage);
        int hp = root.SelfAndDescendants().SelectMany(o => o.GetAll<DestructibleTarget>()).Sum(t => t.objectHP);
        float interval = root.SelfAndDescendants().SelectMany(o => o.GetAll<EnemyGun>()).Sum(g => g.shotInterval);
        return (hp, interval);
    }

    [Theory]
    [InlineData(Level.Easy)]
    [InlineData(Level.Hard)]
    public void A_level_tunes_target_health_and_fire_intervals_as_its_row_says(Level level)
    {
        (int Hp, float Interval) normal, tuned;
        // The Normal game is disposed before the next one starts; only its two totals are carried
        // over.
        using (var game = At(Level.Normal, "S2")) normal = Figures(game, "S2");
        using (var game = At(level, "S2"))
        {
            tuned = Figures(game, "S2");
            var row = Difficulty.Of(game.Runtime).Tuning;
            Assert.InRange(tuned.Hp, normal.Hp * row.TargetHealth * 0.85f, normal.Hp * row.TargetHealth * 1.15f);
            Assert.InRange(tuned.Interval, normal.Interval * row.EnemyFireInterval * 0.95f, normal.Interval * row.EnemyFireInterval * 1.05f);
        }
        // The ranges above would also accept a row that changes nothing, so the direction is
        // checked too: Easy means less health and longer intervals, Hard the reverse.
        Assert.True(level == Level.Easy ? tuned.Hp < normal.Hp && tuned.Interval > normal.Interval : tuned.Hp > normal.Hp && tuned.Interval < normal.Interval);
    }

    [Theory]
    [InlineData(Level.Normal, 0)]
    [InlineData(Level.Easy, -1)]
    [InlineData(Level.Hard, 1)]
    public void The_defence_stage_sends_its_batches_as_the_level_says_and_tunes_each_attacker(Level level, int more)
    {
        // Both games run the same one second, so their attacker counts differ only by what the
        // level adds or takes away.
        using var normal = At(Level.Normal, "S6");
        normal.Host.RunSeconds(1);
        using var game = At(level, "S6");
        game.Host.RunSeconds(1);
        int Attackers(GameHarness g) => g.Runtime.FindAllWithTag("Enemy_Def").Count;
        int spawners = game.Object("S6").SelfAndDescendants().Count(o => o.Has<Enemy_pop>());
        // Each Enemy_pop under S6 sends one attacker fewer on Easy and one more on Hard, so with 3
        // spawners Hard would show 3 more than Normal.
        Assert.Equal(Attackers(normal) + more * spawners, Attackers(game));

        var attacker = game.Runtime.FindAllWithTag("Enemy_Def")[0];
        var reference = normal.Runtime.FindAllWithTag("Enemy_Def")[0];
        float Interval(SceneObject o) => o.SelfAndDescendants().SelectMany(x => x.GetAll<EnemyGun>()).First().shotInterval;
        float row = Difficulty.Of(game.Runtime).Tuning.EnemyFireInterval;
        // The scaled interval is rounded to a whole number and held at 1 or more. MathF.Round
        // takes halves to the even number, so a product of 2.5 gives 2, and 0.4 gives 1.
        Assert.Equal(MathF.Max(1f, MathF.Round(Interval(reference) * row)), Interval(attacker));
    }

    [Theory]
    [InlineData(Level.Normal, "Best_Time_S1", "Last_Score_S1", "難易度：ふつう")]
    [InlineData(Level.Easy, "Best_Time_S1_Easy", "Last_Score_S1_Easy", "難易度：やさしい")]
    [InlineData(Level.Hard, "Best_Time_S1_Hard", "Last_Score_S1_Hard", "難易度：むずかしい")]
    public void Records_are_kept_per_level_and_normal_keeps_the_keys_it_had(Level level, string best, string last, string line)
    {
        using var game = new GameHarness();
        Difficulty.Of(game.Runtime).Chosen = level;
        game.StartMain();
        game.Host.RunSeconds(2);
        // Marking the stage's table ends the stage; the two frames let the controller notice it
        // and the summary scene load.
        game.Store.SetString("S1", MarkedTables.Marked("S1"));
        game.Host.Run(2);

        using var saved = game.Saved();
        var records = saved.Entries().Select(e => e.Key).Where(k => k.StartsWith("Best_") || k.StartsWith("Last_")).ToList();
        Assert.Contains(best, records);
        Assert.Contains(last, records);
        Assert.Equal(6, records.Count);   // one level's records, no other's
        Assert.Equal(line, game.Label("Stage_Clear_Canvas/Summary/Level"));
        Assert.Contains("NEW!", game.Label("Stage_Clear_Canvas/Summary/Best"));
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--difficulty", "hard" }, Level.Hard)]
    [InlineData(new[] { "--difficulty", "easy" }, Level.Easy)]
    public void The_flag_chooses_the_level_for_one_run(string[] args, Level? level) =>
        Assert.Equal(level, Difficulty.OverrideFor(HostOptions.Parse(args), null));

    [Fact]
    public void A_flag_that_names_no_level_is_refused_and_a_replay_plays_at_its_recorded_level()
    {
        // An unknown level name throws and the message lists the accepted ones.
        var e = Assert.Throws<FormatException>(() => Difficulty.OverrideFor(HostOptions.Parse(["--difficulty", "brutal"]), null));
        Assert.Contains("easy, normal or hard", e.Message);
        var flags = RunFlags.Of(HostOptions.Parse(["--headless", "--difficulty", "easy"]))!;
        // Recorded flags, when given, decide alone. Here they hold easy although the command line
        // names no level; below, an empty recording gives null although the command line says
        // hard.
        Assert.Equal(Level.Easy, Difficulty.OverrideFor(HostOptions.Parse(["--headless"]), flags));
        Assert.Null(Difficulty.OverrideFor(HostOptions.Parse(["--difficulty", "hard"]), []));   // the recording's word, not the flag's
    }
}
