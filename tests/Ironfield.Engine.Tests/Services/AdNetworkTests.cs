/*
 * Drives the simulated ad network through its rewarded video, interstitial and banners. Time is a
 * number owned by the test: Until moves it forward and ticks the network until a condition holds,
 * so delays cost no real waiting. Video events are raised on another thread, so Record collects
 * them in a concurrent queue that the tests poll and finally compare in order. Recording has to
 * start before Load, or early events would be missed.
 */
using System.Collections.Concurrent;
using Ironfield.Engine.Services;

namespace Ironfield.Engine.Tests.Services;

public sealed class AdNetworkTests
{
    /// <summary>
    /// An hour to fill is out of reach, since one Until advances the clock by 100 seconds at most.
    /// </summary>
    private static readonly AdTimings Never = AdTimings.Instant with { VideoFill = TimeSpan.FromHours(1), InterstitialFill = TimeSpan.FromHours(1), BannerFill = TimeSpan.FromHours(1) };

    /// <summary>
    /// Seconds on the test's clock. The network reads it through the delegate, so a change is seen
    /// at its next look without being passed on.
    /// </summary>
    private double _now;

    /// <summary>A network on a clock of the test's own, a twentieth of a second a tick.</summary>
    private AdNetwork Network(AdTimings timings) => new(AdSettings.BuiltIn, timings, () => _now);

    /// <summary>
    /// Gives up after 2000 ticks of 0.05, or 100 seconds of test time. The condition is tested
    /// before the clock moves, so one that already holds costs no tick. The text says in the
    /// exception what was being waited for.
    /// </summary>
    private void Until(AdNetwork network, Func<bool> condition, string what)
    {
        for (int tick = 0; tick < 2000; tick++)
        {
            if (condition()) return;
            _now += 0.05;
            network.Tick();
        }
        throw new TimeoutException($"never: {what}");
    }

    /// <summary>Every event of the video as "name@thread", in the order raised.</summary>
    private static ConcurrentQueue<(string Event, int Thread)> Record(RewardedVideo video)
    {
        var seen = new ConcurrentQueue<(string, int)>();
        // The thread id is read inside the handler, so it names the thread that raised the event,
        // not the one that subscribed.
        void Add(string e) => seen.Enqueue((e, Environment.CurrentManagedThreadId));
        video.Loaded += (_, _) => Add("loaded");
        video.FailedToLoad += (_, a) => Add("failed: " + a.Message);
        video.Opening += (_, _) => Add("opening");
        video.Started += (_, _) => Add("started");
        video.Rewarded += (_, r) => Add($"rewarded {r.Type} {r.Amount}");
        video.Closed += (_, _) => Add("closed");
        video.LeavingApplication += (_, _) => Add("leaving");
        return seen;
    }

    [Fact]
    public void A_watched_video_reports_every_step_from_a_thread_of_its_own()
    {
        var network = Network(AdTimings.Instant);
        var video = network.Video;
        var seen = Record(video);
        video.Load(AdRequest.Build(), "unit");
        Until(network, video.IsLoaded, "the video loads");
        video.Show();
        Until(network, () => seen.Any(e => e.Event == "closed"), "the video closes");

        Assert.Equal(["loaded", "opening", "started", "rewarded Reward 1", "closed"], seen.Select(e => e.Event));
        // Handlers run away from the thread that ticks, so code that listens has to bring the news
        // back to its own thread.
        Assert.DoesNotContain(seen, e => e.Thread == Environment.CurrentManagedThreadId);
        // Showing uses up the loaded video; another needs a new Load.
        Assert.False(video.IsLoaded());
        Assert.False(video.IsPlaying);
    }

    [Fact]
    public void A_skipped_video_closes_without_a_reward_and_a_visit_leaves_the_application()
    {
        // An hour of video cannot finish within the waits below, so the close must come from Skip,
        // and no reward is recorded.
        var network = Network(AdTimings.Instant with { VideoLength = TimeSpan.FromHours(1) });
        var video = network.Video;
        var seen = Record(video);
        video.Load(AdRequest.Build(), "unit");
        Until(network, video.IsLoaded, "the video loads");
        video.Show();
        // Playing is true as soon as Show returns, before any tick and before the started event.
        Assert.True(video.IsPlaying);
        Until(network, () => seen.Any(e => e.Event == "started"), "the video starts");
        video.Visit();
        // Each step waits for its event before the next is made, which fixes the order compared at
        // the end. Leaving does not stop the video; it still has to be skipped.
        Until(network, () => seen.Any(e => e.Event == "leaving"), "the player leaves");
        video.Skip();
        Until(network, () => seen.Any(e => e.Event == "closed"), "the video closes");

        Assert.Equal(["loaded", "opening", "started", "leaving", "closed"], seen.Select(e => e.Event));
    }

    /// <summary>
    /// A unit of blanks counts as missing, like an empty one. The failure arrives as an event, not
    /// as an exception from Load, and the Show that follows adds no event.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_load_without_a_unit_fails_with_a_message(string unit)
    {
        var network = Network(AdTimings.Instant);
        var video = network.Video;
        var seen = Record(video);
        video.Load(AdRequest.Build(), unit);
        Until(network, () => !seen.IsEmpty, "the load ends");
        video.Show();

        Assert.Equal(["failed: Invalid ad unit id"], seen.Select(e => e.Event));
        Assert.False(video.IsPlaying);
    }

    [Fact]
    public void A_video_not_yet_loaded_does_not_play()
    {
        var network = Network(Never);
        var video = network.Video;
        var seen = Record(video);
        video.Load(AdRequest.Build(), "unit");
        video.Show();
        Assert.False(video.IsPlaying);
        Assert.Empty(seen);
    }

    /// <summary>
    /// An interstitial is good for one showing: it stops being loaded the moment it is shown, and a
    /// second Show after Close changes nothing.
    /// </summary>
    [Fact]
    public void An_interstitial_reports_loaded_until_it_is_shown_once()
    {
        var network = Network(AdTimings.Instant);
        var ad = network.CreateInterstitial("unit");
        Assert.False(ad.IsLoaded());
        ad.Load(AdRequest.Build());
        Until(network, ad.IsLoaded, "the interstitial loads");
        ad.Show();
        Assert.Same(ad, network.ShowingInterstitial);
        Assert.False(ad.IsLoaded());
        ad.Close();
        ad.Show();
        Assert.Null(network.ShowingInterstitial);
    }

    [Fact]
    public void The_banner_on_screen_is_the_newest_loaded_shown_and_undestroyed_one()
    {
        var network = Network(AdTimings.Instant);
        var first = network.CreateBanner("a", 192, 160, 380, 75);
        // Load is not called on this one, so it must stay off the screen even though it is newer
        // than the first.
        var pending = network.CreateBanner("never loads", 192, 160, 380, 75);
        first.Load(AdRequest.Build());
        Until(network, () => first.IsLoaded, "the banner loads");
        Assert.Same(first, network.BannerOnScreen);

        var second = network.CreateBanner("b", 192, 160, 380, 75);
        second.Load(AdRequest.Build());
        Until(network, () => second.IsLoaded, "the second banner loads");
        Assert.Same(second, network.BannerOnScreen);

        // Hiding the newest uncovers the older banner, which stayed loaded beneath it.
        second.Hide();
        Assert.Same(first, network.BannerOnScreen);
        // Shown again first, so that it is Destroy and not the earlier Hide that takes it off.
        // Hiding the first banner twice must be harmless.
        second.Show();
        second.Destroy();
        first.Hide();
        first.Hide();
        Assert.Null(network.BannerOnScreen);
        Assert.False(pending.IsOnScreen);
    }
}
