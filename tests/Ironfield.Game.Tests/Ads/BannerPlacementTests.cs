/*
 * Checks at several window sizes that, with the stage list open, the banner stays inside the
 * window and clear of buttons, sliders, scroll lists and captions. The test lays out the canvases
 * with UiLayout, turns each box into window pixels with its canvas's ScaleFor factor, and names
 * every box the banner overlaps. Boxes from different canvases can be compared only after that
 * scaling.
 */
using System.Numerics;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;
using Ironfield.Game.Flow;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Ads;

public sealed class BannerPlacementTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 1024)]
    public void With_the_stage_list_open_the_banner_covers_no_control_or_caption(int width, int height)
    {
        // The screen is replaced before "Main" starts, so the scene has the wanted size from its
        // first frame.
        using var game = AdGame.Start(AdGame.NoInterstitial, before: g => g.Runtime.SetService<IScreen>(new VirtualScreen(width, height)));
        game.Object("GameManager").Get<Goto_Select_Stage_Scene>()!.Go_Select();
        game.StepUntil(() => game.Ads().BannerOnScreen is not null, "the banner shows");
        // The list's buttons show only after a second; checked sooner, they would be missed.
        game.Host.Run(90);
        // An unfilled list would leave little to cover and pass too easily, so its seven entries
        // are required first.
        Assert.Equal(7, game.Object("Stage_Select_Canvas/Main_Panel/Scroll View/Viewport/Content").Children.Count);

        var screen = new Vector2(width, height);
        var banner = BoxOnScreen(game, "Ad_Overlay/Banner/Frame", screen);
        Assert.True(banner.X >= 0 && banner.Y >= 0 && banner.Right <= width && banner.Bottom <= height, $"the banner {banner} leaves the window");
        var covered = ControlsAndCaptions(game, screen).Where(c => Overlap(banner, c.Box)).Select(c => c.Name).ToList();
        Assert.True(covered.Count == 0, $"at {width}x{height} the banner {banner} covers {string.Join(", ", covered)}");
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not overlap: with one ending at X 10
    /// and the other starting there, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap(UiBox a, UiBox b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static UiBox Pixels(UiBox b, float s) => new(b.X * s, b.Y * s, b.W * s, b.H * s);

    private static UiBox BoxOnScreen(GameHarness game, string path, Vector2 screen)
    {
        var canvas = game.Object("Ad_Overlay").Get<Canvas>()!;
        var nodes = new List<UiNode>();
        UiLayout.Build(canvas, UiLayout.ScreenBox(canvas, screen), nodes);
        var frame = game.Object(path);
        // Single throws unless exactly one node belongs to the object, so a frame missing from the
        // layout fails here.
        return Pixels(nodes.Single(n => n.Object == frame).Box, canvas.ScaleFor(screen.X, screen.Y));
    }

    private static IEnumerable<(string Name, UiBox Box)> ControlsAndCaptions(GameHarness game, Vector2 screen)
    {
        // The banner's own canvas is left out, as its parts would count as covered by the banner
        // itself.
        foreach (var canvas in UiWorld.Of(game.Runtime).Canvases.Where(c => !c.WorldSpace && c.Owner.Name != "Ad_Overlay").ToList())
        {
            var nodes = new List<UiNode>();
            UiLayout.Build(canvas, UiLayout.ScreenBox(canvas, screen), nodes);
            foreach (var n in nodes)
            {
                bool control = n.Object.Get<Button>() is not null || n.Object.Get<ScrollList>() is not null || n.Object.Get<Slider>() is not null;
                bool caption = n.Object.Get<Label>() is { Text.Length: > 0, IsMark: false };
                // Only what is left after clipping counts, so a list row scrolled out of its
                // viewport ends up with an empty box and is skipped.
                var box = n.Box.Intersect(n.Clip);
                if ((control || caption) && box.W > 0 && box.H > 0) yield return (n.Object.Name, Pixels(box, canvas.ScaleFor(screen.X, screen.Y)));
            }
        }
    }
}
