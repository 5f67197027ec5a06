/*
 * Plays clips and loops through a SoundDesk whose output is a WAV recorder in memory, then checks
 * the recorded samples. A test queues its sounds, calls Run to end frames and so push the mix into
 * the recording, and reads the recording back once everything has run. Callbacks on the mixer note
 * which clips started or ended. xUnit builds a new instance for each test, so the desk, the
 * recording and the list of ended clips begin empty.
 */
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Audio;

/// <summary>The mix as it comes out: fades at every edge, glides on every change, room kept for what matters.</summary>
public sealed class MixerTests : IDisposable
{
    /// <summary>
    /// At Mixer.Rate this is 735 samples, the number written out in the checks: frame n begins at
    /// s[n * 735]. Changing the frame time moves all those positions.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly Runtime _runtime = new();
    private readonly MemoryStream _wav = new();
    private readonly SoundDesk _desk;
    private readonly WavRecorder _recorder;
    private readonly List<(string Clip, long From, long To, float LastStep)> _ended = new();

    public MixerTests()
    {
        _desk = SoundDesk.Of(_runtime);
        _recorder = new WavRecorder(_desk.Mixer, _wav, leaveOpen: true);
        _desk.Output = _recorder;
        _desk.Mixer.Ended = (clip, from, to, last) => _ended.Add((clip.Name, from, to, last));
    }

