/*
 * Checks the boxes that UiLayout computes, without a host or any frame. NewCanvas and Widget build
 * a small object tree, and BoxOf lays out the whole canvas for a given window size and picks out
 * one object's box. Scene values have y up, whereas the resulting boxes have y down from the top
 * left. Boxes are in canvas units, which differ from window pixels once the window is scaled.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// The runtime is returned along with the canvas so that the test can dispose it.
    /// </summary>
    private static (Runtime, Canvas) NewCanvas()
    {
        var runtime = new Runtime();
        var canvas = runtime.CreateObject("Canvas").Add<Canvas>();
        return (runtime, canvas);
    }

    /// <summary>
    /// The rect's anchors are fractions of the parent with y = 1 at the top, and the position is
    /// the pivot's offset from the anchor, y up.
    /// </summary>
    private static SceneObject Widget(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var o = parent.Runtime.CreateObject(name, parent);
        var r = o.Add<UiRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.Size = size;
        o.LocalPosition = new Vector3(position, 0);
        return o;
    }

    /// <summary>
    /// Single makes this fail when the object has no node, as well as when it was laid out twice.
    /// </summary>
    private static UiBox BoxOf(Canvas canvas, SceneObject o, Vector2 screen)
    {
        var nodes = new List<UiNode>();
        UiLayout.Build(canvas, UiLayout.ScreenBox(canvas, screen), nodes);
        return nodes.Single(n => n.Object == o).Box;
    }

    /// <summary>
    /// In the second row the anchor is the corner (1280, 720); the position moves the pivot to
    /// (1140, 570), and half of 184 back from there is (1048, 478). Where the anchors span the
    /// parent, size is added to the span: -40 on 1280 by 720 leaves 1240 by 680, starting at 20,
    /// 20, and a width of 0 means the full 1280.
    /// </summary>
    public static TheoryData<float[], float[]> Placements => new()
    {
        // anchorMin, anchorMax, pivot, size, position (y up)  ->  x, y, w, h (y down)
        { [0, 1, 0, 1, 0, 1, 300, 138, 20, -20], [20, 20, 300, 138] },          // top-left corner panel
        { [1, 0, 1, 0, 0.5f, 0.5f, 184, 184, -140, 150], [1048, 478, 184, 184] }, // bottom-right round button
        { [0.5f, 1, 0.5f, 1, 0.5f, 1, 540, 58, 0, -18], [370, 18, 540, 58] },   // top-centre caption
        { [0, 0.5f, 1, 0.5f, 0.5f, 0.5f, 0, 220, 0, 0], [0, 250, 1280, 220] },    // a band across the middle
        { [0, 0, 1, 1, 0.5f, 0.5f, -40, -40, 0, 0], [20, 20, 1240, 680] },        // stretched with a margin
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_size_and_position_place_a_widget(float[] given, float[] expected)
    {
        var (runtime, canvas) = NewCanvas();
        using var _ = runtime;
        // The arrays are flat because theory data is easier to write that way: two numbers each
        // for the anchors, pivot, size and position, in that order.
        var w = Widget(canvas.Owner, "W", new(given[0], given[1]), new(given[2], given[3]), new(given[4], given[5]), new(given[6], given[7]), new(given[8], given[9]));
        var box = BoxOf(canvas, w, new Vector2(1280, 720));
        Assert.Equal(new UiBox(expected[0], expected[1], expected[2], expected[3]), box);
    }

    [Fact]
    public void A_larger_window_scales_the_reference_layout_and_a_wider_one_widens_it()
    {
        var (runtime, canvas) = NewCanvas();
        using var _ = runtime;
        // The window is 1.5 times the reference in both directions, so the canvas keeps its 1280
        // by 720 units and only the scale grows.
        Assert.Equal(new UiBox(0, 0, 1280, 720), UiLayout.ScreenBox(canvas, new Vector2(1920, 1080)));
        Assert.Equal(1.5f, canvas.ScaleFor(1920, 1080));
        // 21:9: the height decides the scale and the extra width is more canvas.
        Assert.Equal(new UiBox(0, 0, 1680, 720), UiLayout.ScreenBox(canvas, new Vector2(2520, 1080)));
        // At 2520 by 1080 the scale stays 1.5 and the canvas is 2520 / 1.5 = 1680 wide. A widget
        // in the bottom-right corner must follow the widened edge: 1680 - 100 = 1580 and 720 - 50
        // = 670.
        var corner = Widget(canvas.Owner, "C", new(1, 0), new(1, 0), new(1, 0), new(100, 50), Vector2.Zero);
        Assert.Equal(new UiBox(1580, 670, 100, 50), BoxOf(canvas, corner, new Vector2(2520, 1080)));
    }

    [Fact]
    public void Plain_objects_fill_their_parent_and_move_it_by_their_local_position()
    {
        var (runtime, canvas) = NewCanvas();
        using var _ = runtime;
        // The panel has no UiRect, so it takes the full canvas box. Its local y of -50 moves that
        // box down by 50, and the label, 10 below the panel's top, lands at 60.
        var panel = runtime.CreateObject("Panel_1", canvas.Owner);
        var label = Widget(panel, "Label", new(0, 1), new(0, 1), new(0, 1), new(100, 40), new(10, -10));
        panel.LocalPosition = new Vector3(0, -50, 0);
        Assert.Equal(new UiBox(10, 60, 100, 40), BoxOf(canvas, label, new Vector2(1280, 720)));
    }

    [Fact]
    public void Local_scale_shrinks_a_widget_and_its_children_about_its_pivot()
    {
        var (runtime, canvas) = NewCanvas();
        using var _ = runtime;
        var w = Widget(canvas.Owner, "W", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), Vector2.Zero);
        var child = Widget(w, "Child", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The unscaled box is 200 by 100 around (640, 360). Halving it about the centred pivot
        // gives 100 by 50 at (590, 335). The child stretches over its parent, so it has to end up
        // with the same box, which fails if the scale is not handed down.
        w.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new UiBox(590, 335, 100, 50), BoxOf(canvas, w, new Vector2(1280, 720)));
        Assert.Equal(new UiBox(590, 335, 100, 50), BoxOf(canvas, child, new Vector2(1280, 720)));
    }

    [Fact]
    public void A_vertical_layout_stacks_active_children_at_their_preferred_heights()
    {
        var (runtime, canvas) = NewCanvas();
        using var _ = runtime;
        var content = Widget(canvas.Owner, "Content", new(0, 1), new(1, 1), new(0.5f, 1), new(0, 400), Vector2.Zero);
        var layout = content.Add<VerticalLayout>();
        layout.Spacing = 10;
        // ToList runs the creation once. Left lazy, each later use of the rows would create new
        // objects.
        var rows = Enumerable.Range(1, 3).Select(i =>
        {
            var row = runtime.CreateObject($"Row{i}", content);
            row.Add<LayoutSize>().PreferredHeight = 100;
            row.LocalPosition = new Vector3(265, 0, 0); // a layout ignores where a child was put
            return row;
        }).ToList();
        // An inactive row takes neither height nor spacing, so the third row starts at 100 + 10 =
        // 110 and not at 220. The rows have no width of their own and still get the full 1280.
        rows[1].SetActive(false);
        Assert.Equal(new UiBox(0, 0, 1280, 100), BoxOf(canvas, rows[0], new Vector2(1280, 720)));
        Assert.Equal(new UiBox(0, 110, 1280, 100), BoxOf(canvas, rows[2], new Vector2(1280, 720)));
    }
}
