using Ironfield.Engine.Services;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Ads;

/// <summary>"Main" on a fresh store with an ad network of the test's choosing, its timings and identifiers given.</summary>
internal static class AdGame
{
    public static readonly AdSettings Settings = new()
    {
        AppId = "test-app-0001",
        BannerUnit = "test-banner-0002",
        InterstitialUnit = "test-inter-0003",
        RewardedUnit = "test-reward-0004",
    };

    public static readonly TimeSpan Never = TimeSpan.FromHours(1);

    /// <summary>Everything at once but the interstitial, which would hold the world from the first frame.</summary>
    public static readonly AdTimings NoInterstitial = AdTimings.Instant with { InterstitialFill = Never };

    public static GameHarness Start(AdTimings timings, AdSettings? settings = null, Action<GameHarness>? before = null)
    {
        var game = new GameHarness();
        AdNetwork.Install(game.Runtime, settings ?? Settings, timings);
        before?.Invoke(game);
        return game.StartMain();
    }

    public static AdNetwork Ads(this GameHarness game) => AdNetwork.Of(game.Runtime);

    /// <summary>Steps frames until the condition holds; the network's threads decide how many that takes.</summary>
    public static void StepUntil(this GameHarness game, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"never: {what}");
            Thread.Sleep(1);
            game.Host.Step();
        }
    }

    public static int Lines(this GameHarness game, string line) => game.Log.Count(l => l == line);
}