    public void Dispose() => _runtime.Dispose();

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) _desk.EndFrame(Frame);
    }

    /// <summary>
    /// Disposing the recorder finishes the recording before it is parsed, so this comes after a
    /// test's last Run.
    /// </summary>
    private float[] Left()
    {
        _recorder.Dispose();
        return WavRecorder.Read(_wav.ToArray()).Left;
    }

    private static SoundClip Constant(string name, int samples, float value = 0.9f, SoundRank rank = SoundRank.Vital) =>
        new(name, Mixer.Rate, Enumerable.Repeat(value, samples).ToArray(), rank);

    /// <summary>
    /// The largest jump between neighbouring samples is the measure of a click. Each step looks
    /// back at i - 1, so a range from -1 or 0 begins at 1, and one past the recording stops at its
    /// end.
    /// </summary>
    private static float LargestStep(float[] s, int from, int to)
    {
        float most = 0f;
        for (int i = Math.Max(1, from); i < Math.Min(s.Length, to); i++) most = MathF.Max(most, MathF.Abs(s[i] - s[i - 1]));
        return most;
    }

    // A clip that is loud to its last sample is the worst case for a click: the mix must fade it anyway.
    [Theory]
    [InlineData("long and loud to the end", 20000)]
    [InlineData("shorter than its fades", 300)]
    public void A_clip_starts_and_ends_on_a_fade_whatever_it_holds(string what, int samples)
    {
        _desk.Play(Constant(what, samples));
        // 40 frames are 29,400 samples, so even the 20,000-sample clip ends within the recording.
        Run(40);
        var s = Left();
        int start = Array.FindIndex(s, x => x != 0f);
        int end = Array.FindLastIndex(s, x => x != 0f);
        Assert.True(start >= 0, "nothing sounded");
        // Fading 0.9 in evenly climbs 0.9 / FadeInSamples a sample, with a little room for
        // rounding. Beginning at start - 1 takes in the step out of silence.
        Assert.True(LargestStep(s, start - 1, start + 400) <= 0.9f / Mixer.FadeInSamples + 1e-3f, $"{what}: the start clicks");
        Assert.True(LargestStep(s, end - 20, end + 2) <= 0.9f * Mixer.EndStepLimit + 1e-4f, $"{what}: the end clicks");
        var (_, _, _, last) = Assert.Single(_ended);
        Assert.True(last <= Mixer.EndStepLimit, $"{what}: left off at {last}");
    }

    [Fact]
    public void A_loop_glides_to_new_volumes_and_pitches_and_fades_when_stopped()
    {
        // 4,410 samples last six frames, so the loop wraps several times in each run; a constant
        // value adds no step of its own at the join.
        var loop = _desk.Loop(Constant("hum", 4410, 1f));
        loop.Volume = 0.2f;
        Run(20);
        // Straight to four times as loud: the mix glides there instead of jumping.
        loop.Volume = 0.8f;
        loop.Pitch = 2f;
        Run(20);
        loop.Stop();
        Run(10);
        var s = Left();
        Assert.InRange(s[19 * 735], 0.19f, 0.21f);
        Assert.InRange(s[39 * 735], 0.79f, 0.81f);
        // Jumping from 0.2 to 0.8 would be a single step of 0.6, 200 times this limit.
        Assert.True(LargestStep(s, 0, s.Length) < 0.003f, $"a step of {LargestStep(s, 0, s.Length)}");
        Assert.Equal(0f, s[^1]);
        Assert.Equal(0, _desk.LiveLoops);
    }

    [Fact]
    public void A_sound_is_placed_by_the_camera_it_is_heard_from()
    {
        var eye = _runtime.CreateObject("Eye");
        eye.Add<Camera>();
        eye.Tag = Camera.MainTag;
        var clip = Constant("ping", 2000);
        _desk.PlayAt(clip, new Vector3(10f, 0f, 0f));
        Run(5);
        _desk.PlayAt(clip, new Vector3(0f, 0f, 100f));
        Run(5);
        _desk.PlayAt(clip, new Vector3(0f, 0f, SoundDesk.HearingRange + 1f));
        Run(5);
        _recorder.Dispose();
        var (left, right) = WavRecorder.Read(_wav.ToArray());
        // Five frames are 3,675 samples and the clip is 2,000, so the windows from frames 0, 5 and
        // 10 hold one sound each.
        float Peak(float[] c, int frame) => c.Skip(frame * 735).Take(5 * 735).Max(MathF.Abs);
        Assert.True(Peak(right, 0) > 2f * Peak(left, 0), "a sound to the right is not heard on the right");
        Assert.InRange(Peak(left, 5) / Peak(right, 0), 0.1f, 0.4f);
        Assert.Equal(0f, Peak(left, 10));
        // The sound beyond hearing range reports no end, so just the first two are counted.
        Assert.Equal(2, _ended.Count);
    }

    [Fact]
    public void Many_at_once_every_vital_sound_still_sounds_repeats_give_way_and_nothing_clips()
    {
        var wind = _desk.Loop(Constant("wind", 44100, 0.5f, SoundRank.Ambient));
        wind.Volume = 1f;
        Run(2);
        var started = new List<string>();
        // Hooked up after the wind has begun, so the list holds shots and blasts alone.
        _desk.Mixer.Started = (clip, _, _) => started.Add(clip.Name);
        var blast = Constant("blast", 30000, 0.9f, SoundRank.Common);
        for (int i = 0; i < 60; i++)
        {
            // Each shot is a clip with its own name, while the blast is one clip asked for 60
            // times, which makes it the repeat that may be dropped.
            _desk.Play(Constant($"shot {i}", 8000));
            _desk.Play(blast);
        }
        Run(40);
        var s = Left();
        Assert.Equal(60, started.Count(n => n.StartsWith("shot")));
        Assert.InRange(started.Count(n => n == "blast"), 1, 3);
        // The wind gave way while the shots rang and came back after them.
        Assert.DoesNotContain(_ended, e => e.Clip == "wind");
        Assert.True(s.Skip(s.Length - 735).Max(MathF.Abs) > 0.3f, "the wind never came back");
        // Plainly added, the 60 shots alone would reach 60 * 0.9 = 54.
        Assert.True(s.Max(MathF.Abs) <= 0.9f, $"peak {s.Max(MathF.Abs)}");
    }

    // Six enemy guns firing in one frame start the same clip on the same sample: in step, so they add up six times over.
    [Fact]
    public void Copies_of_a_clip_started_together_make_a_louder_one_not_many_times_one()
    {
        var shot = Constant("shot", 4000, 0.3f);
        _desk.Play(shot);
        Run(10);
        for (int i = 0; i < 6; i++) _desk.Play(shot);
        Run(10);
        var s = Left();
        // The first shot's 4,000 samples are over before frame 10 (sample 7,350), so the two
        // halves do not overlap.
        float one = s.Take(10 * 735).Max(MathF.Abs), six = s.Skip(10 * 735).Max(MathF.Abs);
        // Every one still sounds.
        Assert.Equal(7, _ended.Count);
        // Plain addition would give a ratio of 6.
        Assert.InRange(six / one, 1.2f, 1.7f);
    }

    [Fact]
    public void Loops_placed_in_the_world_fall_silent_while_it_is_held_and_music_goes_on()
    {
        var engine = _desk.Loop(Constant("engine", 4410, 0.5f));
        engine.Volume = 1f;
        engine.At = Vector3.Zero;
        var music = _desk.Loop(Constant("tune", 4410, 0.25f), SoundBus.Music);
        music.Volume = 1f;
        Run(30);
        var holder = new object();
        _runtime.Hold.Hold(holder);
        Run(30);
        var s = Left();
        // Engine and music add up to 0.5 + 0.25 = 0.75; under the hold only the music's 0.25 is
        // left. Each reading is taken at the start of its run's last frame, after the glides have
        // settled.
        Assert.InRange(s[29 * 735], 0.74f, 0.76f);
        Assert.InRange(s[59 * 735], 0.24f, 0.26f);
    }
}
