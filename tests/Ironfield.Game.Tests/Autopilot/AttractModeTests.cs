/*
 * Checks on the title scene when the autopilot demonstration starts, which store it plays on and
 * what is left once a key ends it. Both tests start from OnTheTitle and advance simulated time
 * step by step, so each wait counts from the ones before it. The demonstration writes to a store
 * of its own, and the player's store is compared before and after.
 */
using Ironfield.Engine.Storage;
using Ironfield.Game.Autopilot;
using Ironfield.Game.Flow;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Autopilot;

public sealed class AttractModeTests
{
    private static string[] Scenes(GameHarness game) => game.Runtime.Scenes.Loaded.Select(s => s.Name).ToArray();

    /// <summary>A new player on the title: the demonstration's first run would fill an empty store.</summary>
    private static GameHarness OnTheTitle()
    {
        var game = new GameHarness(seed: 3);
        game.Store.SetString("Nickname", "ace");
        // Written to disk and not only set, because the first test compares the store file's bytes
        // from before and after the demonstration.
        game.Store.Save();
        game.Runtime.Scenes.LoadNow("Title");
        return game;
    }

    [Fact]
    public void After_thirty_idle_seconds_the_autopilot_plays_on_a_copy_and_a_key_brings_the_title_back_with_the_store_untouched()
    {
        using var game = OnTheTitle();
        var before = File.ReadAllBytes(game.StorePath);

        // The two waits bracket the thirty seconds: still the title at 29.5 s, the stage by 30.5
        // s.
        game.Host.RunSeconds(29.5);
        Assert.Equal(["Title"], Scenes(game));
        game.Host.RunSeconds(1.0);
        Assert.Equal(["Main"], Scenes(game));
        var copy = game.Runtime.Prefs();
        Assert.NotSame(game.Store, copy);
        Assert.StartsWith(Path.GetTempPath(), copy.Path);
        Assert.Equal("デモ ― 何かキーを押してください", game.Find("DemoLabel(Clone)/Text")!.Get<Ironfield.Engine.UI.Label>()!.Text);

        // Long enough for the demonstration to fight: the copy's progress moves, the player's does not.
        game.Host.RunSeconds(25);
        var pilot = PilotSeat.Of(game.Runtime).Pilot!;
        Assert.True(pilot.Report.Destroyed >= 1, "the demonstration destroyed nothing");
        Assert.NotEqual(GameManager.S1_JSON, copy.GetString("S1"));
        Assert.Contains(game.Log, l => l.StartsWith("autopilot ") && l.EndsWith(" left"));

        // The script names frames by number, so the press is set for the next frame; three frames
        // then cover the press and the return to the title.
        game.Script($"{game.Runtime.Clock.FrameCount + 1} press k");
        game.Host.Run(3);
        Assert.Equal(["Title"], Scenes(game));
        // The demonstration's first run filled its copy; the title, as the player left it, has nothing to continue.
        Assert.False(game.Object("Title_Canvas/Menu/Continue").ActiveSelf);
        Assert.Null(game.Find("DemoLabel(Clone)"));
        Assert.Same(game.Store, game.Runtime.Prefs());
        Assert.Null(PilotSeat.Of(game.Runtime).Pilot);
        Assert.False(Directory.Exists(Path.GetDirectoryName(copy.Path)));
        Assert.Equal(before, File.ReadAllBytes(game.StorePath));
        Assert.Equal([("Nickname", PrefType.String, "ace")], game.Store.Entries());
    }

    [Fact]
    public void A_key_on_the_title_puts_the_demonstration_off_for_another_thirty_seconds()
    {
        using var game = OnTheTitle();
        // At 60 frames a second, frame 1200 is 20 s in, which moves the start to about 50 s: the
        // title still stands at 45 s and the stage is up by 51 s.
        game.Script("1200 press k");
        game.Host.RunSeconds(45);
        Assert.Equal(["Title"], Scenes(game));
        game.Host.RunSeconds(6);
        Assert.Equal(["Main"], Scenes(game));
    }
}
