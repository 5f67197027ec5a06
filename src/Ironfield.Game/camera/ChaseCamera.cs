using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Cameras;

/// <summary>
/// The follow camera: moved to the current stage's area when it starts, then kept at a fixed offset from its target.
/// It starts after the stage controller has placed the tank.
/// While a wall or a hull stands between the camera and the tank, the view comes in along the same line to
/// just in front of it, and goes back out as the way clears; the offset itself never changes.
/// </summary>
[RunOrder(100)]
public sealed class ChaseCamera : Behaviour
{
    public SceneObject? target;
    private Vector3 offset;
    private float _reach = 1f;

    /// <summary>Camera x by stage: 0.3 right of where the stage controller puts the tank, areas 40 apart.</summary>
    private static readonly (string Stage, float X)[] StageX =
    [
        ("S2", -39.7f), ("S3", -79.7f), ("S4", -119.7f), ("S5", -159.7f), ("S6", -199.7f), ("S7", -239.7f), ("S8", -279.7f),
    ];

    /// <summary>Camera position minus target position, as captured at start.</summary>
    public Vector3 Offset => offset;

    /// <summary>How much of the way out to the offset the view stands now: 1 in the open.</summary>
    public float Reach => _reach;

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

    protected override void Step()
    {
        var t = target!;
        _reach = ClearView.Follow(Runtime.Physics, t, offset, _reach, FrameTime);
        Self.Position = _reach >= 1f ? t.Position + offset : ClearView.Along(t.Position, offset, _reach);
    }
}
