using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Autopilot;
using Ironfield.Game.Enemies;
using Ironfield.Game.Tests.AirSupport;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Stages;

/// <summary>The stages' layouts leave no cheap way through: no side a gun cannot cover, no target cleared from the start.</summary>
public sealed class LayoutTests
{
    [Theory]
    [InlineData(0f, 16f)]
    [InlineData(45f, 13f)]
    [InlineData(45f, 20f)]
    [InlineData(-45f, 15f)]
    [InlineData(-60f, 16f)]
    [InlineData(70f, 14f)]
    [InlineData(-30f, 24.9f)]
    public void The_fortress_hits_a_tank_wherever_it_stands_in_the_tanks_own_reach(float degreesOffSouth, float distance)
    {
        using var game = new GameHarness(seed: 2).WithSavedGame(s => s.SetString("Now_Stage", "S7"));
        var fortress = game.Object("S7/Layout_S7/Targets/Enemy_1");
        var tank = game.Object("Tank");
        var body = tank.Get<Engine.Physics.RigidBody>()!;
        float r = degreesOffSouth * MathF.PI / 180f;
        // South of the fortress is -z; its gun starts the stage facing that way. Each spot is open ground with
        // a clear line to the fortress (no mine, ruin or trap in the way).
        var spot = fortress.Position + new Vector3(MathF.Sin(r), 0f, -MathF.Cos(r)) * distance;
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(fortress.Position.X - spot.X, fortress.Position.Z - spot.Z));
        int? Hp() => HudReading.Read(game.Runtime).Hp;
        int? before = null;
        int interval = (int)fortress.FindChild("Turret/Gun")!.Get<EnemyShellShot>()!.shotInterval;
        // Two of its firing intervals and a little.
        for (int frame = 0; frame < 2 * interval + 120 && (before is null || Hp() >= before); frame++)
        {
            tank.Position = spot with { Y = tank.Position.Y };
            tank.Rotation = facing;
            body.Velocity = Vector3.Zero;
            game.Host.Step();
            before ??= Hp();
        }
        var gun = fortress.FindChild("Turret/Gun")!;
        string seen = game.Runtime.Physics.Raycast(gun.Position, gun.Forward, out var hit, 60f) ? $"{hit.Object.Path} at {hit.Distance:0.0}" : "nothing";
        Assert.NotNull(before);
        Assert.True(Hp() < before, $"no hit at {degreesOffSouth}° off south, {distance} units out: HP {Hp()} of {before}, tank at {tank.Position}, fortress at {fortress.Position}, gun at {gun.Position} looking {gun.Forward} sees {seen}");
    }

    [Fact]
    public void The_defence_stages_table_target_is_hidden_from_the_deck_and_outlasts_every_strike_called_at_it_from_there()
    {
        using var field = new StrikeField(seed: 3, stage: "S6");
        var runtime = field.Runtime;
        var target = field.Game.Object("S6/Layout_S6/Enemy_1");
        var tank = field.Game.Object("Tank");
        // On the deck, facing the target.
        var at = tank.Position;
        tank.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(target.Position.X - at.X, target.Position.Z - at.Z));
        field.Game.Host.RunSeconds(1);
        var (centre, radius, _) = Eyes.Shape(target);
        Assert.False(new Eyes(runtime).Shows(target, centre, radius), "the deck sees the table target");

        // Nine strikes took it from the deck before; a player seldom holds more.
        const int strikes = 12;
        var hp = target.Get<DestructibleTarget>()!;
        for (int i = 0; i < strikes; i++)
        {
            field.Charges = 1;
            field.ArmByButton();
            field.Tap(field.PointOf(centre with { Y = 0f }));
            field.Game.Host.RunSeconds(5);
        }
        Assert.True(target.Active && hp.objectHP > 0, $"{strikes} strikes from the deck destroyed it");
    }
}
