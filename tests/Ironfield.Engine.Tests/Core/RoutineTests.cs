/*
 * Checks in which frame, and where within it, a routine resumes after its different waits, and
 * what ends it early. OneProbe supplies a started Probe at frame 1 with 0.02 s a frame, and the
 * log lines written by the routine are compared with the probe's own step lines.
 */
using System.Collections;
using Ironfield.Engine.Core;
using Ironfield.Engine.Tests.Support;

namespace Ironfield.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// One frame has run, so the probe is started and frame counts begin at 1. The caller gets the
    /// content undisposed, which is why the tests bind it with using.
    /// </summary>
    private static (TestContent, Probe) OneProbe()
    {
        var t = new TestContent(frameTime: 0.02f).Scene("S", """{ "objects": [{ "name": "A", "components": [{ "type": "Probe" }] }] }""");
        t.Load("S");
        t.Host.Run(1);
        return (t, t.Get("A").Get<Probe>()!);
    }

    [Theory]
    [InlineData(0.1f, 6)]   // started in frame 1: 0.02 * 5 frames later is frame 6
    [InlineData(0.02f, 2)]
    [InlineData(0f, 2)]     // a zero wait still waits for the next frame
    public void Waiting_seconds_resumes_in_the_first_frame_at_or_past_the_time(float seconds, int frame)
    {
        var (t, probe) = OneProbe();
        using var _ = t;
        // Runs the body up to its first wait at once, hence the begin line still carries frame 1.
        probe.RunNamed("Countdown", seconds);
        t.Host.Run(10);
        Assert.Contains("A:countdown-begin1", t.Log);
        Assert.Contains($"A:countdown-end{frame}", t.Log);
    }

    [Fact]
    public void Next_frame_and_end_of_frame_waits_resume_where_the_frame_order_puts_them()
    {
        var (t, probe) = OneProbe();
        using var _ = t;
        IEnumerator Body()
        {
            t.Runtime.Log.Write("r:begin");
            yield return Wait.EndOfFrame;
            t.Runtime.Log.Write("r:end-of-frame");
            yield return Wait.NextFrame;
            t.Runtime.Log.Write("r:next-frame");
        }
        // Marks where the log of interest begins, so the lines of frame 1 can be skipped.
        t.Runtime.Log.Write("marker");
        probe.Run(Body());
        t.Host.Run(1);
        var order = t.Log.SkipWhile(l => l != "marker").ToList();
        // Begun outside a frame: the end of frame 2 comes after its steps; the next frame's resume after frame 3's step.
        Assert.Equal(["marker", "r:begin", "A:step2", "A:after-fault-point", "A:afterstep2", "r:end-of-frame"], order);
        t.Host.Run(1);
        // Skips the step line and the after-fault-point line. The resume must come next, ahead of
        // afterstep3.
        Assert.Equal("r:next-frame", t.Log.SkipWhile(l => l != "A:step3").Skip(2).First());
    }

    [Fact]
    public void A_routine_ends_when_its_object_is_deactivated()
    {
        var (t, probe) = OneProbe();
        using var _ = t;
        var routine = probe.RunNamed("Countdown", 0.05f);
        t.Get("A").SetActive(false);
        // Five frames are 0.1 s, well past the 0.05 s wait, so a routine still alive would have
        // written its end line.
        t.Host.Run(5);
        Assert.True(routine.IsDone);
        Assert.DoesNotContain(t.Log, l => l.StartsWith("A:countdown-end"));
    }

    [Fact]
    public void Starting_an_unknown_routine_by_name_fails_loudly()
    {
        var (t, probe) = OneProbe();
        using var _ = t;
        Assert.Throws<MissingMethodException>(() => probe.RunNamed("Nope", 1f));
    }
}
