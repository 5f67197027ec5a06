using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Tests.Support;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.Hosting;

/// <summary>Window sizes are logical pixels: on a display that scales, the window and its interface grow by its factor.</summary>
public sealed class DisplayScaleTests
{
    // scale, logical size asked, desktop in the display's pixels (0: unknown), text size → window in the display's pixels, interface scale.
    public static TheoryData<float, int, int, int, int, float, int, int, float> Windows => new()
    {
        { 1f, 1280, 720, 1920, 1080, 1f, 1280, 720, 1f },
        { 2f, 1280, 720, 2560, 1440, 1f, 2560, 1440, 2f },
        { 2f, 1280, 720, 3840, 2160, 1.5f, 2560, 1440, 3f },
        { 1.5f, 1280, 720, 2560, 1440, 1.25f, 1920, 1080, 1.875f },
        { 1.25f, 1280, 720, 1920, 1080, 1f, 1600, 900, 1.25f },
        // Kept to the desktop in logical pixels: 1920 x 1080 at 2 would be 3840 x 2160 on a 2560 x 1440 screen.
        { 2f, 1920, 1080, 2560, 1440, 1f, 2560, 1440, 2f },
        { 1.5f, 1920, 1080, 2560, 1440, 1f, 2559, 1438, 1.9972f },
        { 2f, 1280, 720, 0, 0, 1f, 2560, 1440, 2f },
        // A small window: its type stays as readable on the display as at scale 1, where the layout has room.
        { 1f, 480, 270, 1920, 1080, 1f, 480, 270, 0.6f },
        { 2f, 480, 270, 3840, 2160, 1f, 960, 540, 1.2f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_window_and_its_interface_take_the_displays_scale(float scale, int w, int h, int desktopW, int desktopH, float textSize,
        int shownW, int shownH, float interfaceScale)
    {
        var mode = new WindowMode { Width = w, Height = h };
        mode.SeeDesktop(desktopW > 0 ? (desktopW, desktopH) : null, scale);
        var shown = mode.WindowOnDisplay;
        Assert.Equal((shownW, shownH), shown);
        if (mode.Desktop is { } desktop) Assert.True(shown.W <= desktopW && shown.H <= desktopH && desktop.W <= desktopW / scale);

        using var t = new TestContent();
        t.Runtime.SetService<IScreen>(new VirtualScreen(shown.W, shown.H, scale));
        UiScale.Of(t.Runtime).TextSize = textSize;
        var menu = t.Runtime.CreateObject("Menu").Add<Canvas>();
        (menu.MinWidth, menu.MinHeight) = (800f, 450f);
        Assert.Equal(interfaceScale, menu.ScaleFor(shown.W, shown.H), 3);
    }

    public static TheoryData<float> NoDisplaysScale => new() { 0f, -2f, float.NaN, float.PositiveInfinity, 1000f, 0.1f };

    [Theory]
    [MemberData(nameof(NoDisplaysScale))]
    public void A_scale_no_display_has_gives_1_told_once(float reported)
    {
        var scale = new DisplayScale(null);
        scale.Follow(reported, out var problem);
        Assert.Equal(1f, scale.Value);
        Assert.StartsWith("the display reports a scale of ", problem);
        Assert.EndsWith($"; drawing at 1 (set {DisplayScale.Variable} to choose one)", problem);
        Assert.False(scale.Follow(reported, out problem));
        Assert.Null(problem);
        // The window moved to a monitor that says something sound.
        Assert.True(scale.Follow(1.5f, out problem));
        Assert.Equal((1.5f, null), (scale.Value, problem));
    }

    [Theory]
    [InlineData("1.5", 2f, 1.5f, false)]
    [InlineData("", 2f, 2f, false)]
    [InlineData("abc", 2f, 2f, true)]
    [InlineData("0", 2f, 2f, true)]
    [InlineData("NaN", float.NaN, 1f, true)]
    public void The_override_is_taken_over_the_display_and_a_bad_one_is_told(string chosen, float reported, float taken, bool told)
    {
        var scale = new DisplayScale(chosen);
        scale.Follow(reported, out var problem);
        string? says = told ? $"{DisplayScale.Variable}=\"{chosen}\" is not a scale from 0.5 to 4; following the display's own" : null;
        Assert.Equal((taken, says), (scale.Value, problem));
        scale.Follow(3f, out _);
        Assert.Equal(chosen == "1.5" ? 1.5f : 3f, scale.Value);
    }
}
