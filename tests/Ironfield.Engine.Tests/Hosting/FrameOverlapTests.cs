using Ironfield.Engine.Hosting;

namespace Ironfield.Engine.Tests.Hosting;

public class FrameOverlapTests
{
    private const double Ms = 0.001;

    // Each spell: milliseconds a frame was busy, and for how many frames.
    public static TheoryData<string, int, double[], bool> Spells => new()
    {
        { "uncapped, any frame", 0, [2, 1], true },
        { "capped, frames well inside it", 60, [8, 600], false },
        { "capped, one stage load of 400 ms", 60, [8, 60, 400, 1, 8, 60], false },
        { "capped, short of it for half a second", 60, [20, 30], true },
        { "capped, short of it for just under half a second, twice", 60, [20, 29, 16, 1, 20, 29], false },
        { "overlapped, then just inside the cap", 60, [20, 30, 15, 120], true },
        { "overlapped, then with room to spare", 60, [20, 30, 12, 1], false },
    };

    [Theory]
    [MemberData(nameof(Spells))]
    public void The_simulation_overlaps_the_picture_only_when_the_frames_fall_short_of_the_cap_for_a_while(string spell, int cap, double[] spells, bool overlapped)
    {
        var choice = new OverlapChoice();
        for (int s = 0; s < spells.Length; s += 2)
            for (int i = 0; i < (int)spells[s + 1]; i++) choice.Follow(spells[s] * Ms, cap);
        Assert.True(overlapped == choice.Overlap, spell);
    }

    [Fact]
    public void Side_work_runs_beside_the_callers_and_its_fault_comes_back_to_the_caller()
    {
        using var side = new SideThread("test");
        int sideThread = 0, callerThread = Environment.CurrentManagedThreadId;
        using var sideStarted = new ManualResetEventSlim();
        bool sawSideRunning = false;
        // The caller's part waits for the side's to start: the two run at once, not one after the other.
        side.Run(() => { sideThread = Environment.CurrentManagedThreadId; sideStarted.Set(); },
            () => sawSideRunning = sideStarted.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(sawSideRunning);
        Assert.NotEqual(callerThread, sideThread);

        var fault = Assert.Throws<InvalidOperationException>(() => side.Run(() => throw new InvalidOperationException("broken"), () => { }));
        Assert.Equal("broken", fault.Message);
        // A fault ends that run only; the thread takes the next.
        int ran = 0;
        side.Run(() => ran++, () => { });
        Assert.Equal(1, ran);
    }
}
