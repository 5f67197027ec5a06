/*
 * Exercises the rewarded video from load to payout through the game's log, the saved Air_Support
 * count and the offer button. Video events are raised on another thread and their handlers are
 * posted to the frame loop, so the tests step frames until an expected log line or state appears.
 * Press calls the reward behaviour directly, while WatchToTheEnd runs a whole viewing. Timings set
 * to Never hold a phase open so that a test can act inside it.
 */
using Ironfield.Engine.Services;
using Ironfield.Engine.Storage;
using Ironfield.Engine.UI;
using Ironfield.Game.Ads;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Ads;

public sealed class RewardTests
{
    private const string Loaded = "HandleRewardBasedVideoLoaded event received";
    private const string Closed = "HandleRewardBasedVideoClosed event received";

    /// <summary>
    /// Goes past the button to the behaviour, so a press can still be made after the payout has
    /// hidden the offer.
    /// </summary>
    private static void Press(GameHarness game) => game.Object("Admob").Get<Admob_Reward>()!.PushWatchAd();

    /// <summary>
    /// Waits for the first Closed line in the log, so it can be used just once per game: a second
    /// viewing would make the count 2 and the wait would not end on 1.
    /// </summary>
    private static void WatchToTheEnd(GameHarness game)
    {
        game.StepUntil(() => game.Ads().Video.IsLoaded(), "the video loads");
        // One more frame lets handlers posted by the load run before the press.
        game.Host.Step();
        Press(game);
        game.StepUntil(() => game.Lines(Closed) == 1, "the video closes");
    }

    /// <summary>
    /// The charge grows by one whatever the reward's amount: 5 becomes 6 for an amount of 1 and of
    /// 10, and 0 becomes 1 for 0.5. A null start deletes the key, and the missing count is treated
    /// as 0.
    /// </summary>
    [Theory]
    [InlineData(null, 1.0, 1)]
    [InlineData(5, 1.0, 6)]
    [InlineData(5, 10.0, 6)]
    [InlineData(0, 0.5, 1)]
    public void A_watched_video_adds_one_charge_and_saves_it_at_once(int? before, double amount, int after)
    {
        using var game = AdGame.Start(AdTimings.Instant);
        if (before is int b) game.Store.SetInt("Air_Support", b);
        else game.Store.DeleteKey("Air_Support");
        game.Store.Save();
        game.Ads().Video.Payout = new Reward("coins", amount);

        WatchToTheEnd(game);

        Assert.Equal(after, game.Store.GetInt("Air_Support"));
        // Reads the saved data through a second store, which shows that the charge was written out
        // and not merely held in memory.
        using var reopened = game.Saved();
        Assert.Equal(after, reopened.GetInt("Air_Support"));
        Assert.False(game.Object("Reward_Canvas/BaraiDougaButton").ActiveSelf);
        Assert.Equal(1, game.Lines("testshowSccess"));
    }

    [Fact]
    public void The_network_thread_only_queues_the_handlers_and_the_frame_loop_runs_them()
    {
        using var game = AdGame.Start(AdTimings.Instant);
        var video = game.Ads().Video;
        int charges = game.Store.GetInt("Air_Support");
        // The starting values cannot be mistaken for results: -1 is no possible count, and 0 marks
        // that the event has not been raised yet.
        int closedOn = 0, chargesWhenClosed = -1, closedLinesWhenClosed = -1;
        video.Closed += (_, _) =>
        {
            // Raised on the network's thread while the frame loop waits for it: nothing posted has run yet.
            closedOn = Environment.CurrentManagedThreadId;
            chargesWhenClosed = game.Store.GetInt("Air_Support");
            closedLinesWhenClosed = game.Lines(Closed);
        };
        game.StepUntil(() => game.Lines(Loaded) == 1, "the video loads");
        Press(game);
        game.StepUntil(() => closedOn != 0, "the video closes");

        // A different thread id shows where the event was raised; the unchanged charge and the
        // missing log line show that no game handler had run at that moment.
        Assert.NotEqual(Environment.CurrentManagedThreadId, closedOn);
        Assert.Equal(charges, chargesWhenClosed);
        Assert.Equal(0, closedLinesWhenClosed);

        // No further step is needed: the frame that waited for the event also ran the posted
        // handlers before StepUntil returned.
        Assert.Equal(charges + 1, game.Store.GetInt("Air_Support"));
        Assert.False(game.Object("Reward_Canvas/BaraiDougaButton").ActiveSelf);
        // Skipping to the press drops the earlier Loaded line, so the comparison covers the order
        // of events from the press to the close.
        Assert.Equal(
            ["testshowSccess", "HandleRewardBasedVideoOpened event received", "HandleRewardBasedVideoStarted event received", Closed],
            game.Log.SkipWhile(l => l != "testshowSccess").Where(l => l.StartsWith("Handle") || l == "testshowSccess"));
    }

