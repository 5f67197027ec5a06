/*
 * Checks how sounds are found by name: SoundSynth holds a recipe for each name, the runtime's
 * content store makes the clip from it on loading, and a scene's component fields are filled the
 * same way. The scene tests register the content kinds and recipes first, then load a one-object
 * scene written inline.
 */
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.Tests.Support;

namespace Ironfield.Engine.Tests.Audio;

public class SoundTests
{
    /// <summary>
    /// A sine at half of full scale; at 440 Hz one cycle takes about 100 of the 2,000 samples.
    /// </summary>
    private static SoundClip Tone(string name, float hz) =>
        new(name, Mixer.Rate, Enumerable.Range(0, 2000).Select(i => MathF.Sin(i * hz * 2f * MathF.PI / Mixer.Rate) * 0.5f).ToArray());

    [Fact]
    public void A_named_sound_is_made_once_and_the_same_clip_is_given_every_time_it_is_named()
    {
        using var runtime = new Runtime();
        int made = 0;
        SoundSynth.Of(runtime).Add("beep", n =>
        {
            made++;
            return Tone(n, 440f);
        });
        var first = runtime.Content.Load<SoundClip>("beep");
        // Releasing between the two loads shows that the clip outlasts a clean-up instead of being
        // made again.
        runtime.ReleaseUnusedAssets();
        Assert.Same(first, runtime.Content.Load<SoundClip>("beep"));
        Assert.Equal(1, made);
    }

    /// <summary>
    /// The refusal test's expected message lists exactly these names, so adding a recipe here
    /// changes it.
    /// </summary>
    private static void Recipes(Runtime runtime) => SoundSynth.Of(runtime)
        .Add("bang", n => Tone(n, 80f))
        .Add("tick", n => Tone(n, 1600f));

    /// <summary>
    /// The inline scenes refer to this type and its shotSound field by name, so a rename must be
    /// made there too.
    /// </summary>
    public sealed class Speaker : Behaviour
    {
        public SoundClip? shotSound;
        public void Fire() => Runtime.Service<IAudio>().PlayAt(shotSound!, Owner.Position);
    }

    [Fact]
    public void Scenes_name_sounds_and_play_them_silently_without_a_window()
    {
        using var t = new TestContent().Scene("S", """{"objects": [{"name": "Gun", "components": [{"type": "Speaker", "shotSound": "bang"}]}]}""");
        PlatformSetup.RegisterContentKinds(t.Runtime);
        Recipes(t.Runtime);
        t.Load("S");
        var speaker = t.Get("Gun").Get<Speaker>()!;
        Assert.Equal("bang", speaker.shotSound!.Name);
        Assert.Same(speaker.shotSound, t.Runtime.Content.Load<SoundClip>("bang"));
        speaker.Fire();
        // With no output attached, Fire still goes through the real desk without throwing.
        Assert.Null(Assert.IsType<SoundDesk>(t.Runtime.Service<IAudio>()).Output);
    }

    [Fact]
    public void An_unknown_sound_is_refused_naming_the_file_and_the_known_ones()
    {
        using var t = new TestContent().Scene("S", """{"objects": [{"name": "Gun", "components": [{"type": "Speaker", "shotSound": "kaboom"}]}]}""");
        PlatformSetup.RegisterContentKinds(t.Runtime);
        Recipes(t.Runtime);
        var e = Assert.Throws<SceneFormatException>(() => t.Load("S"));
        // The refusal comes from loading, before anything is played; the scene is a single line of
        // JSON, hence the 1.
        Assert.Equal("content/scenes/S.json:1: Gun: Speaker.shotSound: no sound named \"kaboom\" (known: bang, tick)", e.Message);
    }
}
