/*
 * Checks the briefing card that comes up after the loading mask and holds the game until the
 * player is ready. Most tests install a BriefingRule that asks for the card, start a stage, run
 * past the mask and then check the card, the clocks or the hold on the runtime. Others ask the
 * rule directly whether given command line arguments should show the card. Mask and card times are
 * taken from the game's constants with small margins either side, so changing those constants need
 * not break the tests.
 */
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Input;
using Ironfield.Game.Ads;
using Ironfield.Engine.UI;
using Ironfield.Game.Flow;
using Ironfield.Game.Settings;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Flow;

public class BriefingTests
{
    /// <summary>
    /// The rule is installed before the stage starts, since the card depends on it. S1 starts
    /// straight away; another stage is reached through a saved game that names it. The caller owns
    /// the harness and must dispose it.
    /// </summary>
    private static GameHarness Briefed(string stage = "S1")
    {
        var game = new GameHarness();
        game.Runtime.SetService(new BriefingRule(true));
        if (stage == "S1") return game.StartMain();
        return game.WithSavedGame(s => s.SetString("Now_Stage", stage));
    }

    private static bool CardUp(GameHarness game) => game.Object("Briefing_Canvas/Card").ActiveSelf;

    /// <summary>
    /// Press and release get a step each, so the game sees both and no key is left down for the
    /// checks that follow.
    /// </summary>
    private static void Press(GameHarness game, Action<InputState> press, Action<InputState> release)
    {
        press(game.Runtime.Input);
        game.Host.Step();
        release(game.Runtime.Input);
        game.Host.Step();
    }

    [Fact]
    public void After_the_mask_the_card_holds_the_world_and_the_ads_clock_until_a_key_and_every_timing_starts_then()
    {
        using var game = Briefed();
        var clock = game.Runtime.Clock;
        // Both clocks are noted before the mask has run, so the later comparison covers the
        // loading time as well as the reading time.
        double world = clock.Time, ads = clock.Uptime;
        var enemy = game.Find("S1/Layout_S1/Enemy_1") ?? game.Object("S1").SelfAndDescendants().First(o => o.Name == "Enemy_1");
        var standing = enemy.Position;

        // Looks at both sides of the change: 0.2 seconds before the mask is due to end, then 0.1
        // seconds after.
        game.Host.RunSeconds(Admob_Interstitial.MaskSeconds - 0.2);
        Assert.False(CardUp(game));
        Assert.True(game.Object("Ad_Overlay/Mask_NowLoading").ActiveSelf);
        game.Host.RunSeconds(0.3);
        Assert.True(CardUp(game));
        Assert.False(game.Object("Ad_Overlay/Mask_NowLoading").ActiveSelf);
        Assert.Equal("目標数：13", game.Label("Briefing_Canvas/Card/Details/Targets"));
        Assert.True(game.Object("Briefing_Canvas/Card/Controls").ActiveSelf);
        game.Host.RunSeconds(20);   // reading, for as long as it takes

        // Exact equality is meant: more than twenty seconds of stepping must not have moved either
        // clock at all.
        Assert.Equal((world, ads), (clock.Time, clock.Uptime));
        Assert.Equal(standing, enemy.Position);
        Assert.Equal("TARGET: 13", game.Label("Canvas/Panel_1/TargetLabel"));   // the HUD under the card has its figures
        Assert.Equal(0f, game.Object("GameManager").Get<MissionTally>()!.Elapsed);

        Press(game, i => i.Press(Key.Escape), i => i.Release(Key.Escape));   // Esc starts the fight, it does not pause
        Assert.False(CardUp(game));
        Assert.False(game.Object("Pause_Canvas/Frame").ActiveSelf);
        game.Host.RunSeconds(1);
        // The time starts with the key press, and the two steps inside Press may add 2/60, about
        // 0.03 seconds, hence the upper limit of 1.05.
        Assert.InRange(game.Object("GameManager").Get<MissionTally>()!.Elapsed, 1f, 1.05f);
        Assert.InRange(clock.Uptime - ads, 1f, 1.05f);
    }

