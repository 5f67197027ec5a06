/*
 * Checks where BannerPlacement.Place puts a banner, given the box it wants, the screen, the boxes
 * already taken and a gap to keep from them. It stays if free, moves to the nearest free place if
 * covered, and otherwise keeps its wish, held within the screen.
 */
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.UI;

public class BannerPlacementTests
{
    private static readonly UiBox Screen = new(0, 0, 1280, 720);
    private static readonly UiBox Wanted = new(380, 75, 192, 160);

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(UiBox a, UiBox b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Fact]
    public void A_banner_that_covers_nothing_stays_where_it_asked_to_be()
    {
        var taken = new[] { new UiBox(800, 300, 200, 100) };
        Assert.Equal(Wanted, BannerPlacement.Place(Wanted, Screen, taken, 12));
    }

    [Fact]
    public void A_covered_banner_moves_to_the_nearest_free_place_clear_of_everything()
    {
        // A menu panel in the middle with a free column on its left, a status panel above that column.
        UiBox panel = new(250, 30, 780, 660), status = new(20, 20, 300, 138), buttons = new(68, 405, 124, 230);
        var taken = new[] { panel, status, buttons };
        var placed = BannerPlacement.Place(Wanted, Screen, taken, 12);
        Assert.Equal((Wanted.W, Wanted.H), (placed.W, placed.H));
        // Left of the panel: x = 250 - 12 - 192 = 46. Below the status panel: y = 20 + 138 + 12 =
        // 170.
        Assert.Equal(new UiBox(46, 170, 192, 160), placed);
        foreach (var t in taken) Assert.False(Overlap(placed, t with { X = t.X - 11, Y = t.Y - 11, W = t.W + 22, H = t.H + 22 }));
    }

    [Fact]
    public void With_no_free_place_the_banner_keeps_its_place_on_the_screen()
    {
        var taken = new[] { Screen };
        Assert.Equal(Wanted, BannerPlacement.Place(Wanted, Screen, taken, 12));
        var offScreen = Wanted with { X = 1200, Y = 700 };
        // Pushed back inside: 1280 - 192 = 1088 and 720 - 160 = 560.
        Assert.Equal(new UiBox(1088, 560, 192, 160), BannerPlacement.Place(offScreen, Screen, taken, 12));
    }
}
