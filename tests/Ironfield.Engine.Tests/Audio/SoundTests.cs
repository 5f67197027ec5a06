using System.Buffers.Binary;
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.Tests.Support;

namespace Ironfield.Engine.Tests.Audio;

public class SoundTests
{
    public static TheoryData<string, SoundClip> Shapes => new()
    {
        { "blast", SoundSynth.Blast("blast", seconds: 0.5f, seed: 4, thump: 60f, decay: 8f, crack: 0.7f) },
        { "chime", SoundSynth.Chime("chime", seconds: 0.3f, first: 600f, second: 900f, stepAt: 0.1f) },
        { "click", SoundSynth.Click("click", seconds: 0.04f, frequency: 2000f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_is_an_audible_short_clip_that_sounds_the_same_each_run(string name, SoundClip clip)
    {
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Seconds, 0.02f, 2f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.1f, $"{name} is nearly silent");
        var again = Shapes.Single(row => (string)row[0] == name)[1];
        Assert.Equal(clip.Samples, ((SoundClip)again).Samples);
    }

    [Fact]
    public void A_clip_becomes_a_16_bit_mono_wav_of_its_length()
    {
        var clip = SoundSynth.Click("tick", seconds: 0.05f, frequency: 1600f);
        var wav = clip.ToWav();
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(clip.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(clip.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(44 + clip.Samples.Length * 2, wav.Length);
    }

    private static void Recipes(Runtime runtime) => SoundSynth.Of(runtime)
        .Add("bang", n => SoundSynth.Blast(n, seconds: 0.3f, seed: 1, thump: 80f, decay: 10f, crack: 0.5f))
        .Add("tick", n => SoundSynth.Click(n, seconds: 0.05f, frequency: 1600f));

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
        Assert.Null(Assert.IsType<SoundDesk>(t.Runtime.Service<IAudio>()).Output);
    }

    [Fact]
    public void An_unknown_sound_is_refused_naming_the_file_and_the_known_ones()
    {
        using var t = new TestContent().Scene("S", """{"objects": [{"name": "Gun", "components": [{"type": "Speaker", "shotSound": "kaboom"}]}]}""");
        PlatformSetup.RegisterContentKinds(t.Runtime);
        Recipes(t.Runtime);
        var e = Assert.Throws<SceneFormatException>(() => t.Load("S"));
        Assert.Equal("content/scenes/S.json:1: Gun: Speaker.shotSound: no sound named \"kaboom\" (known: bang, tick)", e.Message);
    }
}
