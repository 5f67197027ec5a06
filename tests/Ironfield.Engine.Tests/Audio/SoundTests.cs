using System.Buffers.Binary;
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Tests.Support;

namespace Ironfield.Engine.Tests.Audio;

public class SoundTests
{
    public static TheoryData<string> Names => new(SoundSynth.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_effect_is_an_audible_short_clip_that_sounds_the_same_each_run(string name)
    {
        var clip = SoundSynth.Make(name);
        Assert.InRange(clip.Seconds, 0.02f, 2f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.1f, $"{name} is nearly silent");
        Assert.Equal(clip.Samples, SoundSynth.Make(name).Samples);
    }

    [Fact]
    public void A_clip_becomes_a_16_bit_mono_wav_of_its_length()
    {
        var clip = SoundSynth.Make("button_click");
        var wav = clip.ToWav();
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(clip.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(clip.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(44 + clip.Samples.Length * 2, wav.Length);
    }

    public sealed class Speaker : Behaviour
    {
        public SoundClip? shotSound;
        public void Fire() => Runtime.Service<IAudio>().PlayAt(shotSound!, Owner.Position);
    }

    [Fact]
    public void Scenes_name_sounds_and_play_them_silently_without_a_window()
    {
        using var t = new TestContent().Scene("S", """{"objects": [{"name": "Gun", "components": [{"type": "Speaker", "shotSound": "gun_shot"}]}]}""");
        PlatformSetup.RegisterContentKinds(t.Runtime);
        t.Load("S");
        var speaker = t.Get("Gun").Get<Speaker>()!;
        Assert.Equal("gun_shot", speaker.shotSound!.Name);
        speaker.Fire();
        Assert.IsType<SilentAudio>(t.Runtime.Service<IAudio>());
    }

    [Fact]
    public void An_unknown_sound_is_refused_naming_the_file_and_the_known_ones()
    {
        using var t = new TestContent().Scene("S", """{"objects": [{"name": "Gun", "components": [{"type": "Speaker", "shotSound": "kaboom"}]}]}""");
        PlatformSetup.RegisterContentKinds(t.Runtime);
        var e = Assert.ThrowsAny<Exception>(() => t.Load("S"));
        Assert.Contains("S.json", e.Message);
        Assert.Contains("no sound named \"kaboom\"", e.Message);
        Assert.Contains("gun_shot", e.Message);
    }
}
