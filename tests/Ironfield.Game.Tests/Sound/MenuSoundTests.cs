using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Sound;

/// <summary>The menus' voice, through the keys a player presses on the title and in the pause menu.</summary>
public sealed class MenuSoundTests
{
    [Fact]
    public void Moving_choosing_and_going_back_each_have_their_sound_and_the_battlefield_buttons_none()
    {
        // The title's menu shows after its loading circle; Settings is a choice, Esc goes back out of it.
        var saved = new GameHarness().WithSavedGame(_ => { });
        long now = saved.Runtime.Clock.FrameCount;
        using var ears = new HeardGame(saved.Script($"{now + 200} press down", $"{now + 210} press down", $"{now + 220} press enter", $"{now + 260} press escape"));
        ears.Game.Runtime.Scenes.LoadNow("Title");
        ears.Game.Host.Run(300);
        var cues = ears.Started.Select(s => s.Clip).Where(c => c.StartsWith("ui_")).ToList();
        Assert.Equal(["ui_move", "ui_move", "ui_choose", "ui_back"], cues);

        // The fire button is a control, not a menu: a shot is a shot, not a click.
        using var field = new HeardGame(new GameHarness().Script("100 control Canvas/Panel_1/Controls/Fire down", "104 control Canvas/Panel_1/Controls/Fire up"));
        field.Game.StartMain();
        field.Game.Host.Run(140);
        Assert.DoesNotContain(field.Started, s => s.Clip.StartsWith("ui_"));
        Assert.Contains(field.Started, s => s.Clip == "gun_shot");
    }
}
