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
        var report = new StringWriter();
        var result = SoakKit.Play("S6", 1, seed: 1, report);
        output.WriteLine(report.ToString());

        Assert.True(result.Faults == 0, report.ToString());
        Assert.Equal([10.0, 20.0, 30.0, 40.0, 50.0, 60.0], result.Samples.Select(s => Math.Round(s.Minutes * 60)));
        Assert.All(result.Samples, s => Assert.True(s.Objects > 0 && s.HeapMb > 0));
        Assert.Equal("S6", result.Stage);
    }

    [Theory]
    [InlineData(true, new[] { 15.2, 19.1, 15.1, 19.2, 15.1, 15.3, 6.4, 19.3, 19.2, 15.2, 15.1, 19.1 })]   // an hour of S6, game overs and all
    [InlineData(true, new[] { 3.0, 4.0, 5.0, 6.5 })]                                                       // small heaps: within 4 MB
    [InlineData(false, new[] { 15.0, 17.0, 19.0, 21.0, 23.0, 25.0 })]                                      // a leak
    [InlineData(false, new[] { 15.0, 15.0, 15.0, 15.0, 15.0, 30.0 })]                                      // a late jump
    public void A_heap_that_rises_and_falls_with_the_stage_is_flat_and_one_that_climbs_is_not(bool flat, double[] readings) =>
        Assert.Equal(flat, SoakKit.HeapStaysFlat(readings));
}
