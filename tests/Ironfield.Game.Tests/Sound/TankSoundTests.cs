using Ironfield.Game.Sound;
using Ironfield.Game.Tank;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Sound;

/// <summary>The sounds of the player's tank that need a situation: low health, and a strike called in by the keys.</summary>
public sealed class TankSoundTests
{
    [Theory]
    [InlineData(TankSound.WarningHealth, 4)]
    [InlineData(TankSound.WarningHealth + 1, 0)]
    public void At_low_health_the_warning_sounds_every_little_while(int health, int warnings)
    {
        using var ears = new HeardGame(new GameHarness());
        ears.Game.StartMain();
        ears.Game.Find("Tank")!.Get<TankHealth>()!.tankHP = health;
        // Four and a half seconds: warnings at once, then 1.2, 2.4 and 3.6 seconds on.
        ears.Game.Host.Run(270);
        Assert.Equal(warnings, ears.Started.Count(s => s.Clip == "low_health"));
    }

    [Theory]
    [InlineData("S1/Layout_S1/Targets/Enemy_4", "impact_stone")]
    [InlineData("S1/Layout_S1/Targets/Enemy_1", "impact_metal")]
    public void A_hit_on_a_target_sounds_as_the_target_is_made(string target, string clip)
    {
        using var ears = new HeardGame(new GameHarness());
        ears.Game.StartMain();
        var hit = ears.Game.Runtime.Content.Load<Ironfield.Engine.Scenes.Template>("HitEffect");
        ears.Game.Runtime.Spawn(hit, ears.Game.Object(target).Position, System.Numerics.Quaternion.Identity);
        ears.Game.Host.Run(3);
        Assert.Contains(ears.Started, s => s.Clip == clip);
    }

    [Fact]
    public void A_strike_whistles_as_it_falls_and_the_whistles_stop_where_the_missiles_strike()
    {
        using var ears = new HeardGame(new GameHarness().Script("30 press f", "40 tap 640 300"));
        ears.Game.StartMain();
        ears.Game.Host.Run(420);
        var whistles = ears.Started.Where(s => s.Clip == "missile_whistle").ToList();
        Assert.Equal(15, whistles.Count);
        var blasts = ears.Started.Where(s => s.Clip == "explosion").ToList();
        Assert.NotEmpty(blasts);
        // Each whistle ends at a strike, not after it: the last one stops before the last blast has died away.
        var ended = ears.Ended.Where(e => e.Clip == "missile_whistle").ToList();
        Assert.Equal(15, ended.Count);
        Assert.True(ended.Max(e => e.To) < blasts.Max(b => b.At) + HeardGame.SamplesPerFrame * 10, "a whistle outlived the strike");
        Assert.All(ended, e => Assert.True(e.LastStep <= Engine.Audio.Mixer.EndStepLimit));
    }
}
