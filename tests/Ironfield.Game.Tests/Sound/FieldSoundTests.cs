using Ironfield.Engine.Audio;
using Ironfield.Engine.Replays;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Sound;

/// <summary>
/// A short scripted fight in "S1" as the mix makes it, the same way `--audio-out` writes it: what a player
/// hears while the tank idles, drives, turns its turret and fires.
/// </summary>
public sealed class FieldSoundTests : IClassFixture<FieldSoundTests.Recording>
{
    public const int SamplesPerFrame = HeardGame.SamplesPerFrame;
    public const int ShotFrame = 100;
    public const int DriveFrom = 160, DriveTo = 340;

    public static readonly string[] Script =
    [
        $"{ShotFrame} press space", $"{DriveFrom} down w", $"{DriveTo} up w", "360 down q", "420 up q", "430 press space",
        "480 down d", "520 up d", "540 press space",
    ];

    public const int Frames = 660;

    /// <summary>The fight played once with the real mix, and once more with audio that makes no sound.</summary>
    public sealed class Recording
    {
        public Recording()
        {
            var (left, ended, started, hash) = Play(Script, heard: true);
            (Left, Ended, Started, Hash) = (left, ended, started, hash);
            SilentHash = Play(Script, heard: false).Hash;
        }

        public float[] Left { get; }
        public List<(string Clip, long From, long To, float LastStep)> Ended { get; }
        public List<(string Clip, long At)> Started { get; }
        public string Hash { get; }
        public string SilentHash { get; }
    }

    private readonly Recording _run;

    public FieldSoundTests(Recording run) => _run = run;

    public static (float[] Left, List<(string, long, long, float)> Ended, List<(string, long)> Started, string Hash) Play(string[] script, bool heard)
    {
        var game = new GameHarness(seed: 3).Script(script);
        using var ears = heard ? new HeardGame(game) : null;
        using (ears is null ? game : null)
        {
            game.Runtime.Scenes.LoadNow("Main");
            game.Host.Run(Frames);
            var hash = WorldState.Capture(game.Runtime).Hash;
            return ears is null ? ([], [], [], hash) : (ears.Left(), ears.Ended, ears.Started, hash);
        }
    }

    /// <summary>Root-mean-square of the low band (about 40 to 400 Hz), where an engine's throb lives, over the frames given.</summary>
    public static float LowBand(float[] s, int fromFrame, int toFrame)
    {
        float fast = 0f, slow = 0f, sum = 0f;
        float a = 1f - MathF.Exp(-2f * MathF.PI * 400f / Mixer.Rate), b = 1f - MathF.Exp(-2f * MathF.PI * 40f / Mixer.Rate);
        int from = fromFrame * SamplesPerFrame, to = Math.Min(s.Length, toFrame * SamplesPerFrame);
        for (int i = Math.Max(0, from - 4410); i < to; i++)
        {
            fast += (s[i] - fast) * a;
            slow += (s[i] - slow) * b;
            if (i >= from) sum += (fast - slow) * (fast - slow);
        }
        return MathF.Sqrt(sum / (to - from));
    }

    [Fact]
    public void The_engine_idles_from_the_start_and_climbs_while_the_tank_drives()
    {
        float idle = LowBand(_run.Left, 60, ShotFrame - 2);
        float driving = LowBand(_run.Left, DriveFrom + 60, DriveTo);
        Assert.True(idle > 0.005f, $"no engine at idle ({idle})");
        // The engine's own climb: no enemy shell falls in this window since the training ground's guns fire
        // once in 1000 frames (one at frame 280 used to add its report here).
        Assert.True(driving > 1.2f * idle, $"driving {driving} against idle {idle}");
        Assert.Contains(_run.Started, s => s.Clip == "tracks");
    }

    [Fact]
    public void A_shot_sounds_in_the_frame_it_is_fired()
    {
        var (_, at) = _run.Started.First(s => s.Clip == "gun_shot");
        Assert.Equal((ShotFrame - 1) * SamplesPerFrame, at);
        // In the file: the report stands out of the idling in that very frame.
        float before = HeardGame.Rms(_run.Left, ShotFrame - 2, ShotFrame - 1), during = HeardGame.Rms(_run.Left, ShotFrame - 1, ShotFrame);
        Assert.True(during > 4f * before, $"the shot's frame {during} against the one before {before}");
    }

    [Fact]
    public void Every_clip_that_ended_left_off_no_higher_than_its_fade_allows()
    {
        Assert.NotEmpty(_run.Ended);
        Assert.All(_run.Ended, e => Assert.True(e.LastStep <= Mixer.EndStepLimit, $"{e.Clip} ended on {e.LastStep}"));
        Assert.Contains(_run.Ended, e => e.Clip == "gun_shot");
        Assert.Contains(_run.Started, s => s.Clip == "turret");
    }

    [Fact]
    public void The_mix_is_loud_enough_to_hear_and_never_clips()
    {
        float peak = _run.Left.Max(MathF.Abs);
        Assert.InRange(peak, 0.25f, 0.9f);
    }

    [Fact]
    public void Hearing_the_fight_changes_nothing_in_the_world() => Assert.Equal(_run.SilentHash, _run.Hash);
}