    /// <summary>
    /// Press and release actions travel in pairs, so one test body can serve keyboard, pointer and
    /// pad alike.
    /// </summary>
    public static TheoryData<string, Action<InputState>, Action<InputState>> Presses => new()
    {
        { "key", i => i.Press(Key.W), i => i.Release(Key.W) },
        { "click", i => i.PointerDown(new(640, 360)), i => i.PointerUp(new(640, 360)) },
        { "pad", i => i.SetPadHeld(PadButton.East, true), i => i.SetPadHeld(PadButton.East, false) },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Any_key_click_or_pad_button_starts_the_fight(string what, Action<InputState> press, Action<InputState> release)
    {
        using var game = Briefed("S3");
        game.Host.RunSeconds(Admob_Interstitial.MaskSeconds + 0.1);
        Assert.True(CardUp(game), what);
        Assert.False(game.Object("Briefing_Canvas/Card/Controls").ActiveSelf);   // the controls are S1's
        Press(game, press, release);
        Assert.False(CardUp(game), what);
        // Hiding the card is not enough: the hold on the runtime has to go with it, or the world
        // would stay frozen.
        Assert.False(game.Runtime.Hold.IsHeld);
    }

    [Fact]
    public void The_controls_name_the_keys_as_they_are_bound()
    {
        using var game = Briefed();
        // The key is changed after the stage has started. The label keeps tokens that Fill turns
        // into key names when asked, so the new binding shows without rebuilding the card.
        GameSettings.Of(game.Runtime).Change(s => s.Bindings.Bind(GameActions.Named("fire")!, 0, DevicePress.OfKey(Key.K)));
        var fire = TextTokens.Of(game.Runtime).Fill(game.Label("Briefing_Canvas/Card/Controls/Row3/Keys"));
        Assert.StartsWith("K、", fire);
        Assert.DoesNotContain("Space", fire);
    }

    [Fact]
    public void A_key_held_through_the_loading_does_not_start_the_fight()
    {
        using var game = Briefed();
        // Pressed before the card exists and never released, so no new press happens while the
        // card is up, and a new press is what starts the fight.
        game.Runtime.Input.Press(Key.W);
        game.Host.RunSeconds(Admob_Interstitial.MaskSeconds + 1);
        Assert.True(CardUp(game));
    }

    [Fact]
    public void The_defence_stage_names_its_hundred_attackers()
    {
        using var game = Briefed("S6");
        game.Host.RunSeconds(Admob_Interstitial.MaskSeconds + 0.1);
        Assert.Equal("撃破目標：100", game.Label("Briefing_Canvas/Card/Details/Targets"));
        Assert.Contains("100", game.Label("Briefing_Canvas/Card/Goal/Text"));
    }

    [Fact]
    public void A_retry_shows_the_goal_alone_and_goes_by_itself()
    {
        var game = new GameHarness();
        using var _ = game;
        game.Runtime.SetService(new BriefingRule(true));
        // Has to come before StartMain, because it announces that the coming start is a retry.
        Briefing.RetryComing(game.Runtime);
        game.StartMain();
        game.Host.RunSeconds(Admob_Interstitial.MaskSeconds + 0.1);
        Assert.True(CardUp(game));
        Assert.False(game.Object("Briefing_Canvas/Card/Details").ActiveSelf);
        Assert.False(game.Object("Briefing_Canvas/Card/Controls").ActiveSelf);
        Assert.NotEqual("", game.Label("Briefing_Canvas/Card/Goal/Text"));
        // With the 0.1 seconds already run past the mask, this ends about 0.1 seconds before the
        // card is due to go; the next 0.3 carry it past that moment.
        game.Host.RunSeconds(Briefing.RetrySeconds - 0.2);
        Assert.True(CardUp(game));
        game.Host.RunSeconds(0.3);
        Assert.False(CardUp(game));
    }

    /// <summary>
    /// The rows show the precedence: headless, input and autopilot runs go without the card, and
    /// --briefing brings it back. The null stands for a run that replays no recorded session.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]                                     // a player's window
    [InlineData(new[] { "--headless", "--frames", "9" }, false)]
    [InlineData(new[] { "--input", "x.txt" }, false)]
    [InlineData(new[] { "--autopilot" }, false)]
    [InlineData(new[] { "--autopilot", "--briefing" }, true)]
    [InlineData(new[] { "--headless", "--frames", "9", "--briefing" }, true)]
    public void Scripted_headless_and_autopiloted_runs_skip_the_card_unless_asked(string[] args, bool shown) =>
        Assert.Equal(shown, BriefingRule.For(HostOptions.Parse(args), null).Shown);

    /// <summary>
    /// The replaying run is headless and would show no card by its own arguments, so here the
    /// recorded ones decide.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { BriefingRule.RecordedFlag }, true)]
    public void A_replay_shows_the_card_when_the_session_did(string[] recorded, bool shown) =>
        Assert.Equal(shown, BriefingRule.For(HostOptions.Parse(["--headless"]), recorded).Shown);

    [Fact]
    public void The_titles_demonstration_plays_without_a_card()
    {
        using var game = new GameHarness(seed: 3);
        game.Runtime.SetService(new BriefingRule(true));
        game.Runtime.Scenes.LoadNow("Title");
        // Time enough for the title to start its demonstration and for the loading mask after it.
        game.Host.RunSeconds(31 + Admob_Interstitial.MaskSeconds);
        // Shows that the demonstration really began; without this, the missing card below would
        // prove nothing.
        Assert.True(game.Runtime.Scenes.IsLoaded("Main"));
        Assert.False(CardUp(game));
        Assert.False(game.Runtime.Hold.IsHeld);
    }

    [Fact]
    public void A_runtime_told_nothing_shows_no_card()
    {
        // No BriefingRule is installed here, and its absence must mean no card.
        using var game = new GameHarness().StartMain();
        game.Host.RunSeconds(Admob_Interstitial.MaskSeconds + 0.5);
        Assert.False(CardUp(game));
        // The world's clock has moved on, so nothing was holding the game behind the scenes.
        Assert.True(game.Runtime.Clock.Time > 2);
    }
}
