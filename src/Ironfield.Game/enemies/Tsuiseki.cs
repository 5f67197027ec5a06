using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Enemies;

/// <summary>A plain follower: faces its target about the vertical and drives straight at it between two distances.</summary>
public sealed class Tsuiseki : Behaviour
{
    public SceneObject? target;
    public float moveSpeed;
    public float stopDistance;
    public float moveDistance;

    protected override void Step()
    {
        var goal = target!.Position;
        var own = Self.Position;
        Self.LookAt(new Vector3(goal.X, own.Y, goal.Z));
        float d = Vector3.Distance(own, goal);
        if (d < moveDistance && d > stopDistance)
            Self.Position = own + Self.Forward * moveSpeed * FrameTime;
    }
}
