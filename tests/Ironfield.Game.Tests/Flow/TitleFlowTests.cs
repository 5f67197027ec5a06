/*
 * Checks the way from boot to title to play, and how state that looks global is kept for each
 * game. Scenes are loaded directly and time is run in short pieces on either side of each delay.
 * The later tests read Singleton.Instance, Chara_Flag.Instance and Chase.pos, which answer for
 * whichever game is running, so the order in which games load and step matters.
 */
using System.Numerics;
using Ironfield.Game.Enemies;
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
        // Stops just short of three seconds, then just past them, so a delay that is clearly too
        // short or too long fails.
        game.Host.RunSeconds(2.9);
        Assert.True(game.Runtime.Scenes.IsLoaded("Boot"));
        game.Host.RunSeconds(0.2);
        Assert.Equal(["Title"], game.Runtime.Scenes.Loaded.Select(s => s.Name));

        // The title counts its own three seconds from its load, so at about 6.0 in all the menu is
        // still hidden and at about 6.2 it is shown.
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
        // The second load brings another copy, which finds the first in place and removes itself.
        // The first survives the change because it belongs to the "(kept)" scene, not to Title.
        game.Runtime.Scenes.LoadNow("Title");
        game.Host.Step();
        Assert.Same(first, Singleton.Instance);
        Assert.False(first.Owner.IsDestroyed);
        Assert.Single(game.Runtime.FindAll<Singleton>());
        Assert.Equal("(kept)", first.Owner.Scene!.Name);
    }

    [Fact]
    public void Each_game_keeps_its_own_flags_kept_object_and_patrol_point_whichever_ran_last()
    {
        using var first = new GameHarness();
        first.Runtime.Scenes.LoadNow("Title");
        var firstKept = Singleton.Instance;
        Chara_Flag.Instance.Static_Now_Stage_Flag = "S4";
        Chase.pos = new Vector3(3, 0, 4);

        using var second = new GameHarness();
        // Starting the second game makes it the running one, so the static members now give its
        // values and not those just set in the first.
        second.Runtime.Scenes.LoadNow("Title");
        Assert.Equal("", Chara_Flag.Instance.Static_Now_Stage_Flag);
        Assert.Equal(Vector3.Zero, Chase.pos);
        Assert.NotSame(firstKept, Singleton.Instance);

        first.Host.Step();  // a frame makes its game the running one again
        Assert.Equal("S4", Chara_Flag.Instance.Static_Now_Stage_Flag);
        Assert.Same(firstKept, Singleton.Instance);
        // Of names its game outright and gives the right flags whichever game is running.
        Assert.Equal("S4", Chara_Flag.Of(first.Runtime).Static_Now_Stage_Flag);
        Assert.Equal("", Chara_Flag.Of(second.Runtime).Static_Now_Stage_Flag);
    }

    [Fact]
    public void A_stage_name_on_an_object_sets_the_current_stage_flag_until_the_controller_reads_the_store()
    {
        using var game = new GameHarness().StartMain();
        // GameOver replaces Main and its controller, which would otherwise set the flag from the
        // store. Once Main is back, the controller reads the stored stage and S1 replaces the S3
        // set by the object.
        game.Runtime.Scenes.LoadNow("GameOver");
        game.Runtime.CreateObject("Namer").Add(new Now_Stage_name { Stage_name = "S3" });
        game.Host.Step();
        Assert.Equal("S3", GameHarness.Flags.Static_Now_Stage_Flag);
        game.Runtime.Scenes.LoadNow("Main");
        game.Host.Run(2);
        Assert.Equal("S1", GameHarness.Flags.Static_Now_Stage_Flag);
    }
}
