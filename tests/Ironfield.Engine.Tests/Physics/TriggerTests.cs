/*
 * Checks what trigger volumes report as other colliders enter, stay inside and leave, with the
 * stage stepped by hand. Most tests build a Flight, change its tags, senses or callbacks, call
 * Stage.Run with a number of steps and then read the EventNotes on the gate and the ball; tests
 * that need another layout build a PhysicsStage themselves. Lines holds one entry for each event,
 * as kind:name@step, and Folded merges a run of equal entries, so a whole pass reads enter, stay,
 * exit. The ball gains 0.1 in z each step, so the number given to Run chooses where it is: 45
 * steps put it at z = 4.5.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A trigger box at z = 5 and a ball flying through it along +z at 6 units a second, gravity off.</summary>
    private sealed class Flight : IDisposable
    {
        public readonly PhysicsStage Stage = new();
        public readonly SceneObject Gate, Ball;
        public readonly EventNotes GateNotes, BallNotes;
        public readonly RigidBody BallBody;

        /// <summary>
        /// With ballIsVolume the ball's collider is a trigger as well, so both sides can hear the
        /// passage; otherwise the gate is the only volume. The ball is given no position and starts
        /// at the origin, and with gravity off it flies straight through the middle of the gate.
        /// </summary>
        public Flight(bool ballIsVolume = false)
        {
            Gate = Stage.Box("Gate", new Vector3(0, 0, 5), new Vector3(4, 4, 2), trigger: true);
            Gate.Tag = "Gate";
            GateNotes = Gate.Add<EventNotes>();
            Ball = Stage.Runtime.CreateObject("Ball");
            Ball.Tag = "Shell";
            var ball = Ball.Add<SphereCollider>();
            ball.Radius = 0.25f;
            ball.IsTrigger = ballIsVolume;
            BallBody = Stage.Body(Ball, gravity: false);
            BallBody.Velocity = new Vector3(0, 0, 6);
            BallNotes = Ball.Add<EventNotes>();
        }

        public void Dispose() => Stage.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APassageThroughAVolumeIsEnterThenAStayEachStepThenExitForEachVolume(bool ballIsVolume)
    {
        using var f = new Flight(ballIsVolume);
        f.Stage.Run(120);

        // Inside while the ball's centre is within 0.25 of z in [4, 6]: about 2.5 / 6 s, 25 steps.
        var gate = f.GateNotes.Folded();
        Assert.Equal(3, gate.Count);
        Assert.Equal("enter:Ball", gate[0]);
        // The first of the roughly 25 steps inside gives the enter, which leaves about 24 stays;
        // the range allows for where exactly the edges fall between steps.
        Assert.Matches(@"^stay:Ball x(2[3-6])$", gate[1]);
        Assert.Equal("exit:Ball", gate[2]);
        // A solid ball has no volume of its own: passing through the gate is the gate's news only.
        if (ballIsVolume) Assert.Equal(["enter:Gate", gate[1].Replace("Ball", "Gate"), "exit:Gate"], f.BallNotes.Folded());
        else Assert.Empty(f.BallNotes.Lines);

        // A stay in every physics step between enter and exit, none skipped.
        var steps = f.GateNotes.Lines.Select(l => long.Parse(l[(l.IndexOf('@') + 1)..])).ToList();
        // The enter and exit lines count too: 26 lines that begin at step 38 must carry 38 to 63,
        // so a gap or two events in one step would fail.
        Assert.Equal(Enumerable.Range((int)steps[0], steps.Count).Select(s => (long)s), steps);
    }

    [Fact]
    public void StaticCollidersNeverMeetEvenWhenCodeSweepsOneThroughAnother()
    {
        using var stage = new PhysicsStage();
        var wall = stage.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 2), trigger: false);
        var sweep = stage.Box("Sweep", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var wallNotes = wall.Add<EventNotes>();
        var sweepNotes = sweep.Add<EventNotes>();
        // The sweep moves from z = 0 to 11.8 by 0.2 a step. It is 2 deep, so it overlaps the
        // wall's 4 to 6 while its centre is between 3 and 7, and the silence asserted below can't
        // come from the two missing each other.
        for (int i = 0; i < 60; i++)
        {
            sweep.Position = new Vector3(0, 0, i * 0.2f);
            stage.Run(1);
        }

        Assert.Empty(wallNotes.Lines);
        Assert.Empty(sweepNotes.Lines);
    }

    [Fact]
    public void ASenseAmongACrowdItDoesNotSenseAddsNoPairsToTheBroadPhase()
    {
        // Both calls lay out the same twelve tanks, so the sense spheres are the only difference
        // between the two counts. The division i / 4 is between integers, so tank 5 stands at x =
        // 3, z = 4, and the hulls keep gaps of 1 between them.
        int PairsOfCrowd(bool withSenses)
        {
            using var stage = new PhysicsStage();
            stage.Ground();
            for (int i = 0; i < 12; i++)
            {
                var tank = stage.Box($"Tank_{i}", new Vector3(i % 4 * 3f, 0.5f, i / 4 * 4f), new Vector3(2, 1, 3));
                stage.Body(tank, mass: 20f);
                if (!withSenses) continue;
                var radar = stage.Runtime.CreateObject("Radar", tank);
                var sphere = radar.Add<SphereCollider>();
                sphere.Radius = 11f;
                sphere.IsTrigger = true;
                sphere.Senses = "Player";
            }
            stage.Run(10);
            return stage.Physics.BroadPhasePairs;
        }

        // Every wide sphere covers the whole crowd; none of it is anything the spheres sense.
        Assert.Equal(PairsOfCrowd(withSenses: false), PairsOfCrowd(withSenses: true));
    }

    [Fact]
    public void ATriggerNeverPushes()
    {
        using var f = new Flight();
        f.Stage.Run(120);

        // The comparison is exact, so even a tiny push or loss of speed in the gate would fail;
        // 120 steps at 6 units a second then give z = 12.
        Assert.Equal(new Vector3(0, 0, 6), f.BallBody.Velocity);
        Assert.Equal(12f, f.Ball.Position.Z, 2);
    }

    [Fact]
    public void TheOtherSideCarriesItsObjectNameAndTag()
    {
        using var f = new Flight();
        Collider? seen = null;
        // The assignment ??= keeps the collider of the first event and ignores those of the stays
        // that follow.
        f.GateNotes.OnEvent = (kind, other) => seen ??= other;
        f.Stage.Run(60);

        Assert.NotNull(seen);
        Assert.Same(f.Ball, seen!.Object);
        Assert.Equal(("Ball", "Shell"), (seen.Name, seen.Tag));
    }

    /// <summary>
    /// Each name runs the test below once; any value other than "deactivate" takes the destroy
    /// branch there.
    /// </summary>
    public static TheoryData<string> WaysToLeave => new() { "deactivate", "destroy" };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void AVolumeHearsAnExitWhenWhatIsInsideGoesAway(string how)
    {
        using var f = new Flight();
        f.Stage.Run(45);                       // well inside
        // Guards the set-up: the last folded entry has a count after a space, as in "stay:Ball
        // x7", and the cut drops it. Without a stay here, the exit checked later would prove
        // nothing.
        Assert.Equal("stay:Ball", f.GateNotes.Folded()[^1].Split(' ')[0]);

        if (how == "deactivate") f.Ball.SetActive(false);
        else f.Stage.Runtime.DestroyNow(f.Ball);
        f.Stage.Run(5);

        Assert.Equal("exit:Ball", f.GateNotes.Folded()[^1]);
        // The ball is solid in this flight, so its own notes must not gain an exit from the gate.
        Assert.DoesNotContain("exit:Gate", f.BallNotes.Lines.Select(l => l.Split('@')[0]));
    }

    [Fact]
    public void AVolumeInsideHearsAnExitWhenTheOtherVolumeIsDeactivated()
    {
        using var f = new Flight(ballIsVolume: true);
        f.Stage.Run(45);

        // The roles are turned round: the volume that stays is the moving ball, and it must still
        // hear an exit for a gate that is no longer active.
        f.Gate.SetActive(false);
        f.Stage.Run(5);

        Assert.Equal("exit:Gate", f.BallNotes.Folded()[^1]);
    }

    [Theory]
    [InlineData("", "", true, true)]
    [InlineData("Shell", "", true, false)]         // the gate senses the ball's tag; a sense is heard by no volume
    [InlineData("", "Gate", false, true)]          // the ball senses the gate's tag, and the gate does not hear the sense
    [InlineData("Tank", "", false, false)]
    [InlineData("Tank", "Tank", false, false)]
    public void AVolumeHearsOnlyWhatItSenses(string gateSenses, string ballSenses, bool gateHears, bool ballHears)
    {
        using var f = new Flight(ballIsVolume: true);
        f.Gate.Get<BoxCollider>()!.Senses = gateSenses;
        f.Ball.Get<SphereCollider>()!.Senses = ballSenses;
        f.Stage.Run(120);

        // A full pass folds to these three kinds once the text after the colon is cut off, and an
        // empty array stands for a side that hears nothing at all.
        string[] pass = ["enter", "stay", "exit"];
        Assert.Equal(gateHears ? pass : [], f.GateNotes.Folded().Select(l => l.Split(':')[0]));
        Assert.Equal(ballHears ? pass : [], f.BallNotes.Folded().Select(l => l.Split(':')[0]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]                                 // a volume passing through, which never hears the sense
    public void AVolumeHearsWhatIsInsideLeaveAndComeBackAsItsTagChanges(bool ballIsVolume)
    {
        using var f = new Flight(ballIsVolume);
        f.Gate.Get<BoxCollider>()!.Senses = "Shell";
        // After 40 steps the ball is at z = 4.0, already inside since about 3.75. The change to
        // "Spent" must give an exit while it is still there, the change back at about 4.3 a second
        // enter, and the last 80 steps carry it out for the second exit.
        f.Stage.Run(40);
        f.Ball.Tag = "Spent";
        f.Stage.Run(3);
        f.Ball.Tag = "Shell";
        f.Stage.Run(80);

        Assert.Equal(["enter", "stay", "exit", "enter", "stay", "exit"], f.GateNotes.Folded().Select(l => l.Split(':')[0]));
        Assert.Empty(f.BallNotes.Lines);
    }

    [Theory]
    [InlineData("tag")]
    [InlineData("senses")]
    public void ASenseHearsWhatRestsInsideOnceItSensesIt(string change)
    {
        // Nothing moves, so only a change of tag or of what the gate senses can bring the pair to its notice.
        using var f = new Flight();
        f.BallBody.Velocity = Vector3.Zero;
        f.Ball.Position = new Vector3(0, 0, 5);
        var gate = f.Gate.Get<BoxCollider>()!;
        // Each case starts with a mismatch: either the gate senses "Shell" and the ball is tagged
        // "Spent", or the gate senses "Tank" and the ball keeps "Shell". Ten quiet steps show that
        // the overlap alone is not reported.
        gate.Senses = change == "tag" ? "Shell" : "Tank";
        if (change == "tag") f.Ball.Tag = "Spent";
        f.Stage.Run(10);
        Assert.Empty(f.GateNotes.Lines);

        if (change == "tag") f.Ball.Tag = "Shell";
        else gate.Senses = "Shell";
        f.Stage.Run(3);

        // Three steps must give one enter and two stays, so the change has to be noticed in the
        // very next step.
        Assert.Equal(["enter:Ball", "stay:Ball x2"], f.GateNotes.Folded());
    }

    [Fact]
    public void DestroyingObjectsInsideACallbackIsSafe()
    {
        using var f = new Flight();
        var second = f.Stage.Runtime.CreateObject("Second");
        // One unit aside is still within the gate, which reaches 2 either way in x, and far enough
        // from the ball that the two spheres of radius 0.25 don't touch.
        second.Position = new Vector3(1, 0, 0);            // enters in the same step as the ball
        second.Add<SphereCollider>().Radius = 0.25f;
        f.Stage.Body(second, gravity: false).Velocity = new Vector3(0, 0, 6);
        var secondNotes = second.Add<EventNotes>();
        // The gate removes the first visitor and itself: the other visitor's enter, already due, is dropped.
        f.GateNotes.OnEvent = (kind, other) =>
        {
            f.Stage.Runtime.DestroyNow(other.Object);
            f.Stage.Runtime.DestroyNow(f.Gate);
        };

        f.Stage.Run(120);

        Assert.True(f.Gate.IsDestroyed);
        // Exactly one visitor may be gone. The test doesn't fix which, since that depends on whose
        // enter is delivered first.
        Assert.True(f.Ball.IsDestroyed ^ second.IsDestroyed);
        var survivor = f.Ball.IsDestroyed ? secondNotes : f.BallNotes;
        Assert.Empty(survivor.Lines);
        // The single line is the enter that ran the callback; the gate must hear no second enter,
        // stay or exit after its own destruction.
        Assert.Single(f.GateNotes.Lines);
        Assert.DoesNotContain(f.Stage.Runtime.Log.Lines, l => l.Contains("Exception"));
    }

    [Fact]
    public void AFaultInACallbackIsLoggedAndTheOtherSideStillHears()
    {
        using var f = new Flight(ballIsVolume: true);
        // Only the enter throws. The exception must not come out of Run, and the log has to name
        // both its message and the event that was being delivered.
        f.GateNotes.OnEvent = (kind, _) => { if (kind == "enter") throw new InvalidOperationException("broken gate"); };

        f.Stage.Run(120);

        Assert.Contains(f.Stage.Runtime.Log.Lines, l => l.Contains("broken gate") && l.Contains("TriggerEntered"));
        Assert.Equal("enter:Gate", f.BallNotes.Folded()[0]);
    }

    [Fact]
    public void AnUnsimulatedBodyTakesNoPartUntilSwitchedBackOn()
    {
        using var f = new Flight();
        var flat = f.Ball.Add<Body2D>();
        flat.Simulated = false;
        // In 60 steps a simulated ball would have reached the gate by about step 38, so empty
        // notes show that it was left out.
        f.Stage.Run(60);
        Assert.Empty(f.GateNotes.Lines);

        flat.Simulated = true;
        // Placed in the middle of the gate, the ball needs no flight to overlap it, so the result
        // doesn't depend on where it was while switched off.
        f.Ball.Position = new Vector3(0, 0, 5);
        f.Stage.Run(2);
        Assert.Equal("enter:Ball", f.GateNotes.Folded()[0]);
    }

    [Fact]
    public void ABodysSolidPartsAndChildVolumesAreNoNewsToItsObject()
    {
        // A target with a solid plinth and a hit volume, and a radar volume on a child: a visitor with a
        // volume of its own overlaps the plinth and the radar but not the hit volume.
        using var stage = new PhysicsStage();
        var target = stage.Box("Target", Vector3.Zero, new Vector3(8, 1, 8));
        var hit = target.Add<BoxCollider>();
        hit.Size = new Vector3(2, 2, 2);
        hit.Center = new Vector3(0, 3, 0);
        hit.IsTrigger = true;
        stage.Body(target, kinematic: true, gravity: false);
        var targetNotes = target.Add<EventNotes>();
        var radar = stage.Runtime.CreateObject("Radar", target);
        radar.Add<SphereCollider>().Radius = 12;
        radar.Get<SphereCollider>()!.IsTrigger = true;
        var radarNotes = radar.Add<EventNotes>();
        // The visitor spans x from 3.5 to 5.5 and so overlaps the plinth, which ends at 4, by half
        // a unit. The hit volume reaches only x = 1 and begins at y = 2, out of its reach.
        var visitor = stage.Box("Visitor", new Vector3(4.5f, 0, 0), new Vector3(2, 1, 2), trigger: true);
        stage.Body(visitor, gravity: false);
        var visitorNotes = visitor.Add<EventNotes>();

        stage.Run(3);

        Assert.Empty(targetNotes.Lines);
        Assert.Equal("enter:Visitor", radarNotes.Folded()[0]);
        // The visitor's own volume hears the solid plinth under the name Target. The names are
        // sorted because the order of the two enters is not what is tested.
        Assert.Equal(["enter:Radar", "enter:Target"], visitorNotes.Lines.Where(l => l.StartsWith("enter")).Select(l => l.Split('@')[0]).Order());
    }

    [Fact]
    public void AVolumeOnAMovingParentFollowsIt()
    {
        using var stage = new PhysicsStage();
        var enemy = stage.Runtime.CreateObject("Enemy");           // moved by placement, no body
        var radar = stage.Box("Radar", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, parent: enemy);
        var notes = radar.Add<EventNotes>();
        // The tank needs a body, since static colliders never meet each other and the radar's
        // parent has none.
        var tank = stage.Body(stage.Box("Tank", new Vector3(20, 0, 0), Vector3.One), gravity: false);
        stage.Run(5);
        Assert.Empty(notes.Lines);

        // Only the parent is moved, so the radar reaches the tank at x = 20 only if its collider
        // follows the parent's placement.
        enemy.Position = new Vector3(20, 0, 0);
        stage.Run(2);

        Assert.Equal("enter:Tank", notes.Folded()[0]);
        Assert.NotNull(tank);
    }
}
