using Ironfield.Bench;
using Ironfield.Game.Flow;
using Xunit.Abstractions;

namespace Ironfield.Game.Tests.Kits;

public class SoakKitTests(ITestOutputHelper output)
{
    // A minute of the defence stage shows the kit plays it and reads its figures; an hour is the kit's own run,
    // and the heap is judged there, not here.
    [Fact]
    public void A_short_soak_of_the_defence_stage_runs_without_a_fault_and_reports_along_the_way()
    {
        Chara_Flag.Reset();
        Singleton.Reset();
        Defeat.Reset();
        var report = new StringWriter();
        var result = SoakKit.Play("S6", 1, seed: 1, report);
        output.WriteLine(report.ToString());

        Assert.True(result.Faults == 0, report.ToString());
        Assert.Equal([10.0, 20.0, 30.0, 40.0, 50.0, 60.0], result.Samples.Select(s => Math.Round(s.Minutes * 60)));
        Assert.All(result.Samples, s => Assert.True(s.Objects > 0 && s.HeapMb > 0));
        Assert.Equal("S6", result.Stage);
    }
}
