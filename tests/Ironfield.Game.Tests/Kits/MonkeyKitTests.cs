/*
 * Plays the random-input kit for 4000 events under each of two seeds, and feeds hand-written log
 * text to the fault watch to fix what it counts.
 */
using Ironfield.Bench;
using Ironfield.Game.Flow;
using Xunit.Abstractions;

namespace Ironfield.Game.Tests.Kits;

public class MonkeyKitTests(ITestOutputHelper output)
{
    // A few thousand events reach "Main" and the stage list and catch a fault on the common paths; the
    // kit's own runs are a hundred thousand a seed.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Random_input_from_the_boot_scene_raises_no_fault(int seed)
    {
        var report = new StringWriter();
        // The kit writes to report as it plays, so the text goes to the test output before the
        // checks and can be read when one of them fails.
        var result = MonkeyKit.Play(4000, seed, report);
        output.WriteLine(report.ToString());

        Assert.True(result.Events >= 4000);
        // A scene that was never loaded has no entry and counts as 0.
        Assert.True(result.Loads.GetValueOrDefault("Main") > 0, "the monkey never got past the title");
        Assert.True(result.Faults == 0, report.ToString());
    }

    [Fact]
    public void The_fault_watch_counts_the_exceptions_the_runtime_logs_and_nothing_else()
    {
        var watch = new FaultWatch();
        watch.Write("向きLandscapeLeft\nNullReferenceException: Object reference not set (in Admob_Reward.PushWatchAd of button Reward_Canvas/BaraiDougaButton)\n");
        // This write stops inside a word: "KeyNotFound" and the next write's "Exception: ..." must
        // be joined into one line before it is judged.
        watch.Write("HandleRewardBasedVideoFailedToLoad event received with message: no fill\nKeyNotFound");
        watch.Write("Exception: The given key 'Canvas on Stage_Select_Canvas' (in Canvas.Step on Stage_Select_Canvas)\n");
        watch.Write("FormatException without the colon is a game line\n");
        // The null reference and the joined line count; the ad message and the line without a
        // colon do not.
        Assert.Equal(2, watch.Count);
        Assert.StartsWith("KeyNotFoundException: The given key", watch.First[1]);
    }
}
