/*
 * Runs a counting behaviour, a routine, a scheduled call and a falling ball, holds the world for
 * two seconds and compares everything with a snapshot taken before. An overlay marked
 * RunsWhileHeld counts on meanwhile. After the release the test checks that the remaining waits
 * continue from where they stood, without catching up on the held time.
 */
using System.Collections;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;

namespace Ironfield.Engine.Tests.Core;

/// <summary>A held world: nothing of its own advances, while what runs over it goes on.</summary>
public class HoldTests
{
    private sealed class Counter : Behaviour
    {
        public int Steps, AfterSteps, Routine, Scheduled;
        public bool HasStarted;
        protected internal override void Started() => HasStarted = true;
        protected internal override void Step() => Steps++;
        protected internal override void AfterStep() => AfterSteps++;
        public void Tick() => Scheduled++;

        public IEnumerator Count()
        {
            while (true)
            {
                // A new wait begins at each resume, so any overshoot past 0.1 s adds up over the
                // rounds.
                yield return Wait.Seconds(0.1f);
                Routine++;
            }
        }
    }

    [RunsWhileHeld]
    private sealed class OverlayCounter : Behaviour
    {
        public int Steps;
        protected internal override void Step() => Steps++;
    }

    [Fact]
    public void A_held_world_stands_still_and_goes_on_where_it_stopped()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var host = new HeadlessHost(runtime);
        var world = runtime.CreateObject("World").Add<Counter>();
        var overlay = runtime.CreateObject("Overlay").Add<OverlayCounter>();
        var ball = runtime.CreateObject("Ball");
        ball.Add<SphereCollider>().Radius = 0.5f;
        ball.Add<RigidBody>().Mass = 1;
        host.Step();
        runtime.Routines.Start(world, world.Count());
        // Half of this delay has passed at the snapshot, so a hold that let time run would fire it
        // during the two held seconds.
        runtime.Scheduler.Schedule(world, nameof(Counter.Tick), 0.5f);
        host.RunSeconds(0.25);
        var snapshot = (world.Steps, world.AfterSteps, world.Routine, world.Scheduled, ball.Position, runtime.Clock.Time);

        var holder = new object();
        runtime.Hold.Hold(holder);
        // Created during the hold, so its start has to wait for the release.
        var late = runtime.CreateObject("Late").Add<Counter>();
        int overlaySteps = overlay.Steps;
        host.RunSeconds(2);

        Assert.Equal(snapshot, (world.Steps, world.AfterSteps, world.Routine, world.Scheduled, ball.Position, runtime.Clock.Time));
        Assert.False(late.HasStarted);
        // Two seconds at 60 frames a second make about 120 steps; one is allowed for rounding.
        Assert.True(overlay.Steps >= overlaySteps + 119, "what runs over the held world stopped too");

        runtime.Hold.Release(holder);
        host.RunSeconds(0.5);
        Assert.True(late.HasStarted);
        Assert.Equal(1, world.Scheduled);
        // 0.25 s before and 0.5 s after the hold give 0.75 s of world time, so seven rounds of 0.1
        // s at most, or six when the overshoots add up.
        Assert.InRange(world.Routine, 6, 7);
        Assert.True(ball.Position.Y < snapshot.Position.Y, "the ball does not fall again");
    }
}
