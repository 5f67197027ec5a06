/*
 * Fixes the conventions for placing objects: which way Euler angles turn, how parents carry their
 * children, and what reparenting keeps. World placements are kept between reads, so one test moves
 * each level above an object in turn and reads it after each move. The expected values are worked
 * out by hand from simple quarter turns and offsets, and compared through Near.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Tests.Support;

namespace Ironfield.Engine.Tests.Core;

public class PlacementTests
{
    /// <summary>
    /// Allows for float rounding. Euler angles are compared as plain numbers here, so 0 and 360
    /// count as different although they mean the same turn.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // a positive yaw turns +z towards +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0)]   // a positive pitch tips forward down
    public void Forward_follows_the_euler_convention(float x, float y, float z, float fx, float fy, float fz)
    {
        using var t = new TestContent();
        var o = t.Runtime.CreateObject("O");
        o.Euler = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), o.Forward);
    }

    /// <summary>
    /// The row with 350 shows the range: read back as -10 it would be the same rotation but fail.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 45, 5)]
    public void Euler_angles_read_back_as_set_in_0_to_360(float x, float y, float z)
    {
        using var t = new TestContent();
        var o = t.Runtime.CreateObject("O");
        o.Euler = new Vector3(x, y, z);
        Near(new Vector3(x, y, z), o.Euler);
    }

    [Fact]
    public void Children_move_with_their_parent_and_keep_world_placement_when_reparented()
    {
        using var t = new TestContent();
        var parent = t.Runtime.CreateObject("P");
        var child = t.Runtime.CreateObject("C", parent);
        child.LocalPosition = new Vector3(0, 0, 2);
        parent.Position = new Vector3(10, 0, 0);
        parent.Euler = new Vector3(0, 90, 0);
        // The yaw of 90 turns the child's offset of 2 along +z into +x, so it stands at 10 + 2.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);

        // No parent makes it a root. World placement is kept by default, so the local values must
        // be rewritten to absorb the old parent's move and turn.
        child.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(0, 90, 0), child.Euler);
    }

    [Fact]
    public void A_kept_world_placement_follows_every_move_above_it()
    {
        using var t = new TestContent();
        var root = t.Runtime.CreateObject("Root");
        var hull = t.Runtime.CreateObject("Hull", root);
        var barrel = t.Runtime.CreateObject("Barrel", hull);
        var elsewhere = t.Runtime.CreateObject("Elsewhere");
        barrel.LocalPosition = new Vector3(0, 0, 1);
        elsewhere.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(0, 0, 1), barrel.Position);

        // Every read here follows a read that kept the answer.
        root.LocalPosition = new Vector3(10, 0, 0);
        Near(new Vector3(10, 0, 1), barrel.Position);
        // Turning the hull swings the barrel's offset from +z to +x: 10 + 1 gives 11.
        hull.LocalEuler = new Vector3(0, 90, 0);
        Near(new Vector3(11, 0, 0), barrel.Position);
        // Doubles the offset below the root from 1 to 2, giving 12. The root's own position of 10
        // is not scaled.
        root.LocalScale = new Vector3(2, 2, 2);
        Near(new Vector3(12, 0, 0), barrel.Position);
        // With keepWorld off, the local offset (0, 0, 1) stays and is now read from the new parent
        // at height 5.
        barrel.SetParent(elsewhere, keepWorld: false);
        Near(new Vector3(0, 5, 1), barrel.Position);
        // Local matrix first, then the parent's. The comparison is exact, so no rounding from the
        // earlier moves may linger in the kept matrix.
        var fresh = Matrix4x4.CreateTranslation(0, 0, 1) * Matrix4x4.CreateTranslation(0, 5, 0);
        Assert.Equal(fresh, barrel.WorldMatrix);
    }

    [Fact]
    public void Look_at_keeps_world_up_and_local_rotation_turns_about_own_axes()
    {
        using var t = new TestContent();
        var o = t.Runtime.CreateObject("O");
        o.LookAt(new Vector3(5, 5, 0));
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), o.Forward);
        // A right axis without a vertical part means the object looks up at the target without
        // rolling.
        Assert.True(o.Right.Y is > -1e-5f and < 1e-5f);

        o.Euler = new Vector3(0, 30, 0);
        o.RotateLocal(new Vector3(0, 15, 0));
        Near(new Vector3(0, 45, 0), o.Euler);
    }

    [Fact]
    public void Rotate_towards_stops_at_the_goal()
    {
        var from = Angles.ToRotation(0, 0, 0);
        var to = Angles.ToRotation(0, 90, 0);
        var step = Angles.RotateTowards(from, to, 30);
        Assert.Equal(30, Angles.Between(from, step), 2);
        // 60 degrees are left and 100 allowed, so the turn must end on the goal and not 40 degrees
        // past it.
        Assert.Equal(0, Angles.Between(to, Angles.RotateTowards(step, to, 100)), 2);
    }
}
