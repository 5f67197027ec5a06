/*
 * Drives the tank, brings up one of three covers, and compares the world before and after three
 * seconds of attempted play input. The same test then closes the cover and checks that driving
 * resumes, so a world that stays frozen for good fails too. Open brings up the named cover, and
 * Placements turns the scene into text for the comparison.
 */
using System.Numerics;
using Ironfield.Engine.Services;
using Ironfield.Engine.UI;
using Ironfield.Game.Tank;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Ads;

/// <summary>While an ad or the share sheet covers the field the world stands still and play input does not reach it.</summary>
public sealed class CoverTests
{
    public static TheoryData<string> Covers => new() { "interstitial", "video", "share sheet" };

    /// <summary>
    /// One line for each active object with its path, position and rotation, so a mismatch names
    /// what moved. Paths containing Canvas are left out because UI may go on changing under a
    /// cover.
    /// </summary>
    private static string Placements(GameHarness game) => string.Join("\n",
        game.Runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()).Where(o => o.Active && !o.Path.Contains("Canvas"))
            .Select(o => $"{o.Path} {o.Position} {o.Rotation}"));

    /// <summary>
    /// Returns once the cover is up and two more frames have run. A name other than the first two
    /// falls to the share sheet.
    /// </summary>
    private static void Open(GameHarness game, string cover)
    {
        switch (cover)
        {
            case "interstitial":
                game.StepUntil(() => game.Ads().ShowingInterstitial is not null, "the interstitial shows");
                break;
            case "video":
                game.StepUntil(() => game.Ads().Video.IsLoaded(), "the video loads");
                game.Object("Reward_Canvas/BaraiDougaButton").Get<Button>()!.Click();
                game.StepUntil(() => game.Ads().Video.IsPlaying, "the video plays");
                break;
            default:
                game.Object("Canvas/Panel_1/Controls/Share").Get<Button>()!.Click();
                break;
        }
        game.Host.Run(2);
    }

    [Theory]
    [MemberData(nameof(Covers))]
    public void Under_a_cover_nothing_moves_and_play_input_is_not_heard(string cover)
    {
        // The interstitial fills after 3 seconds, later than the 2.5 seconds of driving, so the
        // tank is under way when it appears. For the other covers it never fills, so it cannot be
        // what holds the world.
        var timings = AdTimings.Instant with
        {
            InterstitialFill = cover == "interstitial" ? TimeSpan.FromSeconds(3) : AdGame.Never,
            VideoLength = TimeSpan.FromSeconds(4),
        };
        using var game = AdGame.Start(timings);
        var tank = game.Object("Tank");
        var health = tank.Get<TankHealth>()!;
        // Driving up the field towards the enemies, who see the tank and fire.
        game.Runtime.Input.SetAxis("Vertical", 1);
        game.Host.RunSeconds(2.5);
        Open(game, cover);
        Assert.True(game.Runtime.Hold.IsHeld, $"the {cover} does not hold the world");

        // Snapshots are taken after the hold has begun; taken earlier, they would include movement
        // from the frames in which the cover opened.
        var before = Placements(game);
        int hp = health.tankHP;
        double time = game.Runtime.Clock.Time;
        game.Runtime.Input.SetAxis("Horizontal", 1);
        game.Runtime.Input.Press(Ironfield.Engine.Input.Key.Space);
        game.Host.RunSeconds(3);
        // Space is released while the cover is still up, so no held key carries over into play
        // afterwards.
        game.Runtime.Input.Release(Ironfield.Engine.Input.Key.Space);
        game.Host.Run(2);

        Assert.Equal(before, Placements(game));
        Assert.Equal(hp, health.tankHP);
        // Exact equality is intended: the game clock must not advance by even one frame under the
        // hold.
        Assert.Equal(time, game.Runtime.Clock.Time);
        Assert.Empty(game.Runtime.FindAllWithTag("Shell"));

        // The covering panel still takes its own input: its close control lets the world go on.
        switch (cover)
        {
            case "interstitial": game.Object("Ad_Overlay/Interstitial/Frame/Card/Close").Get<Button>()!.Click(); break;
            // The video closes by itself: 3 seconds have already run under it, and 2 more take it
            // past its length of 4.
            case "video": game.Host.RunSeconds(2); break;
            default: game.Object("Share_Sheet_Canvas/Frame/Sheet/Close").Get<Button>()!.Click(); break;
        }
        game.Host.Run(3);
        Assert.False(game.Runtime.Hold.IsHeld);
        var at = tank.Position;
        game.Host.Run(20);
        // Both axes are still at 1 from before, so the tank should move without new input.
        Assert.True(Vector3.Distance(at, tank.Position) > 0.5f, "the tank does not drive once the cover has gone");
    }
}
