/*
 * Runs short headless scenes and checks what solid bodies do and hear when they touch. Every test
 * builds its scene through a PhysicsStage, steps a fixed number of frames, then reads object
 * positions or the lines kept by EventNotes. Those notes have to be attached before the run,
 * because a callback is recorded only by a behaviour already on the object.
 */
using System.Numerics;
using Ironfield.Engine.Physics;

namespace Ironfield.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void ABoxLandingOnTheGroundBeginsAContactWithTheNormalPointingUpAtIt()
    {
        using var stage = new PhysicsStage();
        var ground = stage.Ground();
        var groundNotes = ground.Add<EventNotes>();
        // The crate's underside starts at y = 1.5 and the ground's top is y = 0, so it must fall
        // before anything begins; 90 frames give it 1.5 s.
        var crate = stage.Box("Crate", new Vector3(0, 2, 0), Vector3.One);
        stage.Body(crate);
        var notes = crate.Add<EventNotes>();

        stage.Run(90);

        Assert.Equal("began:Ground", notes.Folded()[0]);
        Assert.StartsWith("touching:Ground x", notes.Folded()[1]);
        var landing = notes.Contacts[0];
        Assert.Same(ground, landing.OtherObject);
        Assert.True(landing.Normal.Y > 0.9f, $"normal {landing.Normal}");
        Assert.InRange(landing.Point.Y, -0.1f, 0.1f);
        // Each side gets the normal that points at itself, so the ground's is the crate's
        // reversed.
        Assert.True(groundNotes.Contacts[0].Normal.Y < -0.9f);
    }

    [Fact]
    public void AContactEndsWhenTheBodiesPartOrOneSideGoes()
    {
        using var stage = new PhysicsStage();
        var ground = stage.Ground();
        var notes = ground.Add<EventNotes>();
        var crate = stage.Body(stage.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One));
        var other = stage.Body(stage.Box("Other", new Vector3(5, 0.5f, 0), Vector3.One));
        stage.Run(10);

        crate.Velocity = new Vector3(0, 8, 0);      // jumps off
        other.Owner.SetActive(false);                // taken out of play
        stage.Run(10);

        var ends = notes.Lines.Where(l => l.StartsWith("ended")).Select(l => l.Split('@')[0]).ToList();
        Assert.Equal(["ended:Other", "ended:Crate"], ends);
    }

    [Fact]
    public void SolidBodiesDoNotPassThroughEachOther()
    {
        using var stage = new PhysicsStage();
        stage.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        var ball = stage.Runtime.CreateObject("Ball");
        ball.Add<SphereCollider>().Radius = 0.5f;
        var body = stage.Body(ball, gravity: false);
        body.Velocity = new Vector3(0, 0, 6);

        stage.Run(120);

        // The wall's near face is at z = 4.5, so a ball of radius 0.5 should stop near 4.0.
        // Unhindered it would reach 12 in these 2 s.
        Assert.True(ball.Position.Z < 4.6f, $"ball at {ball.Position.Z}");
    }
}