    [Fact]
    public void The_reward_is_paid_once_however_often_the_offer_is_pressed_afterwards()
    {
        using var game = AdGame.Start(AdTimings.Instant);
        int charges = game.Store.GetInt("Air_Support");
        WatchToTheEnd(game);
        for (int i = 0; i < 3; i++)
        {
            Press(game);
            game.Host.Run(5);
        }
        Assert.Equal(charges + 1, game.Store.GetInt("Air_Support"));
        Assert.Equal(1, game.Lines("testshowSccess"));
    }

    [Fact]
    public void Pressing_before_the_video_has_loaded_does_nothing_at_all()
    {
        // The fill time of Never keeps the video unloaded for the whole test.
        using var game = AdGame.Start(AdTimings.Instant with { VideoFill = AdGame.Never });
        Press(game);
        game.Host.Run(10);
        Assert.DoesNotContain(game.Log, l => l == "testshowSccess" || l.StartsWith("HandleRewardBasedVideo"));
        Assert.False(game.Ads().Video.IsPlaying);
    }

    [Fact]
    public void The_offer_clicked_in_the_first_frame_of_a_new_Main_before_it_has_started_does_nothing()
    {
        using var game = AdGame.Start(AdGame.NoInterstitial);
        game.StepUntil(() => game.Lines(Loaded) == 1, "the first video loads");
        // Nothing may step between this load and the dispatch below, or the new scene's behaviours
        // would start and the case would be lost.
        game.Runtime.Scenes.LoadNow("Main");
        // The script's controls act as the input is sampled, before the new scene's behaviours start.
        Assert.True(ControlDispatcher.Dispatch(game.Runtime, "Reward_Canvas/BaraiDougaButton", "click"));
        game.Host.Step();

        Assert.DoesNotContain(game.Log, l => l.Contains("Exception") || l == "testshowSccess");
        Assert.False(game.Ads().Video.IsPlaying);
        int charges = game.Store.GetInt("Air_Support");
        // A complete viewing afterwards shows that the early click left the offer usable.
        WatchToTheEnd(game);
        Assert.Equal(charges + 1, game.Store.GetInt("Air_Support"));
    }

    [Fact]
    public void A_skipped_video_pays_nothing_and_leaves_the_offer_without_a_video()
    {
        // The video never ends by itself, so Skip is what closes it.
        using var game = AdGame.Start(AdTimings.Instant with { VideoLength = AdGame.Never });
        int charges = game.Store.GetInt("Air_Support");
        game.StepUntil(() => game.Lines(Loaded) == 1, "the video loads");
        Press(game);
        game.Host.Step();
        Assert.True(game.Object("Ad_Overlay/VideoPlayer/Frame").ActiveSelf);

        game.Object("Ad_Overlay/VideoPlayer").Get<VideoPlayerPanel>()!.Skip();
        game.StepUntil(() => game.Lines(Closed) == 1, "the video closes");
        // The second press finds no loaded video, so the log still holds one testshowSccess line
        // at the end, the one from the first press.
        Press(game);
        game.Host.Run(3);

        Assert.Equal(charges, game.Store.GetInt("Air_Support"));
        Assert.True(game.Object("Reward_Canvas/BaraiDougaButton").ActiveSelf);
        Assert.False(game.Object("Ad_Overlay/VideoPlayer/Frame").ActiveSelf);
        Assert.Equal(1, game.Lines("testshowSccess"));
    }

    [Fact]
    public void A_failed_load_is_logged_with_its_message_and_nothing_else()
    {
        using var game = AdGame.Start(AdTimings.Instant, AdGame.Settings with { RewardedUnit = "" });
        const string failed = "HandleRewardBasedVideoFailedToLoad event received with message: Invalid ad unit id";
        game.StepUntil(() => game.Lines(failed) == 1, "the load fails");
        Press(game);
        game.Host.Run(5);
        Assert.DoesNotContain(game.Log, l => l == "testshowSccess" || l == Loaded);
    }

    [Fact]
    public void A_behaviour_of_an_unloaded_scene_hears_no_more_events()
    {
        using var game = AdGame.Start(AdTimings.Instant);
        game.StepUntil(() => game.Lines(Loaded) == 1, "the first video loads");
        game.Runtime.Scenes.LoadNow("Main");
        // The count covers the whole log: one Loaded line from each start of Main.
        game.StepUntil(() => game.Lines(Loaded) == 2, "the second start's video loads");
        int charges = game.Store.GetInt("Air_Support");

        Press(game);
        game.StepUntil(() => game.Lines(Closed) >= 1, "the video closes");
        // These extra frames give a duplicate handler time to show itself before the counts are
        // checked.
        game.Host.Run(5);

        // Had the first behaviour still listened, each event would be logged twice and paid twice.
        Assert.Equal(2, game.Lines(Loaded));
        Assert.Equal(1, game.Lines(Closed));
        Assert.Equal(charges + 1, game.Store.GetInt("Air_Support"));
    }

    [Fact]
    public void The_application_and_rewarded_unit_come_from_the_settings()
    {
        using var game = AdGame.Start(AdTimings.Instant);
        Assert.Equal("test-app-0001", game.Ads().AppId);
        Assert.Equal("test-reward-0004", game.Ads().Video.UnitId);
    }
}
