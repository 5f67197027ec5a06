/*
 * Drops enemy shells and other tagged bodies into a lone facility and checks its health, the
 * shared health flag, the effects and the way to the game-over scene. FacilityRange builds the
 * scene, and its Shell and Thing methods each advance the game one step, so the contact has been
 * dealt with by the time they return.
 */
using Ironfield.Game.Enemies;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Defence;

public class FacilityTests
{
    [Fact]
    public void Each_enemy_shell_costs_a_point_and_the_third_of_three_brings_the_game_over_a_second_later()
    {
        using var range = new FacilityRange(hp: 3);
        Assert.Equal(3, GameHarness.Flags.Static_Def_HP);

        var seen = new List<(int Hp, int Flag, bool Standing)>();
        for (int i = 0; i < 3; i++)
        {
            var shell = range.Shell();
            Assert.True(shell.IsDestroyed);
            seen.Add((range.Health.tankHP, GameHarness.Flags.Static_Def_HP, range.Facility.ActiveSelf));
        }
        // Health and flag fall together, 3 to 2 to 1 to 0, and the facility is switched off on the
        // very step of the last hit.
        Assert.Equal([(2, 2, true), (1, 1, true), (0, 0, false)], seen);
        Assert.Equal(1, range.Copies("ExplosionEffect"));

        // Stops 0.1 s short of the delay and then goes 0.05 s past it, so the change of scene is
        // caught from both sides.
        range.Game.Host.RunSeconds(Defence_obj_Health.GameOverDelay - 0.1);
        Assert.True(range.Runtime.Scenes.IsLoaded("Main"));
        range.Game.Host.RunSeconds(0.15);
        Assert.True(range.Runtime.Scenes.IsLoaded("GameOver"));
        Assert.False(range.Runtime.Scenes.IsLoaded("Main"));
    }

    [Theory]
    [InlineData("Shell")]
    [InlineData("Missile")]
    [InlineData("Enemy_Def")]
    [InlineData("Player")]
    public void Anything_but_an_enemy_shell_leaves_the_facility_alone(string tag)
    {
        using var range = new FacilityRange(hp: 3);
        // The body rests inside the volume just as a shell does, so only its tag can account for
        // the difference.
        var thing = range.Thing(tag);
        Assert.False(thing.IsDestroyed);
        Assert.Equal((3, 3), (range.Health.tankHP, GameHarness.Flags.Static_Def_HP));
        Assert.Equal(0, range.Copies("HitEffect"));
    }

    /// <summary>
    /// The columns are the play flag, the health left, the number of hit effects and whether the
    /// facility still stands. One point of health makes a single shell decisive.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, false)]    // the last point: the fall's effect, not the hit's
    [InlineData(0, 1, 1, true)]     // play held: the shell goes and the hit shows, at no cost
    [InlineData(2, 0, 0, false)]    // anything but 0 is live play
    public void A_shell_always_vanishes_and_costs_a_point_only_while_play_is_live(int flag, int hpAfter, int hitEffects, bool standing)
    {
        using var range = new FacilityRange(hp: 1);
        GameHarness.Flags.Static_Controll_Flag = flag;
        var shell = range.Shell();
        Assert.True(shell.IsDestroyed);
        Assert.Equal((hpAfter, hpAfter), (range.Health.tankHP, GameHarness.Flags.Static_Def_HP));
        Assert.Equal(hitEffects, range.Copies("HitEffect"));
        // One shell brings exactly one effect: the hit's if the facility stands, the explosion if
        // it falls.
        Assert.Equal(1 - hitEffects, range.Copies("ExplosionEffect"));
        Assert.Equal(standing, range.Facility.ActiveSelf);
        range.Game.Host.RunSeconds(Defence_obj_Health.EffectLifetime + 0.05);
        Assert.Equal(0, range.Copies("HitEffect") + range.Copies("ExplosionEffect"));
    }
}
