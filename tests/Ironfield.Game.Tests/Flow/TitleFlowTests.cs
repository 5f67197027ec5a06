/*
 * Checks the way from "Boot" through "Title" to "Main", and two things that outlive a scene
 * change: the kept Singleton object and the static stage flag. The tests load scenes directly, run
 * the clock to either side of each delay and read which scenes and objects are present.
 */
using Ironfield.Game.Flow;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Flow;

public class TitleFlowTests
{
    [Fact]
    public void Boot_opens_the_title_after_three_seconds_and_its_start_button_appears_three_seconds_later()
    {
        using var game = new GameHarness();
        game.Runtime.Scenes.LoadNow("Boot");
        // Each three-second delay is checked at 2.9 and again 0.2 later, so a wait that is too
        // short fails as surely as one that is too long. The title's delay counts from its own
        // loading.
        game.Host.RunSeconds(2.9);
        Assert.True(game.Runtime.Scenes.IsLoaded("Boot"));
        game.Host.RunSeconds(0.2);
        Assert.Equal(["Title"], game.Runtime.Scenes.Loaded.Select(s => s.Name));

        game.Host.RunSeconds(2.9);
        Assert.False(game.Object("Title_Canvas/Menu").ActiveSelf);
        Assert.True(game.Object("Title_Canvas/Loading").ActiveSelf);
        game.Host.RunSeconds(0.2);
        Assert.True(game.Object("Title_Canvas/Menu").ActiveSelf);
        Assert.False(game.Object("Title_Canvas/Loading").ActiveSelf);
        Assert.Contains("3 seconds have passed! And I'm done waiting!", game.Log);

        game.Object("Title_Canvas").Get<GameStart>()!.OnStartButtonClicked();
        game.Host.Step();
        Assert.Equal(["Main"], game.Runtime.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void The_first_kept_object_survives_reloads_and_later_copies_remove_themselves()
    {
        using var game = new GameHarness();
        game.Runtime.Scenes.LoadNow("Title");
        var first = Singleton.Instance!;
        // The second load brings another copy of the object. The step after it lets that copy
        // remove itself, leaving the first one, which lives in the "(kept)" scene and so is not
        // unloaded with the title.
        game.Runtime.Scenes.LoadNow("Title");
        game.Host.Step();
        Assert.Same(first, Singleton.Instance);
        Assert.False(first.Owner.IsDestroyed);
        Assert.Single(game.Runtime.FindAll<Singleton>());
        Assert.Equal("(kept)", first.Owner.Scene!.Name);
    }

    [Fact]
    public void A_stage_name_on_an_object_sets_the_current_stage_flag_until_the_controller_reads_the_store()
    {
        using var game = new GameHarness().StartMain();
        // GameOver replaces Main, so no controller is running that could overwrite the flag set by
        // the named object.
        game.Runtime.Scenes.LoadNow("GameOver");
        game.Runtime.CreateObject("Namer").Add(new Now_Stage_name { Stage_name = "S3" });
        game.Host.Step();
        Assert.Equal("S3", GameHarness.Flags.Static_Now_Stage_Flag);
        game.Runtime.Scenes.LoadNow("Main");
        // The store still says S1, and the controller in the new Main copies that over the "S3"
        // left in the flag.
        game.Host.Run(2);
        Assert.Equal("S1", GameHarness.Flags.Static_Now_Stage_Flag);
    }
}
