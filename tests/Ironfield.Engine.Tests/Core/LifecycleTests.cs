/*
 * Follows components from creation to destruction by reading the lines that Probe writes to the
 * test log. Most tests load a small JSON scene, run a counted number of frames and compare the
 * lines of one object, where both order and frame number matter. Delayed destruction is checked on
 * the objects and the scheduler directly. LateProbe serves the run order test, with a place behind
 * the ordinary Probe.
 */
using System.Collections;
using Ironfield.Engine.Core;
using Ironfield.Engine.Tests.Support;

namespace Ironfield.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// B carries the same component as A but begins inactive, so it shows what activation alone
    /// brings about.
    /// </summary>
    private static TestContent TwoProbes() => new TestContent().Scene("S", """
        { "objects": [
            { "name": "A", "components": [{ "type": "Probe" }] },
            { "name": "B", "active": false, "components": [{ "type": "Probe" }] }
        ] }
        """);

    /// <summary>
    /// The colon keeps a name from matching a longer one that begins with the same letters.
    /// </summary>
    private static List<string> Calls(TestContent t, string who) => t.Log.Where(l => l.StartsWith(who + ":")).ToList();

    [Fact]
    public void Start_comes_before_the_first_step_and_inactive_objects_neither_start_nor_step()
    {
        using var t = TwoProbes();
        t.Load("S");
        // Loading already creates and activates the component, while its start is left to the
        // first frame.
        Assert.Equal(["A:created", "A:activated"], Calls(t, "A"));

        t.Host.Run(2);
        Assert.Equal(["A:created", "A:activated", "A:started", "A:step1", "A:after-fault-point", "A:afterstep1", "A:step2", "A:after-fault-point", "A:afterstep2"], Calls(t, "A"));
        Assert.Empty(Calls(t, "B"));

        // Reached through the scene's roots, because Find does not answer with inactive objects.
        t.Runtime.Scenes.Get("S")!.Roots[1].SetActive(true);
        t.Host.Run(1);
        // Even the created call waited for the activation. The step is numbered 3 after the
        // runtime's frame, not after B's own steps.
        Assert.Equal(["B:created", "B:activated", "B:started", "B:step3", "B:after-fault-point", "B:afterstep3"], Calls(t, "B"));
    }

    [Fact]
    public void Deactivating_a_parent_stops_its_children_and_reactivating_does_not_create_or_start_again()
    {
        using var t = new TestContent().Scene("S", """
            { "objects": [{ "name": "P", "children": [{ "name": "C", "components": [{ "type": "Probe" }] }] }] }
            """);
        t.Load("S");
        t.Host.Run(1);
        var parent = t.Get("P");
        parent.SetActive(false);
        t.Host.Run(1);
        // The child was never switched off itself: Active also takes the parents into account.
        Assert.False(t.Runtime.Scenes.Get("S")!.Roots[0].Child(0).Active);
        parent.SetActive(true);
        t.Host.Run(1);
        // Frame 2 leaves no step line, and the second activation follows without another created
        // or started.
        Assert.Equal(["C:created", "C:activated", "C:started", "C:step1", "C:after-fault-point", "C:afterstep1", "C:deactivated", "C:activated", "C:step3", "C:after-fault-point", "C:afterstep3"], Calls(t, "C"));
    }

    [Fact]
    public void A_scheduled_operation_runs_on_a_deactivated_object_but_not_on_a_destroyed_one()
    {
        using var t = TwoProbes();
        t.Load("S");
        t.Host.Run(1);
        var a = t.Get("A");
        var probe = a.Get<Probe>()!;
        probe.Later(nameof(Probe.Ping), 0.1f);
        a.SetActive(false);
        t.Host.Run(10);
        // Scheduled after frame 1 with 0.1 s to go, the call lands five frames of 0.02 s later, in
        // frame 6, although A is switched off by then.
        Assert.Contains("A:ping6", t.Log);

        a.SetActive(true);
        probe.Later(nameof(Probe.Ping), 0.1f);
        t.Runtime.DestroyNow(a);
        t.Host.Run(10);
        // The one ping is the earlier one; the call scheduled before the destruction was dropped
        // with its object.
        Assert.Single(t.Log, l => l.StartsWith("A:ping"));
        Assert.Contains("A:destroyed", t.Log);
    }

    [Fact]
    public void A_fault_in_a_step_ends_that_step_only_and_is_logged_once_in_one_line()
    {
        using var t = new TestContent().Scene("S", """
            { "objects": [
                { "name": "Bad", "components": [{ "type": "Probe", "FailInStep": true }] },
                { "name": "Good", "components": [{ "type": "Probe" }] }
            ] }
            """);
        t.Load("S");
        t.Host.Run(3);
        // The count reaches 3 because a throwing step does not take the component out of play: it
        // is called again in the next frame.
        Assert.Equal(3, t.Get("Bad").Get<Probe>()!.Steps);
        Assert.DoesNotContain("Bad:after-fault-point", t.Log);
        Assert.Equal(3, t.Log.Count(l => l == "Good:after-fault-point"));
        // Three identical faults leave a single line, which names the exception, its message, the
        // method and the object.
        var fault = Assert.Single(t.Log, l => l.Contains("boom"));
        Assert.Equal("InvalidOperationException: boom (in Probe.Step on Bad)", fault);
    }

    [Fact]
    public void Destroying_later_with_zero_delay_waits_for_the_end_of_the_frame()
    {
        using var t = TwoProbes();
        t.Load("S");
        var a = t.Get("A");
        t.Runtime.DestroyLater(a, 0f);
        // Zero delay still leaves the object usable until a frame has run to its end.
        Assert.False(a.IsDestroyed);
        t.Host.Run(1);
        Assert.True(a.IsDestroyed);
        Assert.Null(t.Runtime.Find("A"));

        var spawned = t.Runtime.CreateObject("Timed");
        t.Runtime.DestroyLater(spawned, 0.1f);
        // At 0.02 s a frame, 0.1 s is reached in the fifth frame, so four must leave the object
        // alive.
        t.Host.Run(4);
        Assert.False(spawned.IsDestroyed);
        t.Host.Run(1);
        Assert.True(spawned.IsDestroyed);
    }

    [Fact]
    public void The_scheduler_tells_what_goes_at_the_end_of_this_frame()
    {
        using var t = TwoProbes();
        t.Load("S");
        var parent = t.Runtime.CreateObject("P");
        var child = t.Runtime.CreateObject("C", parent);
        var later = t.Runtime.CreateObject("L");
        t.Runtime.DestroyLater(parent, 0f);
        t.Runtime.DestroyLater(later, 1f);
        // The child was not scheduled itself; it counts because its parent goes and takes it
        // along.
        Assert.True(t.Runtime.Scheduler.GoesThisFrame(child));
        Assert.False(t.Runtime.Scheduler.GoesThisFrame(later));
    }

    [Fact]
    public void Run_order_puts_a_later_starter_after_scene_order()
    {
        // Follower stands first in the scene, so scene order alone would start it first; the run
        // order has to overrule that.
        using var t = new TestContent().Scene("S", """
            { "objects": [
                { "name": "Follower", "components": [{ "type": "LateProbe" }] },
                { "name": "Leader", "components": [{ "type": "Probe" }] }
            ] }
            """);
        t.Load("S");
        t.Host.Run(1);
        var starts = t.Log.Where(l => l.EndsWith(":started")).ToList();
        Assert.Equal(["Leader:started", "late:started"], starts);
    }
}

/// <summary>
/// Writes a fixed text without the object's name, which is why the test filters on the end of the
/// line and not on a name prefix.
/// </summary>
[RunOrder(10)]
public sealed class LateProbe : Behaviour
{
    protected internal override void Started() => Log("late:started");
}
