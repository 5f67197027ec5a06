/*
 * Checks that pausing stops the game completely, that Esc acts on whatever is on top, that losing
 * the window pauses, and that quitting saves. The tests drive the full main scene with scripted or
 * direct key presses and compare the state before and after. Where ads matter, AdGame starts the
 * game with timings chosen so that an ad appears exactly when the test wants it, or not at all.
 */
using Ironfield.Engine.Services;
using Ironfield.Engine.UI;
using Ironfield.Game.Flow;
using Ironfield.Game.Tank;
using Ironfield.Game.Tests.Ads;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Flow;

public sealed class PauseTests
{
    /// <summary>
    /// Writes the path, position and rotation of every active object into one text, so a single
    /// comparison covers the whole world. Paths containing "Canvas" are left out, because the
    /// interface may change while the world stands still.
    /// </summary>
    private static string Placements(GameHarness game) => string.Join("\n",
        game.Runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()).Where(o => o.Active && !o.Path.Contains("Canvas"))
            .Select(o => $"{o.Path} {o.Position} {o.Rotation}"));

    private static PauseMenu Menu(GameHarness game) => game.Object("Pause_Canvas").Get<PauseMenu>()!;

    [Fact]
    public void Esc_freezes_the_world_ads_included_and_no_play_input_gets_through()
    {
        // Driving and firing up the field; the interstitial would come at second 3.
        using var game = AdGame.Start(AdTimings.Instant with { InterstitialFill = TimeSpan.FromSeconds(3) });
        // W stays down throughout. Esc pauses at frame 100, the shot and the steering fall into
        // the pause, and the second Esc resumes at 230.
        game.Script("2 down w", "100 press escape", "130 press space", "150 down d", "220 up d", "230 press escape");
        game.Host.Run(100);
        var before = Placements(game);
        // Both clocks are kept, since uptime must stand still as well as game time.
        double time = game.Runtime.Clock.Time, uptime = game.Runtime.Clock.Uptime;
        int hp = game.Object("Tank").Get<TankHealth>()!.tankHP;

        // Two seconds at 60 frames each, which take in the fire key and the whole time D is held.
        game.Host.Run(120);

        Assert.True(Menu(game).IsPaused);
        Assert.Equal(before, Placements(game));
        Assert.Equal((time, uptime), (game.Runtime.Clock.Time, game.Runtime.Clock.Uptime));
        Assert.Equal(hp, game.Object("Tank").Get<TankHealth>()!.tankHP);
        Assert.Empty(game.Runtime.FindAllWithTag("Shell"));
        Assert.Null(game.Ads().ShowingInterstitial);

        game.Host.Run(10);
        Assert.False(Menu(game).IsPaused);
        // About 1.67 seconds had passed before the pause, so 1.5 more bring the game past the ad's
        // third second. Had the pause counted, the ad would have been due during it.
        game.Host.RunSeconds(1.5);
        Assert.NotEqual(before, Placements(game));
        Assert.NotNull(game.Ads().ShowingInterstitial);
    }

    public static TheoryData<string, string> OnTop => new()
    {
        { "nothing", "paused" },
        { "the pause menu", "resumed" },
        { "the controls list", "back to the menu" },
        { "the share sheet", "share sheet closed" },
        { "the video", "video skipped" },
        { "the interstitial", "interstitial closed" },
        { "the player's stage list", "list closed" },
    };

    [Theory]
    [MemberData(nameof(OnTop))]
    public void Esc_closes_what_is_on_top_and_pauses_when_nothing_is(string top, string outcome)
    {
        // The interstitial is filled only in the row that is about it, so it can't get on top in
        // the others. The video never ends by itself, so only Esc can stop it.
        using var game = AdGame.Start(AdTimings.Instant with { InterstitialFill = top == "the interstitial" ? TimeSpan.Zero : AdGame.Never, VideoLength = AdGame.Never });
        var menu = Menu(game);
        // The row "nothing" has no case and goes on with the plain game.
        switch (top)
        {
            case "the pause menu": menu.Pause(); break;
            case "the controls list": menu.Pause(); menu.ShowControls(); break;
            case "the share sheet": game.Object("Canvas/Panel_1/Controls/Share").Get<Button>()!.Click(); break;
            case "the video":
                game.StepUntil(() => game.Ads().Video.IsLoaded(), "the video loads");
                game.Object("Reward_Canvas/BaraiDougaButton").Get<Button>()!.Click();
                break;
            case "the interstitial": game.StepUntil(() => game.Ads().ShowingInterstitial is not null, "the interstitial shows"); break;
            case "the player's stage list": game.Object("GameManager").Get<Goto_Select_Stage_Scene>()!.Go_Select(); break;
        }
        game.Host.Run(70);

        // Down for a single frame, so the press is seen once. The frames that follow give scene
        // changes time to finish.
        game.Runtime.Input.Press(Ironfield.Engine.Input.Key.Escape);
        game.Host.Step();
        game.Runtime.Input.Release(Ironfield.Engine.Input.Key.Escape);
        game.Host.Run(5);

        // Each arm asks for both the row and the state that Esc should lead to. If none fits, the
        // result is "unchanged", which is no row's outcome, so the comparison fails.
        string now =
            top == "the controls list" && menu.IsPaused && !game.Object("Pause_Canvas/Frame/Controls").ActiveSelf ? "back to the menu"
            : top == "nothing" && menu.IsPaused ? "paused"
            : top == "the pause menu" && !menu.IsPaused ? "resumed"
            : top == "the share sheet" && ShareSheet.Of(game.Runtime).Current is null ? "share sheet closed"
            : top == "the video" && !game.Ads().Video.IsPlaying ? "video skipped"
            : top == "the interstitial" && game.Ads().ShowingInterstitial is null ? "interstitial closed"
            : top == "the player's stage list" && !game.Runtime.Scenes.IsLoaded("Stage_Select") ? "list closed"
            : "unchanged";
        Assert.Equal(outcome, now);
        // Esc must do one thing only: closing something must not also open the pause menu.
        if (top != "nothing" && top != "the controls list") Assert.False(menu.IsPaused);
    }

    /// <summary>
    /// Focus coming back does not resume the game; the player has to do that.
    /// </summary>
    [Fact]
    public void Losing_the_window_pauses()
    {
        using var game = new GameHarness().StartMain();
        game.Runtime.Input.HasFocus = false;
        game.Host.Run(2);
        Assert.True(Menu(game).IsPaused);
        game.Runtime.Input.HasFocus = true;
        game.Host.Run(2);
        Assert.True(Menu(game).IsPaused);
    }

    [Fact]
    public void Quit_saves_and_ends_the_run()
    {
        using var game = new GameHarness().StartMain();
        // Set but not saved here, so the value can reach the file only through Quit.
        game.Store.SetInt("Air_Support", 77);
        Menu(game).Quit();
        game.Host.Run(50);
        Assert.True(game.Runtime.QuitRequested);
        // Fifty frames were asked for but the count stands at 1, so the host stops running frames
        // once quitting is requested.
        Assert.Equal(1, game.Runtime.Clock.FrameCount);
        using var saved = game.Saved();
        Assert.Equal(77, saved.GetInt("Air_Support"));
    }
}
