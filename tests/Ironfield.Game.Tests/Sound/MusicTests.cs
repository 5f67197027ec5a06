/*
 * Plays scenes with the effects volume at zero and checks which music clips start and end, and how
 * loud the result is over chosen spans. MusicOnly sets up the game and its listener before a scene
 * is loaded; each test then loads, runs and reads Started, Ended and Left. Where a test changes
 * scene the recording carries on, so the spans given to Rms depend on the lengths of the runs
 * before them.
 */
using Ironfield.Engine.Audio;
using Ironfield.Game.Sound;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Sound;

/// <summary>The game's music as the mix plays it, heard alone: the effects are turned right down.</summary>
public sealed class MusicTests
{
    private static HeardGame MusicOnly(params string[] script)
    {
        var ears = new HeardGame(new GameHarness(seed: 4).Script(script));
        AudioMix.Of(ears.Game.Runtime).Effects = 0f;
        return ears;
    }

    [Fact]
    public void The_title_plays_its_march_and_the_battlefield_its_mission_theme()
    {
        using var ears = MusicOnly();
        ears.Game.Runtime.Scenes.LoadNow("Title");
        ears.Game.Host.Run(120);
        ears.Game.Runtime.Scenes.LoadNow("Main");
        ears.Game.Host.Run(240);
        var s = ears.Left();
        Assert.Contains(ears.Started, x => x.Clip == "music_title");
        Assert.Contains(ears.Started, x => x.Clip == "music_mission");
        // The march has faded out by the time the mission theme has come in.
        Assert.Contains(ears.Ended, x => x.Clip == "music_title");
        // The scene changes at frame 120. The first span is the title's second second; the other
        // begins 180 frames, three seconds, after the change.
        Assert.InRange(HeardGame.Rms(s, 60, 120), 0.03f, 0.5f);
        Assert.InRange(HeardGame.Rms(s, 300, 360), 0.03f, 0.5f);
    }

    [Fact]
    public void The_mission_theme_rises_as_the_tank_drives_up_to_the_enemy()
    {
        // "S1"'s first tanks stand some twenty units up the range.
        using var ears = MusicOnly("200 down w", "380 up w");
        ears.Game.Runtime.Scenes.LoadNow("Main");
        ears.Game.Host.Run(560);
        var s = ears.Left();
        // The far span ends as the drive key goes down at 200, and the near one starts 80 frames
        // after it comes up at 380.
        float far = HeardGame.Rms(s, 120, 200), near = HeardGame.Rms(s, 460, 560);
        Assert.True(near > 1.4f * far, $"near the enemy {near}, far from it {far}");
        Assert.Contains(ears.Started, x => x.Clip == "music_mission_tension");
    }

    [Fact]
    public void The_pause_menu_lowers_the_music_and_it_comes_back_after()
    {
        using var ears = MusicOnly("300 press escape", "420 press escape");
        ears.Game.Runtime.Scenes.LoadNow("Main");
        ears.Game.Host.Run(540);
        var s = ears.Left();
        // The pause lasts from frame 300 to 420. The spans start 30 and 40 frames after each key
        // press, which keeps the change of level out of them.
        float before = HeardGame.Rms(s, 200, 300), paused = HeardGame.Rms(s, 330, 420), after = HeardGame.Rms(s, 460, 540);
        // The band around Lowered is wide because the two spans hold different passages of the
        // music.
        Assert.InRange(paused / before, MusicDirector.Lowered * 0.6f, MusicDirector.Lowered * 1.6f);
        Assert.True(after > 2f * paused, $"after the pause {after}, in it {paused}");
    }

    [Theory]
    [InlineData("GameOver", "sting_defeat")]
    [InlineData("Stage_Clear", "sting_victory")]
    public void A_stage_won_or_lost_has_its_sting(string scene, string sting)
    {
        using var ears = MusicOnly();
        ears.Game.StartMain();
        ears.Game.Host.Run(60);
        // The victory scene is added over the battlefield, while the defeat scene replaces it.
        ears.Game.Runtime.Scenes.LoadNow(scene, additive: scene == "Stage_Clear");
        ears.Game.Host.Run(200);
        Assert.Single(ears.Started, x => x.Clip == sting);
        Assert.True(HeardGame.Rms(ears.Left(), 80, 200) > 0.02f, "the sting is not heard");
    }
}
