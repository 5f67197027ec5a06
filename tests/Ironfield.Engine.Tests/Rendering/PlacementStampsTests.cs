/*
 * Checks that PlacementStamps tells which hung items need placing again after the scene hierarchy
 * changes. Hang ties an item to an object and returns its chain of stamps, which the caller keeps
 * and hands back on the next Hang or on Release. Moving an object marks the items hung at or below
 * it, and TakeMoved adds them to a list and clears what was pending. The one long test shares a
 * single set of stamps, so each step relies on the previous one having drained its moves.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Rendering;

public class PlacementStampsTests
{
    /// <summary>
    /// Duplicates are removed and the rest sorted, so callers compare which items moved, not how
    /// often or in what order.
    /// </summary>
    private static List<string> Moved(PlacementStamps<string> stamps)
    {
        var moved = new List<string>();
        stamps.TakeMoved(moved);
        return moved.Distinct().Order().ToList();
    }

    [Fact]
    public void A_move_reports_what_hangs_below_the_object_once_follows_a_new_parent_and_goes_quiet_once_released()
    {
        var runtime = new Runtime();
        var root = runtime.CreateObject("Root");
        var tank = runtime.CreateObject("Tank", root);
        var turret = runtime.CreateObject("Turret", tank);
        var hull = runtime.CreateObject("Hull", tank);
        var elsewhere = runtime.CreateObject("Elsewhere");
        var stamps = new PlacementStamps<string>();

        var barrel = stamps.Hang("barrel", turret, null);
        Assert.Same(barrel, stamps.Hang("barrel", turret, barrel));
        // One listener per object: items under the same tank share its stamp.
        var tracks = stamps.Hang("tracks", hull, null);
        // Index 0 is the object itself and index 1 its parent, so both chains meet at the tank.
        Assert.Same(barrel[1], tracks[1]);

        elsewhere.LocalPosition = Vector3.One;
        Assert.Empty(Moved(stamps));
        hull.LocalPosition = Vector3.One;
        Assert.Equal(["tracks"], Moved(stamps));
        // Moved twice in a frame, or with its parent: heard, and told once per object.
        root.LocalPosition = Vector3.One;
        root.LocalPosition = Vector3.UnitX;
        tank.LocalPosition = Vector3.UnitZ;
        var both = new List<string>();
        stamps.TakeMoved(both);
        // Two moved objects, root and tank, each report barrel and tracks: 2 × 2 = 4. The second
        // root move adds nothing.
        Assert.Equal(4, both.Count);
        Assert.Empty(Moved(stamps));

        turret.SetParent(elsewhere);
        Assert.Equal(["barrel"], Moved(stamps));
        // The old chain still runs through the tank, so Hang answers with a new one. Without this
        // step the tank's next move would not be shown to leave the barrel alone.
        var moved = stamps.Hang("barrel", turret, barrel);
        Assert.NotSame(barrel, moved);
        tank.LocalPosition = Vector3.UnitX;
        Assert.Equal(["tracks"], Moved(stamps));
        elsewhere.LocalPosition = Vector3.UnitY;
        Assert.Equal(["barrel"], Moved(stamps));

        stamps.Release("barrel", moved);
        stamps.Release("tracks", tracks);
        elsewhere.LocalPosition = Vector3.Zero;
        root.LocalPosition = Vector3.Zero;
        Assert.Empty(Moved(stamps));
    }
}
