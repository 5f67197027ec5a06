/*
 * Fills the runtime's SoundSynth with recipes keyed by clip name, each taking that name and
 * returning the clip. Players such as ImpactSound and FieldWind load clips by these names, so a
 * rename must be matched there. Fixed seeds make the effects' and loops' noise repeatable.
 */
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Game.Tank;

namespace Ironfield.Game.Sound;

/// <summary>Every sound the game names in its content, with the recipe that makes it.</summary>
public static class GameSounds
{
    public static void Register(Runtime runtime)
    {
        // Strain centres the engine rattle at 900 + 1400 × strain Hz: 900 idle, 1460 for
        // enemy_engine, 2300 under load. A second pitch of 0 gives ui_move one short tick.
        var synth = SoundSynth.Of(runtime)
            .Add("gun_shot", n => EffectSounds.GunReport(n, seed: 1, boom: 48f))
            .Add("explosion_small", n => EffectSounds.Explosion(n, seed: 5, size: 0.25f))
            .Add("explosion", n => EffectSounds.Explosion(n, seed: 3, size: 0.6f))
            .Add("explosion_large", n => EffectSounds.Explosion(n, seed: 7, size: 1f))
            .Add("pickup", EffectSounds.Pickup)
            .Add("low_health", EffectSounds.Warning)
            .Add("ui_move", n => EffectSounds.Menu(n, 1500f, 0f))
            .Add("ui_choose", n => EffectSounds.Menu(n, 660f, 990f))
            .Add("ui_back", n => EffectSounds.Menu(n, 740f, 494f))
            .Add("engine_idle", n => LoopSounds.Engine(n, seed: 11, strain: 0f, SoundRank.Vital))
            .Add("engine_load", n => LoopSounds.Engine(n, seed: 12, strain: 1f, SoundRank.Vital))
            .Add("enemy_engine", n => LoopSounds.Engine(n, seed: 13, strain: 0.4f, SoundRank.Ambient))
            .Add("tracks", n => LoopSounds.Tracks(n, seed: 14, SoundRank.Vital))
            .Add("enemy_tracks", n => LoopSounds.Tracks(n, seed: 18, SoundRank.Ambient))
            .Add("turret", n => LoopSounds.Turret(n, seed: 15))
            .Add("wind", n => LoopSounds.Wind(n, seed: 16))
            .Add("missile_whistle", n => LoopSounds.Whistle(n, seed: 17))
            .Add("music_title", Themes.Title)
            .Add("music_mission", Themes.MissionCalm)
            .Add("music_mission_tension", Themes.MissionTension)
            .Add("sting_victory", Themes.Victory)
            .Add("sting_defeat", Themes.Defeat);
        // Starts above the seeds used so far (highest 18) and follows enum value order, so
        // inserting a surface midway changes the noise of later ones.
        int seed = 20;
        foreach (var surface in Enum.GetValues<Surface>())
        {
            // Copied per iteration because the lambda captures variables; capturing seed would
            // expose later increments.
            int own = seed++;
            synth.Add(ImpactSound.ClipName(surface), n => EffectSounds.Impact(n, surface, own));
        }
        MusicDirector.Attach(runtime);
        MenuSound.Attach(runtime);
        FieldWind.Attach(runtime);
    }
}
