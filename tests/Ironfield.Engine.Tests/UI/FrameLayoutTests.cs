using System.Numerics;
using Ironfield.Engine.Tests.Support;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.UI;

/// <summary>The screen's layout from the UI phase, which the frame's picture is drawn from.</summary>
public class FrameLayoutTests
{
    private const string Screens = """
        {"objects": [
          {"name": "Hud", "components": [{"type": "Canvas"}], "children": [
            {"name": "Panel", "position": [20, -20, 0], "components": [
              {"type": "UiRect", "AnchorMin": [0, 1], "AnchorMax": [0, 1], "Pivot": [0, 1], "Size": [300, 138]}]}
          ]}
        ]}
        """;

    private static readonly Vector2 Window = new(1280, 720);

    [Fact]
    public void The_picture_gets_the_UI_phase_layout_of_this_frame_and_size_only()
    {
        using var t = new TestContent().Scene("Screens", Screens);
        t.Load("Screens");
        t.Host.Step();
        var ui = UiInput.Of(t.Runtime);
        var hud = t.Get("Hud").Get<Canvas>()!;

        var laidOut = ui.LaidOut(hud, Window);
        Assert.NotNull(laidOut);
        var fresh = new List<UiNode>();
        UiLayout.Build(hud, UiLayout.ScreenBox(hud, Window), fresh);
        Assert.Equal(fresh, laidOut);
        Assert.Equal(new UiBox(20, 20, 300, 138), laidOut.Single(n => n.Object.Name == "Panel").Box);

        // Another window size, or a canvas that came up after the phase, is laid out by whoever draws it.
        Assert.Null(ui.LaidOut(hud, new Vector2(1920, 1080)));
        var lateCanvas = t.Runtime.CreateObject("Late").Add<Canvas>();
        Assert.Null(ui.LaidOut(lateCanvas, Window));

        t.Host.Step();
        Assert.NotNull(ui.LaidOut(lateCanvas, Window));
    }
}
