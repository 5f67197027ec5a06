/*
 * Checks the screen shown after a lost mission: where its two keys lead, and that its text names
 * the loss that has just happened. The first test loads the scene directly; the second loses the
 * facility, retries and loses the tank in one run, so a text left over from the first loss would
 * be caught.
 */
using System.Numerics;
using Ironfield.Engine.Physics;
using Ironfield.Game.Flow;
using Ironfield.Game.Tank;
using Ironfield.Game.Tests.Defence;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Flow;

public class GameOverTests
{
    private const string LossLine = "GameOver_Canvas/Subtitle";

    [Theory]
    [InlineData("enter", "Main")]
    [InlineData("t", "Title")]
    public void The_failed_mission_screen_offers_the_stage_again_or_the_title(string key, string next)
    {
        // The key comes at frame 5: the first single frame shows the screen untouched, and the
        // five after it include the press and the scene change.
        using var game = new GameHarness().Script($"5 press {key}");
        game.Runtime.Scenes.LoadNow("GameOver");
        game.Host.Run(1);
        Assert.True(game.Object("GameOver_Canvas/Title").ActiveSelf);
        Assert.Equal("戦車が撃破された", game.Label(LossLine));
        game.Host.Run(5);
        Assert.Equal([next], game.Runtime.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void The_screen_says_what_was_lost_each_time()
    {
        using var range = new FacilityRange(hp: 1);
        var game = range.Game;
        range.Shell();
        game.Host.RunSeconds(1.1);
        Assert.Equal(["GameOver"], game.Runtime.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal("味方通信施設が破壊された", game.Label(LossLine));

        game.Object("GameOver_Canvas").Get<GameOverMenu>()!.Retry();
        game.Host.Run(2);
        var tank = game.Object("Tank");
        // One hit point is left, so a single enemy shell ends the mission.
        tank.Get<TankHealth>()!.tankHP = 1;
        var shell = game.Runtime.CreateObject("Shot");
        shell.Tag = "EnemyShell";
        shell.Position = tank.Position + new Vector3(0, 1, 0);
        shell.Add(new SphereCollider { Radius = 0.3f });
        game.Host.RunSeconds(1.2);
        Assert.Equal(["GameOver"], game.Runtime.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal("戦車が撃破された", game.Label(LossLine));
    }
}
