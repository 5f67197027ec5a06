using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Cameras;

/// <summary>
/// The follow camera: moved to the current stage's area when it starts, then kept at a fixed offset from its target.
/// It starts after the stage controller has placed the tank.
/// </summary>
[RunOrder(100)]
public sealed class ChaseCamera : Behaviour
{
    public SceneObject? target;
    private Vector3 offset;

    /// <summary>Camera x by stage: 0.3 right of where the stage controller puts the tank, areas 40 apart.</summary>
    private static readonly (string Stage, float X)[] StageX =
    [
        ("S2", -39.7f), ("S3", -79.7f), ("S4", -119.7f), ("S5", -159.7f), ("S6", -199.7f), ("S7", -239.7f), ("S8", -279.7f),
    ];

    protected override void Started()
    {
        var stage = Runtime.Prefs().GetString("Now_Stage");
        var p = Self.Position;
        foreach (var (key, x) in StageX)
        {
            if (key != stage) continue;
            p.X = x;
            break;
        }
        Self.Position = p;
        offset = Self.Position - target!.Position;
    }

    protected override void Step() => Self.Position = target!.Position + offset;
}
