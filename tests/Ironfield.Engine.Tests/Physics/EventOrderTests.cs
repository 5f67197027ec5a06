using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tests.Physics;

public class EventOrderTests
{
    // Jitter finds pairs in an order of its own, which changes from process to process; what behaviours hear must not.
    [Fact]
    public void Events_of_a_step_come_in_the_order_their_colliders_joined()
    {
        using var stage = new PhysicsStage();
        var heard = new List<string>();
        var ground = stage.Ground();
        var volumes = Enumerable.Range(0, 4).Select(i => stage.Box($"V{i}", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true)).ToList();
        var balls = Enumerable.Range(0, 4).Select(i => stage.Box($"B{i}", new Vector3(i - 1.5f, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f))).ToList();
        foreach (var ball in balls) stage.Body(ball);
        foreach (var o in volumes.Concat(balls).Append(ground))
            o.Add<EventNotes>().OnEvent = (kind, other) => heard.Add($"{o.Name}:{kind}:{other.Name}@{stage.Physics.StepCount}");

        stage.Run(30);

        var step = stage.Physics.StepCount;
        var last = heard.Where(l => l.EndsWith($"@{step}")).Select(l => l[..l.IndexOf('@')]).ToList();
        // Trigger pairs by volume, then ball; then the contacts of the ground with the balls, in the balls' order.
        var stays = volumes.SelectMany(v => balls.Select(b => $"{v.Name}:stay:{b.Name}"));
        var touches = balls.Select(b => $"Ground:touching:{b.Name}");
        Assert.Equal(stays.Concat(touches), last.Where(l => !l.StartsWith('B')));
    }
}
