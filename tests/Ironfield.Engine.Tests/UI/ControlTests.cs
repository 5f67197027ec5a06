/*
 * Drives the UI controls frame by frame and checks what they do. The button tests load the Hud
 * scene through Run, which feeds scripted input to a headless host, and then read the operations
 * from the log that TestContent collects. The joystick and scroll tests build their objects in
 * code and set the input by hand before each Step. In both styles input takes effect only when the
 * host steps, so the number of frames run matters.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Input;
using Ironfield.Engine.Tests.Support;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.UI;

public class ControlTests
{
    // Forward sits at the bottom-left: 124 x 104 centred on (130, 720 - 262) in a 1280 x 720 window.
    private const string Hud = """
        {"objects": [
          {"name": "Tank", "components": [{"type": "Switchboard"}]},
          {"name": "Canvas", "components": [{"type": "Canvas"}], "children": [
            {"name": "Panel_1", "children": [
              {"name": "Forward", "position": [130, 262, 0], "components": [
                {"type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Size": [124, 104]},
                {"type": "Image"},
                {"type": "Button", "Target": "Tank", "OnPress": "Switchboard.Forward_ON", "OnRelease": "Switchboard.Forward_OFF", "OnClick": "Go", "Key": "q"}]},
              {"name": "Dead", "position": [400, 262, 0], "components": [
                {"type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Size": [100, 100]},
                {"type": "Button", "Target": "Nowhere", "OnClick": "Switchboard.Go"}]},
              {"name": "Faulty", "position": [600, 262, 0], "components": [
                {"type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Size": [100, 100]},
                {"type": "Button", "Target": "Tank", "OnPress": "Switchboard.Broken"}]},
              {"name": "Stray", "position": [800, 262, 0], "components": [
                {"type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Size": [100, 100]},
                {"type": "Button", "Target": "Spare", "OnClick": "Switchboard.Go"}]}
            ]}
          ]}
        ]}
        """;

    /// <summary>
    /// The centre of Forward in pointer coordinates, which count y downwards from the top: the
    /// scene's 262 from the bottom becomes 720 - 262 = 458.
    /// </summary>
    private static readonly Vector2 OnForward = new(130, 458);

    /// <summary>
    /// Builds the Hud scene and a host that will play the script, where each line starts with its
    /// frame number. No frame has run on return, so the caller can still change the scene, and it
    /// must dispose the TestContent. The content kinds are registered before Load, which needs them
    /// to read the scene.
    /// </summary>
    private static (TestContent, HeadlessHost) Run(params string[] script)
    {
        var t = new TestContent().Scene("Hud", Hud);
        PlatformSetup.RegisterContentKinds(t.Runtime);
        t.Load("Hud");
        var input = InputScript.Parse("test", script);
        return (t, new HeadlessHost(t.Runtime, 0.02f, input));
    }

    /// <summary>
    /// Keeps only log lines that are exactly an operation's name, in the order they ran, so other
    /// messages do not disturb the comparison.
    /// </summary>
    private static string[] Calls(TestContent t) => t.Log.Where(l => l is "Forward_ON" or "Forward_OFF" or "Go").ToArray();

    /// <summary>
    /// Each row pairs a script with the operations expected. A second "down" while held adds
    /// nothing, and an "up" without a "down" does nothing. Letting go away from the button still
    /// runs the release but not the click, and a press that began elsewhere runs nothing at all. A
    /// scripted "click" runs OnClick alone, while a tap or the key runs press, release and click.
    /// </summary>
    public static TheoryData<string[], string[]> Scripts => new()
    {
        { ["2 control Canvas/Panel_1/Forward down", "3 control Canvas/Panel_1/Forward down", "5 control Canvas/Panel_1/Forward up"], ["Forward_ON", "Forward_OFF"] },
        { ["2 control Canvas/Panel_1/Forward click"], ["Go"] },
        { ["2 control Canvas/Panel_1/Forward up"], [] },
        { ["2 pointer-down 130 458", "6 pointer-up 131 459"], ["Forward_ON", "Forward_OFF", "Go"] },
        { ["2 pointer-down 130 458", "6 pointer-up 640 100"], ["Forward_ON", "Forward_OFF"] },
        { ["2 tap 130 458"], ["Forward_ON", "Forward_OFF", "Go"] },
        { ["2 pointer-down 640 100", "3 pointer-up 130 458"], [] },
        { ["2 down q", "4 up q"], ["Forward_ON", "Forward_OFF", "Go"] },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Scripted_controls_pointer_and_keys_reach_press_and_release_operations(string[] script, string[] expected)
    {
        var (t, host) = Run(script);
        using var _ = t;
        // Eight frames reach past the latest scripted one, frame 6.
        host.Run(8);
        Assert.Equal(expected, Calls(t));
    }

    [Fact]
    public void A_held_button_shows_pressed_until_let_go()
    {
        var (t, host) = Run("2 pointer-down 130 458", "4 pointer-up 130 458");
        using var _ = t;
        var button = t.Get("Canvas/Panel_1/Forward").Get<Button>()!;
        host.Run(2);
        Assert.True(button.IsPressed);
        host.Run(2);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_button_hidden_while_held_lets_go_of_its_operation()
    {
        var (t, host) = Run("2 control Canvas/Panel_1/Forward down");
        using var _ = t;
        host.Run(3);
        // Hides the parent, not the button itself. The release must run within this call, as no
        // frame is stepped afterwards; without it the tank would keep driving.
        t.Get("Canvas/Panel_1").SetActive(false);
        Assert.Equal(["Forward_ON", "Forward_OFF"], Calls(t));
    }

    [Fact]
    public void Click_listeners_run_with_what_they_captured()
    {
        var (t, host) = Run("2 control Canvas/Panel_1/Forward click");
        using var _ = t;
        var chosen = new List<string>();
        var button = t.Get("Canvas/Panel_1/Forward").Get<Button>()!;
        // foreach gives each pass its own variable, so the two listeners add S1 and S2 and not S2
        // twice.
        foreach (var key in new[] { "S1", "S2" }) button.AddClickListener(() => chosen.Add(key));
        host.Run(3);
        Assert.Equal(["S1", "S2"], chosen);
    }

    [Fact]
    public void Missing_targets_operations_and_faults_each_cost_one_log_line_and_nothing_else()
    {
        var (t, host) = Run(
            "2 control Canvas/Panel_1/Dead click",
            "3 control Canvas/Panel_1/Faulty down",
            "4 control Canvas/Panel_1/Stray click",
            "5 control Canvas/Panel_1/Nothing down");
        using var _ = t;
        t.Runtime.CreateObject("Spare");  // made in play, so the loader could not see it lacks the operation
        host.Run(6);
        Assert.Contains(t.Log, l => l.Contains("no active object at \"Nowhere\""));
        Assert.Contains(t.Log, l => l.StartsWith("InvalidOperationException: wire cut") && l.Contains("Canvas/Panel_1/Faulty"));
        Assert.Contains(t.Log, l => l.Contains("Spare has no operation Switchboard.Go"));
        Assert.Contains(t.Log, l => l.StartsWith("input line 4: no active button at \"Canvas/Panel_1/Nothing\""));
        // The count guards against repeats: the four bad actions give one line each, and a fault
        // reported twice would make it five.
        Assert.Equal(4, t.Log.Count(l => l.Contains("Nowhere") || l.Contains("wire cut") || l.Contains("Spare") || l.Contains("Nothing")));
    }

    [Fact]
    public void The_pointer_is_over_a_control_only_where_a_live_control_or_a_blocking_panel_lies_this_frame()
    {
        var (t, host) = Run();
        using var _ = t;
        var input = t.Runtime.Input;
        var ui = UiInput.Of(t.Runtime);
        // The answer is worked out during a frame, so the pointer is moved first and a frame
        // stepped before it is read.
        bool OverAt(Vector2 p)
        {
            input.MovePointer(p);
            host.Step();
            return ui.PointerOverControl;
        }

        Assert.True(OverAt(OnForward));
        Assert.True(OverAt(new Vector2(400, 458)));   // a button whose target is missing is still a control
        Assert.False(OverAt(new Vector2(640, 100)));

        // Hiding the panel takes its buttons out of the pointer's way, even though the pointer has
        // not moved.
        t.Get("Canvas/Panel_1").SetActive(false);
        Assert.False(OverAt(OnForward));

        var cover = t.Runtime.CreateObject("Cover");
        cover.Add<Canvas>().Order = 5;
        // An image with no UiRect on this canvas reaches the point (640, 100), where there was
        // nothing before. It blocks the pointer by default, until BlocksPointer is turned off.
        var image = cover.Add<Image>();
        Assert.True(OverAt(new Vector2(640, 100)));
        image.BlocksPointer = false;
        Assert.False(OverAt(new Vector2(640, 100)));
    }

    [Fact]
    public void A_canvas_drawn_on_top_takes_the_press_from_the_one_below()
    {
        var (t, host) = Run("2 tap 130 458");
        using var _ = t;
        var cover = t.Runtime.CreateObject("Cover");
        // The Hud canvas sets no Order, so 5 puts this one on top. Its image has no operation to
        // run but still takes the tap.
        cover.Add<Canvas>().Order = 5;
        cover.Add<Image>();
        host.Run(3);
        Assert.Empty(Calls(t));
    }

    [Fact]
    public void A_dragged_joystick_reports_its_vector_each_frame_and_rests_when_let_go()
    {
        var t = new TestContent();
        using var _ = t;
        var canvas = t.Runtime.CreateObject("Canvas");
        canvas.Add<Canvas>();
        var stickObject = t.Runtime.CreateObject("Stick", canvas);
        var rect = stickObject.Add<UiRect>();
        rect.Size = new Vector2(200, 200);
        var stick = stickObject.Add<Joystick>();
        var seen = new List<Vector2>();
        stick.TouchEvent += v => seen.Add(v);
        var input = t.Runtime.Input;
        input.PointerDown(new Vector2(640, 360));
        t.Host.Step();
        input.MovePointer(new Vector2(680, 400));
        t.Host.Step();
        input.MovePointer(new Vector2(900, 360)); // well past the rim
        t.Host.Step();
        t.Host.Step();
        // From the press at the centre, 40 right and 40 down reads as (0.5, -0.5), because the
        // stick's y points up. 260 to the right is cut to length 1. The last step had no movement
        // and still reported, which gives the fourth value.
        Assert.Equal([Vector2.Zero, new Vector2(0.5f, -0.5f), new Vector2(1, 0), new Vector2(1, 0)], seen);
        input.PointerUp(new Vector2(900, 360));
        t.Host.Step();
        // The frame with the release sends no closing zero; listeners just stop hearing, and the
        // rest position shows only in Value.
        Assert.Equal(4, seen.Count);
        Assert.False(stick.IsDragged);
        Assert.Equal(Vector2.Zero, stick.Value);
    }

    [Fact]
    public void A_scroll_list_scrolls_with_the_wheel_between_its_top_and_its_end()
    {
        var t = new TestContent();
        using var _ = t;
        var canvas = t.Runtime.CreateObject("Canvas");
        canvas.Add<Canvas>();
        var view = t.Runtime.CreateObject("Viewport", canvas);
        view.Add<UiRect>().Size = new Vector2(400, 300);
        var list = view.Add<ScrollList>();
        var content = t.Runtime.CreateObject("Content", view);
        // Stretched across the viewport and hung from its top edge, 700 high in a view of 300,
        // which leaves 700 - 300 = 400 to scroll.
        var r = content.Add<UiRect>();
        (r.AnchorMin, r.AnchorMax, r.Pivot, r.Size) = (new(0, 1), new(1, 1), new(0.5f, 1), new(0, 700));
        list.Content = content;
        list.WheelStep = 150;
        t.Runtime.Input.MovePointer(new Vector2(640, 360));
        // Each turn moves by 150 per notch, and a negative wheel goes down the list: 0 + 150 =
        // 150, then 150 + 300 = 450 held to 400, then 400 - 150 = 250, then 250 - 750 held to 0.
        foreach (var (wheel, expected) in new[] { (-1f, 150f), (-2f, 400f), (1f, 250f), (5f, 0f) })
        {
            t.Runtime.Input.Wheel = wheel;
            t.Host.Step();
            Assert.Equal(expected, list.Scroll);
        }
    }
}
