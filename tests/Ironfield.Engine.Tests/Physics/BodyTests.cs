/*
 * Checks how rigid bodies answer forces, gravity, move requests, placement by code and locked
 * axes. Each test builds its own PhysicsStage, adds boxes with bodies, and calls Run with a number
 * of steps of 1/60 s. Forces and move requests wait for the next step, so the order of request,
 * read and Run is what many tests are about. Body.Position and Owner.Position are two views of one
 * place, and several tests check when they agree.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The expected distances are worked out with this, so it has to equal the time one
    /// stage.Run(1) advances.
    /// </summary>
    private const float Step = 1f / 60f;

    [Theory]
    [InlineData(1f, 60f, 1f)]      // 60 N on 1 kg for 1/60 s: 1 unit/s
    [InlineData(2f, 600f, 5f)]
    [InlineData(0.5f, 30f, 1f)]
    public void AForceChangesVelocityByForceOverMassTimesStep(float mass, float force, float expectedSpeed)
    {
        using var stage = new PhysicsStage();
        var body = stage.Body(stage.Box("Shell", Vector3.Zero, new Vector3(0.2f)), mass, gravity: false);
        body.AddForce(new Vector3(0, 0, force));

        Assert.Equal(Vector3.Zero, body.Velocity);   // nothing before the step
        stage.Run(1);
        Assert.Equal(expectedSpeed, body.Velocity.Z, 4);
        // The body moves by the new speed over the whole step, 1 × 1/60 in the first case, not by
        // the average of old and new.
        Assert.Equal(expectedSpeed * Step, body.Position.Z, 4);

        stage.Run(1);                                 // once only: no further change
        // An unchanged speed shows that the force was used up by the first step and that no
        // damping slows the body noticeably.
        Assert.Equal(expectedSpeed, body.Velocity.Z, 4);
    }

    [Fact]
    public void ForcesBeforeOneStepAddUpAndKinematicBodiesIgnoreThem()
    {
        using var stage = new PhysicsStage();
        var dynamic = stage.Body(stage.Box("A", Vector3.Zero, Vector3.One), gravity: false);
        var kinematic = stage.Body(stage.Box("B", new Vector3(10, 0, 0), Vector3.One), kinematic: true);
        dynamic.AddForce(new Vector3(30, 0, 0));
        dynamic.AddForce(new Vector3(30, 0, 0));
        kinematic.AddForce(new Vector3(600, 0, 0));

        stage.Run(1);

        // 30 + 30 = 60 N over 1/60 s gives 1 unit/s for a mass of 1. If the second call replaced
        // the first, the result would be 0.5.
        Assert.Equal(1f, dynamic.Velocity.X, 4);
        Assert.Equal(Vector3.Zero, kinematic.Velocity);
        Assert.Equal(new Vector3(10, 0, 0), kinematic.Position);
    }

    [Fact]
    public void GravityPullsOnlyBodiesThatUseIt()
    {
        using var stage = new PhysicsStage();
        var falling = stage.Body(stage.Box("Missile", new Vector3(0, 20, 0), Vector3.One));
        var floating = stage.Body(stage.Box("Balloon", new Vector3(5, 20, 0), Vector3.One), gravity: false);

        stage.Run(60);

        // About g t² / 2 in a second.
        Assert.InRange(falling.Owner.Position.Y, 20f - 5.2f, 20f - 4.6f);
        // The floating body stays exactly level, so the fall of the other comes from gravity
        // alone.
        Assert.Equal(20f, floating.Owner.Position.Y, 4);
    }

    [Fact]
    public void AMoveRequestIntoAWallStopsAtTheWall()
    {
        using var stage = new PhysicsStage();
        stage.Ground();
        stage.Box("Wall", new Vector3(0, 1.5f, 10.5f), new Vector3(20, 3, 1));       // face at z = 10
        var tank = stage.Body(stage.Box("Tank", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 3)), mass: 20f);
        tank.LockRotationX = tank.LockRotationZ = true;

        for (int frame = 0; frame < 240; frame++)   // 4 s at 5 units/s would reach z = 20
        {
            // The target is worked out anew from where the body really is, so blocked frames do
            // not pile up into a target far beyond the wall.
            tank.MoveTo(tank.Position + new Vector3(0, 0, 5f * Step));
            stage.Run(1);
        }

        // Front face (half length 1.5) against the wall face, not through it.
        Assert.InRange(tank.Owner.Position.Z, 8.3f, 8.55f);
        Assert.InRange(tank.Owner.Position.Y, 0.4f, 0.6f);
        Assert.InRange(Angles.Between(tank.Owner.Rotation, Quaternion.Identity), 0f, 1f);
    }

    [Fact]
    public void ATankDrivenAndTurnedOverTheGroundCoversWhatItIsAskedTo()
    {
        using var stage = new PhysicsStage();
        stage.Ground();
        var tank = stage.Body(stage.Box("Tank", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 3)), mass: 20f);
        tank.LockRotationX = tank.LockRotationZ = true;
        // Done before the start is recorded, so that settling does not count as distance driven.
        stage.Run(10);                                   // settle on the ground
        var start = tank.Position;

        for (int frame = 0; frame < 60; frame++)          // one second at 5 units/s, turning 90 degrees/s
        {
            // 1.5 degrees a frame over 60 frames makes the 90 degrees checked below.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.5f * Angles.Deg2Rad);
            // Both requests are built from the pose before the step, so the tank drives along its
            // old heading while it turns to the new one.
            tank.MoveTo(tank.Position + tank.Owner.Forward * 5f * Step);
            tank.RotateTo(tank.Rotation * turn);
            stage.Run(1);
        }

        // A quarter circle of radius 5 / (π/2): the chord is √2 × 3.18.
        Assert.InRange(Vector3.Distance(start, tank.Position), 4.45f, 4.55f);
        Assert.InRange(Angles.Between(tank.Rotation, Angles.ToRotation(0, 90, 0)), 0f, 0.05f);   // the ground takes nothing off the turn
        stage.Run(30);                                   // no drift once the requests stop
        Assert.InRange(Vector3.Distance(start, tank.Position), 4.45f, 4.55f);
    }

    [Fact]
    public void MoveAndRotateRequestsReachTheirTargetInOneStepAndLeaveNoMomentum()
    {
        using var stage = new PhysicsStage();
        var body = stage.Body(stage.Box("Hull", Vector3.Zero, Vector3.One), gravity: false);
        var turned = Angles.ToRotation(0, 30, 0);

        body.MoveTo(new Vector3(0.1f, 0, 0.2f));
        body.RotateTo(turned);
        Assert.Equal(Vector3.Zero, body.Position);   // reported where it is until the step
        stage.Run(1);

        Assert.Equal(0.1f, body.Position.X, 3);
        Assert.Equal(0.2f, body.Position.Z, 3);
        Assert.InRange(Angles.Between(body.Rotation, turned), 0f, 0.1f);
        // After the step the object has been given exactly the body's position, with no tolerance.
        Assert.Equal(body.Position, body.Owner.Position);

        // Reaching a target 0.1 away in one step means a speed of 6 units/s. If that speed
        // outlived the step, ten more would carry the body about 1 unit further.
        stage.Run(10);
        Assert.Equal(0.1f, body.Position.X, 3);
        Assert.InRange(Angles.Between(body.Rotation, turned), 0f, 0.1f);
    }

    [Fact]
    public void OfSeveralRequestsBeforeAStepTheLastWins()
    {
        using var stage = new PhysicsStage();
        var body = stage.Body(stage.Box("Hull", Vector3.Zero, Vector3.One), gravity: false);

        body.MoveTo(body.Position + new Vector3(0, 0, 0.1f));   // forward button
        body.MoveTo(body.Position - new Vector3(0, 0, 0.1f));   // reverse button, from the same reported position
        stage.Run(1);

        // If the requests were added together the body would stay at 0, and if the first won it
        // would be at 0.1.
        Assert.Equal(-0.1f, body.Position.Z, 3);
    }

    [Fact]
    public void PlacingAnObjectFromCodePutsItsBodyThere()
    {
        using var stage = new PhysicsStage();
        var tank = stage.Body(stage.Box("Tank", Vector3.Zero, Vector3.One), gravity: false);
        stage.Run(1);

        tank.Owner.Position = new Vector3(-40, 0, 0);   // the stage controller moves the tank to its start
        stage.Run(1);

        Assert.Equal(new Vector3(-40, 0, 0), tank.Position);
        // The ray shows that the collision shape went along too, not just the reported position.
        Assert.True(stage.Physics.Raycast(new Vector3(-40, 0, -5), Vector3.UnitZ, out var hit));
        Assert.Equal("Tank", hit.Object.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APlacementByCodeIsTheLatestWordOnWhereABodyIs(bool kinematic)
    {
        using var stage = new PhysicsStage();
        var tank = stage.Body(stage.Box("Tank", Vector3.Zero, Vector3.One), gravity: false, kinematic: kinematic);
        stage.Run(1);

        tank.MoveTo(new Vector3(0, 0, 0.1f));           // last frame's drive step, not yet applied
        tank.Owner.Position = new Vector3(-80, 0, 0);   // the stage controller places the tank at its start
        // A dynamic body reports the placement at once. The kinematic case is left out because its
        // body reports the old place until a step has run, which decides the expected value
        // further down.
        if (!kinematic) Assert.Equal(new Vector3(-80, 0, 0), tank.Position);
        stage.Run(1);
        // The placement came after the move request, so the request is dropped and its z of 0.1
        // must not appear.
        Assert.True(Vector3.Distance(new Vector3(-80, 0, 0), tank.Owner.Position) < 1e-3f, $"at {tank.Owner.Position}");

        tank.Owner.Position = new Vector3(-40, 0, 0);
        tank.MoveTo(tank.Position + new Vector3(0, 0, 0.1f));   // a drive step computed after the placement
        stage.Run(1);
        // MoveTo is now the later call, so its target wins. The dynamic body already reads -40 and
        // aims from there. The kinematic one still reads -80, so its target is (-80, 0, 0.1) and
        // the placement at -40 is overruled.
        var expected = kinematic ? new Vector3(-80, 0, 0.1f) : new Vector3(-40, 0, 0.1f);
        Assert.True(Vector3.Distance(expected, tank.Owner.Position) < 1e-3f, $"at {tank.Owner.Position}");
    }

    [Fact]
    public void AKinematicBodyFollowsItsObjectByMovingAndPushesWhatIsInTheWay()
    {
        using var stage = new PhysicsStage();
        var pusher = stage.Body(stage.Box("Pusher", Vector3.Zero, Vector3.One), kinematic: true);
        var crate = stage.Body(stage.Box("Crate", new Vector3(0, 0, 1.5f), Vector3.One), gravity: false);

        for (int i = 1; i <= 30; i++)
        {
            // Moved in steps of 0.05, 3 units/s, rather than in one jump, so the pusher meets the
            // crate on its way.
            pusher.Owner.Position = new Vector3(0, 0, i * 0.05f);
            stage.Run(1);
        }

        Assert.Equal(1.5f, pusher.Position.Z, 3);
        // The pusher's front face ends at 1.5 + 0.5 = 2, while the crate started with its centre
        // at 1.5. A centre beyond 2 means it was pushed and not passed through.
        Assert.True(crate.Position.Z > 2f, $"crate at {crate.Position.Z}");
    }

    [Fact]
    public void LockedAxesKeepABodyFromTurningAboutThem()
    {
        using var stage = new PhysicsStage();
        var body = stage.Body(stage.Box("Hull", Vector3.Zero, Vector3.One), gravity: false);
        body.LockRotationX = body.LockRotationZ = true;
        stage.Run(1);

        body.AngularVelocity = new Vector3(3, 2, 3);
        stage.Run(1);

        Assert.Equal(0f, body.AngularVelocity.X, 4);
        Assert.Equal(0f, body.AngularVelocity.Z, 4);
        // Turning about the free axis must survive the locks; the bound below the 2 that was set
        // leaves room for some loss.
        Assert.True(body.AngularVelocity.Y > 1.5f);
    }

    [Fact]
    public void AColliderOnAChildPartMovesWithTheBodyAndWithThePart()
    {
        using var stage = new PhysicsStage();
        var hull = stage.Box("Hull", Vector3.Zero, new Vector3(2, 1, 3));
        var body = stage.Body(hull, gravity: false);
        // The positions given are in world space even with a parent: the gun is at height 1, level
        // with the turret, and the rays below rely on it.
        var turret = stage.Box("Turret", new Vector3(0, 1, 0), new Vector3(1, 0.5f, 1), parent: hull);
        var gun = stage.Box("Gun", new Vector3(0, 1, 1.5f), new Vector3(0.2f, 0.2f, 2f), parent: turret);
        stage.Run(1);

        body.MoveTo(new Vector3(5, 0, 0));
        stage.Run(1);
        // At height 1 the ray passes over the hull, whose top is at 0.5. It meets the turret at z
        // = -0.5 before the gun, which begins at z = 0.5.
        Assert.True(stage.Physics.Raycast(new Vector3(5, 1, -5), Vector3.UnitZ, out var hit));
        Assert.Equal("Turret", hit.Object.Name);

        turret.RotateLocal(new Vector3(0, 90, 0));      // the gun now points along +x
        stage.Run(1);
        // The quarter turn carries the gun's offset from (0, 0, 1.5) to (1.5, 0, 0), so its centre
        // is at x = 5 + 1.5 = 6.5. The turret reaches only to 5.5, so nothing but the gun can be
        // hit there.
        Assert.True(stage.Physics.Raycast(new Vector3(6.5f, 1, -5), Vector3.UnitZ, out hit));
        Assert.Equal("Gun", hit.Object.Name);
        // Turning a part moves its collider without shifting the body that carries it.
        Assert.Equal(5f, body.Position.X, 3);
    }
}
