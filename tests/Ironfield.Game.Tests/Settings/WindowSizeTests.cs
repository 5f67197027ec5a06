/*
 * Checks which window sizes the settings offer for a desktop, how an oversized window is shrunk,
 * and that the pointer still meets the drawn controls on a scaled display. The first tests ask
 * PlayerSettings and WindowMode directly. The others start a game through OnTheTitle, which
 * reports the desktop and sets a VirtualScreen before it loads the title, then act through Click
 * or the settings screen and read the outcome from the game. Desktops passed to the helpers are
 * logical sizes, while pointer positions are in the display's pixels.
 */
using System.Numerics;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;
using Ironfield.Game.Settings;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Settings;

public sealed class WindowSizeTests
{
    /// <summary>
    /// A size may be as wide as the desktop (1600 × 900 on 1600 × 1000) but needs spare height. On
    /// 800 × 600 even 960 × 540 is too wide, so the list falls back to one size at full width: 800
    /// × 9 / 16 = 450.
    /// </summary>
    public static TheoryData<int, int, (int, int)[]> Desktops => new()
    {
        { 1600, 1000, [(960, 540), (1280, 720), (1600, 900)] },
        { 1920, 1080, [(960, 540), (1280, 720), (1600, 900)] },   // 1920×1080 leaves no room for the title bar
        { 2560, 1600, [(960, 540), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)] },
        { 800, 600, [(800, 450)] },
    };

    [Theory]
    [MemberData(nameof(Desktops))]
    public void Only_sizes_that_fit_the_desktop_are_offered(int width, int height, (int, int)[] offered)
    {
        Assert.Equal(offered, PlayerSettings.SizesFor((width, height)));
        Assert.All(offered, size => Assert.True(WindowMode.Fits(size, (width, height))));
        // With no desktop known, nothing is filtered out and the whole list is offered.
        Assert.Equal(PlayerSettings.WindowSizes, PlayerSettings.SizesFor(null));
    }

    /// <summary>
    /// Width is the tighter limit in the first two rows: 2560 × 1440 scales by 1600 / 2560 = 0.625
    /// to 1600 × 900, and 1000 × 1600 / 3000 = 533.3 becomes 533. A size that already fits is not
    /// enlarged.
    /// </summary>
    [Theory]
    [InlineData(2560, 1440, 1600, 900)]
    [InlineData(3000, 1000, 1600, 533)]
    [InlineData(1280, 720, 1280, 720)]
    public void A_size_too_big_for_the_desktop_shrinks_to_fit_keeping_its_shape(int w, int h, int fitW, int fitH) =>
        Assert.Equal((fitW, fitH), WindowMode.FitToDesktop((w, h), (1600, 1000)));

    [Fact]
    public void A_scaled_desktop_offers_the_sizes_that_fit_it_in_logical_pixels()
    {
        var mode = new WindowMode();
        mode.SeeDesktop((3840, 2160), 2f);
        Assert.Equal(PlayerSettings.SizesFor((1920, 1080)), PlayerSettings.SizesFor(mode.Desktop));
        // Half of 2560 × 1440 is 1280 × 720, which leaves a 1280 × 720 window no room for its
        // title bar, so only the size below it remains.
        mode.SeeDesktop((2560, 1440), 2f);
        Assert.Equal([(960, 540)], PlayerSettings.SizesFor(mode.Desktop));
    }

    /// <summary>The title at a logical 1280 x 720 on a display of that <paramref name="scale"/>, its desktop given in the display's pixels.</summary>
    private static GameHarness OnTheTitle((int W, int H) desktop, float scale = 1f)
    {
        var game = new GameHarness();
        var window = WindowMode.Of(game.Runtime);
        // SeeDesktop takes the display's pixels, hence the multiplication. It comes before
        // OnDisplay, which converts by the scale reported here.
        window.SeeDesktop(((int)(desktop.W * scale), (int)(desktop.H * scale)), scale);
        game.Runtime.SetService<IScreen>(new VirtualScreen(window.OnDisplay((1280, 720)).W, window.OnDisplay((1280, 720)).H, scale));
        game.Runtime.Scenes.LoadNow("Title");
        // The menu shows only after the title's loading circle, so a shorter run would leave no
        // button to find.
        game.Host.RunSeconds(3.2);
        return game;
    }

    private static GameHarness SettingsOnTheTitle((int W, int H) desktop, float scale = 1f)
    {
        var game = OnTheTitle(desktop, scale);
        game.Object("Title_Canvas/Settings_Screen").Get<SettingsScreen>()!.Open();
        game.Host.Step();
        return game;
    }

    /// <summary>The pointer is in the display's pixels, as the interface is drawn: a button is where it is seen.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    public void A_click_on_a_scaled_display_lands_on_the_button_drawn_there(float scale)
    {
        using var game = OnTheTitle((2560, 1440), scale);
        var button = game.Object("Title_Canvas/Menu/SettingsButton");
        var spot = UiInput.Of(game.Runtime).ScreenPointOver(button)!.Value;
        // An unscaled game gives the button's logical point; multiplied by the scale it must be
        // exactly the spot found on the scaled display.
        using (var flat = OnTheTitle((2560, 1440)))
            Assert.Equal(UiInput.Of(flat.Runtime).ScreenPointOver(flat.Object("Title_Canvas/Menu/SettingsButton"))!.Value * scale, spot);

        Click(game, spot);
        Assert.True(game.Object("Title_Canvas/Settings_Screen").Active, "the click did not open the settings");
    }

    [Fact]
    public void The_size_shown_and_stepped_from_is_the_one_that_fits()
    {
        using var game = SettingsOnTheTitle((1600, 1000));
        var settings = GameSettings.Of(game.Runtime);
        // The stored size is larger than this desktop allows, so the label and the steps must work
        // from the fitted 1600 × 900 instead.
        settings.Change(s => (s.WindowWidth, s.WindowHeight) = (2560, 1440));
        game.Host.Step();
        Assert.Equal("1600 × 900", game.Label("Title_Canvas/Settings_Screen/Panel/Box/Row_4/Value"));
        var screen = game.Object("Title_Canvas/Settings_Screen").Get<SettingsScreen>()!;
        // 1600 × 900 is the largest size offered here, so stepping up stays on it and stores it in
        // place of 2560 × 1440.
        screen.SizeUp();
        Assert.Equal((1600, 900), (settings.Current.WindowWidth, settings.Current.WindowHeight));
        screen.SizeDown();
        Assert.Equal((1280, 720), (settings.Current.WindowWidth, settings.Current.WindowHeight));
    }

    /// <summary>The player clicks "+" twice at the same spot; between the clicks the window (here its stand-in) grows.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void After_a_size_change_the_pointer_is_put_back_on_the_control_it_clicked(float scale)
    {
        using var game = SettingsOnTheTitle((2560, 1600), scale);
        var ui = UiInput.Of(game.Runtime);
        var plus = game.Object("Title_Canvas/Settings_Screen/Panel/Box/Row_4/More");
        var spot = ui.ScreenPointOver(plus)!.Value;
        var keep = new PointerKeep();

        Click(game, spot);
        Assert.Equal((1600, 900), Size(game));
        // As the window host does: the window becomes the new size in the display's pixels.
        var window = WindowMode.Of(game.Runtime);
        (window.Width, window.Height) = Size(game);
        var grown = window.WindowOnDisplay;
        Assert.Equal(((int)(1600 * scale), (int)(900 * scale)), grown);
        // Before must run while the old layout is still up, and After only once the new screen has
        // had its step.
        keep.Before(game.Runtime, grown);
        game.Runtime.SetService<IScreen>(new VirtualScreen(grown.W, grown.H, scale));
        game.Host.Step();

        // Guards the test itself: if the old spot still hit the button, the second click would
        // prove nothing. Hitting nothing at all also passes.
        Assert.False(ui.HitTest(spot) is var (_, there) && there == plus, "the interface did not move under the pointer");
        var kept = keep.After(game.Runtime, grown)!.Value;
        Click(game, kept);
        Assert.Equal((1920, 1080), Size(game));
    }

    /// <summary>
    /// The var pattern matches whatever Current holds; it is there to name the value, so that width
    /// and height come from one read.
    /// </summary>
    private static (int, int) Size(GameHarness game) =>
        GameSettings.Of(game.Runtime).Current is var s ? (s.WindowWidth, s.WindowHeight) : default;

    /// <summary>
    /// Press and release fall in separate frames, so the game steps once with the pointer held and
    /// once after it is let go.
    /// </summary>
    private static void Click(GameHarness game, Vector2 at)
    {
        var input = game.Runtime.Input;
        input.MovePointer(at);
        input.PointerDown(at);
        game.Host.Step();
        input.PointerUp(at);
        game.Host.Step();
    }
}
