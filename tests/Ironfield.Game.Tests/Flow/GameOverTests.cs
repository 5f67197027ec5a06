using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Flow;

public class GameOverTests
{
    [Fact]
    public void The_failed_mission_screen_offers_the_stage_again_and_no_title_until_there_is_one()
    {
        using var game = new GameHarness().Script("5 press enter");
        game.Runtime.Scenes.LoadNow("GameOver");
        game.Host.Run(1);
        Assert.False(game.Object("GameOver_Canvas/Title").ActiveSelf);
        Assert.Equal(0f, game.Object("GameOver_Canvas/Retry").LocalPosition.X);
        game.Host.Run(5);
        Assert.Equal(["Main"], game.Runtime.Scenes.Loaded.Select(s => s.Name));
    }
}
