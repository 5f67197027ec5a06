/*
 * Plays "Main" against an ad network with timings set by the test, and checks when the banner, the
 * interstitial and the loading mask come and go. StepUntil steps frames until the network's
 * threads have delivered; the assertions then read both the network's state and the overlay's
 * scene objects. The banner tests start with NoInterstitial, because an interstitial holds the
 * world while it shows. Static_Controll_Flag drives the banner: 0 puts it up and 1 takes it down.
 */
using Ironfield.Engine.Services;
using Ironfield.Engine.UI;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Tests.Ads;

public sealed class BannerAndInterstitialTests
{
    [Fact]
    public void The_banner_is_asked_for_with_its_unit_size_and_place()
    {
        using var game = AdGame.Start(AdGame.NoInterstitial);
        Chara_Flag.Instance.Static_Controll_Flag = 0;
        game.StepUntil(() => game.Ads().BannerOnScreen is not null, "the banner shows");
        var banner = game.Ads().BannerOnScreen!;
        Assert.Equal(("test-banner-0002", 192, 160, 380, 75), (banner.UnitId, banner.Width, banner.Height, banner.X, banner.Y));
        var frame = game.Object("Ad_Overlay/Banner/Frame");
        Assert.True(frame.Active);
        Assert.Equal(new System.Numerics.Vector2(192, 160), frame.Get<Ironfield.Engine.UI.UiRect>()!.Size);
        // The label shows only the first six characters of test-banner-0002 and an ellipsis.
        Assert.Equal("test-b…", game.Label("Ad_Overlay/Banner/Frame/Unit"));
    }

    /// <summary>
    /// In { 0, 2 } the 0 puts the banner up and the 2 leaves it there; in { 1, 2, -1 } the 1 takes
    /// it down and neither later value brings it back.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, true)]
    [InlineData(new[] { 1 }, false)]
    [InlineData(new[] { 0, 1 }, false)]
    [InlineData(new[] { 1, 0 }, true)]
    [InlineData(new[] { 0, 2 }, true)]
    [InlineData(new[] { 1, 2, -1 }, false)]
    public void The_banner_follows_the_play_flag_and_other_values_leave_it_as_it_was(int[] flags, bool shown)
    {
        using var game = AdGame.Start(AdGame.NoInterstitial);
        Chara_Flag.Instance.Static_Controll_Flag = 0;
        // Each case starts with the banner up, so a hidden banner at the end must come from the
        // flags and not from a slow load.
        game.StepUntil(() => game.Ads().BannerOnScreen is not null, "the banner loads");
        foreach (var flag in flags)
        {
            Chara_Flag.Instance.Static_Controll_Flag = flag;
            // Each value is held for two frames, so that it is acted on before the next one
            // replaces it.
            game.Host.Run(2);
        }
        Assert.Equal(shown, game.Ads().BannerOnScreen is not null);
        Assert.Equal(shown, game.Object("Ad_Overlay/Banner/Frame").ActiveSelf);
    }

    [Fact]
    public void Opening_the_stage_list_puts_the_banner_up_and_closing_it_takes_it_down()
    {
        using var game = AdGame.Start(AdGame.NoInterstitial);
        // The loaded video is the sign that the network has answered, so the hidden banner below
        // is not just one that has yet to load.
        game.StepUntil(() => game.Ads().Video.IsLoaded(), "the network has answered");
        game.Host.Run(2);
        Assert.False(game.Object("Ad_Overlay/Banner/Frame").ActiveSelf);

        game.Object("GameManager").Get<Goto_Select_Stage_Scene>()!.Go_Select();
        game.Host.Run(3);
        Assert.True(game.Object("Ad_Overlay/Banner/Frame").Active);

        game.Find("Stage_Select_Canvas")!.Get<Goto_Select_Stage_Scene>()!.Close_Select();
        game.Host.Run(3);
        Assert.False(game.Object("Ad_Overlay/Banner/Frame").ActiveSelf);
    }

    [Fact]
    public void A_new_start_replaces_the_old_banner()
    {
        using var game = AdGame.Start(AdGame.NoInterstitial);
        Chara_Flag.Instance.Static_Controll_Flag = 0;
        game.StepUntil(() => game.Ads().BannerOnScreen is not null, "the first banner");
        var first = game.Ads().BannerOnScreen!;
        game.Runtime.Scenes.LoadNow("Main");
        game.Host.Step();
        Chara_Flag.Instance.Static_Controll_Flag = 0;
        // The old banner may still be on screen in the first frames after the reload, so the wait
        // asks for a different one.
        game.StepUntil(() => game.Ads().BannerOnScreen is { } b && b != first, "the second banner");
        Assert.True(first.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_loading_mask_goes_after_two_and_a_half_seconds_of_play_whether_or_not_the_interstitial_came(bool fills)
    {
        using var game = AdGame.Start(AdTimings.Instant with { InterstitialFill = fills ? TimeSpan.Zero : AdGame.Never });
        var mask = game.Object("Ad_Overlay/Mask_NowLoading");
        var spinner = game.Object("Ad_Overlay/CircleLoading_Image");
        if (fills)
        {
            // The interstitial holds the world, and the mask's time with it, until it is closed.
            game.StepUntil(() => game.Ads().ShowingInterstitial is not null, "the interstitial shows");
            // Three seconds is more than the mask's two and a half, so a mask that went on
            // counting under the interstitial would be gone by the next check.
            game.Host.RunSeconds(3);
            Assert.True(mask.ActiveSelf && spinner.ActiveSelf);
            game.Object("Ad_Overlay/Interstitial").Get<InterstitialPanel>()!.Close();
        }
        // Frames have already passed, so the run is shortened by them: with start at 0.1 it lasts
        // 2.3 s and ends at 2.4, and the next 0.2 s crosses 2.5. After an interstitial this works
        // only because the clock stands still while one shows.
        double start = game.Runtime.Clock.Time;
        game.Host.RunSeconds(2.4 - start);
        Assert.True(mask.ActiveSelf && spinner.ActiveSelf);
        game.Host.RunSeconds(0.2);
        Assert.False(mask.ActiveSelf || spinner.ActiveSelf);
        game.Host.RunSeconds(3);
        Assert.False(mask.ActiveSelf || spinner.ActiveSelf);
    }

    [Fact]
    public void The_interstitial_is_shown_once_in_the_first_frame_that_finds_it_loaded()
    {
        using var game = AdGame.Start(AdTimings.Instant);
        game.StepUntil(() => game.Ads().ShowingInterstitial is not null, "the interstitial shows");
        var ad = game.Ads().ShowingInterstitial!;
        Assert.Equal("test-inter-0003", ad.UnitId);
        // The network's state comes first; the panel gets one more frame to follow it.
        game.Host.Step();
        Assert.True(game.Object("Ad_Overlay/Interstitial/Frame").Active);

        game.Object("Ad_Overlay/Interstitial").Get<InterstitialPanel>()!.Close();
        // Thirty frames leave time for a second showing to turn up if closing did not end the
        // matter.
        game.Host.Run(30);
        Assert.Null(game.Ads().ShowingInterstitial);
        Assert.False(game.Object("Ad_Overlay/Interstitial/Frame").ActiveSelf);
    }
}
