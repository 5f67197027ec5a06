using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Flow;

public class GameOverTests
{
    [Theory]
    [InlineData("enter", "Main")]
    [InlineData("t", "Title")]
    public void The_failed_mission_screen_offers_the_stage_again_or_the_title(string key, string next)
    {
        using var game = new GameHarness().Script($"5 press {key}");
        game.Runtime.Scenes.LoadNow("GameOver");
        game.Host.Run(1);
        Assert.True(game.Object("GameOver_Canvas/Title").ActiveSelf);
        game.Host.Run(5);
        Assert.Equal([next], game.Runtime.Scenes.Loaded.Select(s => s.Name));
    }
}
