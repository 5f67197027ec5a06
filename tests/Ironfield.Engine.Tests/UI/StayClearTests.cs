/*
 * Checks that a StayClear read-out gives way to a button on another canvas and returns when the
 * button goes. BoxOf measures both before and after frames are run, since the move happens while
 * the host runs.
 */
using System.Numerics;
using Ironfield.Engine.Tests.Support;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.UI;

public class StayClearTests
{
    // A button at the bottom centre of one canvas, and a read-out on another that would sit on it.
    private const string Screens = """
        {"objects": [
          {"name": "Menu", "components": [{"type": "Canvas", "Order": 40}], "children": [
            {"name": "Back", "position": [0, 52, 0], "components": [
              {"type": "UiRect", "AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "Size": [280, 56]},
              {"type": "Button", "Caption": "Back"}]}
          ]},
          {"name": "Overlay", "components": [{"type": "Canvas", "Order": 95}], "children": [
            {"name": "Readout", "position": [0, 40, 0], "components": [
              {"type": "UiRect", "AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "Pivot": [0.5, 0], "Size": [520, 30]},
              {"type": "Label", "Text": "60 fps"},
              {"type": "StayClear"}]}
          ]}
        ]}
        """;

    /// <summary>
    /// Lays the canvas out afresh from its objects' current state, so it needs no frame and can
    /// give the home box before the first one.
    /// </summary>
    private static UiBox BoxOf(TestContent t, string canvas, string name)
    {
        var c = t.Get(canvas).Get<Canvas>()!;
        var nodes = new List<UiNode>();
        UiLayout.Build(c, UiLayout.ScreenBox(c, new Vector2(1280, 720)), nodes);
        return nodes.Single(n => n.Object.Name == name).Box;
    }

    private static bool Overlap(UiBox a, UiBox b) => a.Intersect(b) is { W: > 0f, H: > 0f };

    [Fact]
    public void A_read_out_moves_off_a_control_and_back_home_once_the_control_goes()
    {
        using var t = new TestContent().Scene("Screens", Screens);
        t.Load("Screens");
        var home = BoxOf(t, "Overlay", "Readout");
        // Proves the clash exists: Back spans y 640 to 696 (720 - 52, 28 either way), and the
        // read-out spans 650 to 680.
        Assert.True(Overlap(home, BoxOf(t, "Menu", "Back")));

        t.Host.Run(2);
        var placed = BoxOf(t, "Overlay", "Readout");
        Assert.False(Overlap(placed, BoxOf(t, "Menu", "Back")));
        Assert.True(placed.Y >= 0f && placed.Bottom <= 720f);

        t.Get("Menu/Back").SetActive(false);
        t.Host.Run(2);
        // Exact equality, so moving away must not wear down the remembered place.
        Assert.Equal(home, BoxOf(t, "Overlay", "Readout"));
    }
}
