using Ironfield.Bench;
using Ironfield.Engine.Audio;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Sound;

/// <summary>
/// The committed minute of "S1" (drive, turn, fire, a strike, a pickup) rendered by the program as a player's
/// input plays it, and the file checked against the run's own log: the engine whenever the tank moves, every
/// sound in its frame, and no clip that ends on a step.
/// </summary>
public sealed class ScriptedFightTests : IClassFixture<ScriptedFightTests.Render>
{
    public const int Frames = 3600;
    private const int SamplesPerFrame = Mixer.Rate / 60;

    public sealed class Render : IDisposable
    {
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironfield-fight-" + Guid.NewGuid().ToString("N"));

        public Render()
        {
            Directory.CreateDirectory(_dir);
            Script = Path.Combine(SourceTree.Root(), "tools", "sound", "s1-fight.input");
            string wav = Path.Combine(_dir, "s1.wav"), log = Path.Combine(_dir, "s1.log");
            var stderr = new StringWriter();
            int code = GameLauncher.Run(["--headless", "--scene", "Main", "--seed", "5", "--frames", $"{Frames}", "--input", Script,
                "--store", Path.Combine(_dir, "prefs.db"), "--audio-out", wav, "--log", log], new StringWriter(), stderr);
            Assert.True(code == 0, stderr.ToString());
            Sound = SoundFile.Read(wav);
            Log = File.ReadAllLines(log);
            Starts = SoundFile.StartsIn(Log);
        }

        public string Script { get; }
        public SoundFile Sound { get; }
        public string[] Log { get; }
        public List<SoundFile.Started> Starts { get; }

        public void Dispose() => Directory.Delete(_dir, recursive: true);
    }

    private readonly Render _run;

    public ScriptedFightTests(Render run) => _run = run;

    private static readonly string[] Loops =
        ["engine_idle", "engine_load", "tracks", "turret", "wind", "enemy_engine", "enemy_tracks", "missile_whistle"];

    private static bool OneOff(string clip) => !clip.StartsWith("music", StringComparison.Ordinal) && !Loops.Contains(clip);

    [Fact]
    public void The_minute_holds_shots_a_strike_and_a_pickup_as_the_script_plays_them()
    {
        var clips = _run.Starts.Select(s => s.Clip).ToList();
        Assert.True(clips.Count(c => c == "gun_shot") >= 20, "too few shots");
        Assert.Contains("missile_whistle", clips);
        Assert.Contains("explosion", clips);
        Assert.Contains("pickup", clips);
        // The player's presses fire in their own frames.
        Assert.Contains(_run.Starts, s => s.Clip == "gun_shot" && s.Frame == 160);
        Assert.Equal(Frames * SamplesPerFrame, _run.Sound.Mono.Length);
    }

    [Fact]
    public void The_engine_sounds_above_its_idle_whenever_the_tank_moves()
    {
        var moving = HeldDriveKeys(File.ReadAllLines(_run.Script));
        Assert.NotEmpty(moving);
        // Quarter seconds standing still, a second after the last drive key came up: the idle, shots and all.
        var idle = new List<float>();
        for (int from = 60; from + 15 <= Frames; from += 15)
            if (!moving.Any(m => from + 15 > m.From && from < m.To + 60)) idle.Add(EngineBand(from, from + 15));
        float idleLevel = idle.Order().ElementAt(idle.Count / 2);
        // Each quarter second of driving or turning, once the engine has had half a second to spool up.
        foreach (var (from, to) in moving)
            for (int at = from + 30; at + 15 <= to; at += 15)
            {
                float level = EngineBand(at, at + 15);
                Assert.True(level > 1.25f * idleLevel, $"frames {at}-{at + 15}: engine band {level:0.0000} against idle {idleLevel:0.0000}");
            }
    }

    [Fact]
    public void Every_sound_starts_on_the_first_sample_of_its_frame_and_a_near_one_stands_out_there()
    {
        Assert.All(_run.Starts, s => Assert.True(Math.Abs(s.Seconds - (s.Frame - 1) / 60.0) < 0.0006, $"{s.Clip} at {s.Seconds} s in frame {s.Frame}"));
        var volumes = _run.Log.Select(Volume).Where(v => v is not null).Select(v => v!.Value).ToList();
        Assert.Equal(_run.Starts.Count, volumes.Count);
        double lastAt = double.NegativeInfinity;
        float lastVolume = 0f;
        int judged = 0;
        for (int i = 0; i < _run.Starts.Count; i++)
        {
            var s = _run.Starts[i];
            if (!OneOff(s.Clip)) continue;
            // One that starts under a louder one just before it is heard as part of that one.
            bool underAnother = s.Seconds - lastAt < 0.3 && lastVolume >= volumes[i];
            if (!underAnother) (lastAt, lastVolume) = (s.Seconds, volumes[i]);
            if (volumes[i] < 0.8f || underAnother) continue;
            judged++;
            int at = (s.Frame - 1) * SamplesPerFrame;
            double rise = Math.Max(Power(at, at + SamplesPerFrame, sharp: false) / Power(at - 2205, at - 220, sharp: false),
                Power(at, at + SamplesPerFrame, sharp: true) / Power(at - 2205, at - 220, sharp: true));
            Assert.True(rise >= 2.0, $"{s.Clip} in frame {s.Frame}: its frame holds {rise:0.0} times the power before it");
        }
        Assert.True(judged >= 20, $"only {judged} near sounds judged");
    }

    [Fact]
    public void No_clip_ends_on_a_step_above_what_its_fade_allows()
    {
        var ends = _run.Log.Where(l => l.Contains("audio-out: ", StringComparison.Ordinal) && l.Contains(" ends at ", StringComparison.Ordinal)).ToList();
        Assert.Contains(ends, l => l.Contains("gun_shot ends", StringComparison.Ordinal));
        Assert.Contains(ends, l => l.Contains("pickup ends", StringComparison.Ordinal));
        Assert.All(ends, l =>
        {
            float step = float.Parse(l[(l.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(step <= Mixer.EndStepLimit, l);
        });
    }

    /// <summary>Frames from a drive key's press to its release (forward, back, either turn), overlaps joined.</summary>
    private static List<(int From, int To)> HeldDriveKeys(string[] script)
    {
        var spans = new List<(int From, int To)>();
        var down = new Dictionary<string, int>();
        foreach (var line in script)
        {
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (p.Length != 3 || p[0].StartsWith('#') || p[2] is not ("w" or "s" or "a" or "d")) continue;
            int frame = int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture);
            if (p[1] == "down") down[p[2]] = frame;
            else if (p[1] == "up" && down.Remove(p[2], out int from)) spans.Add((from, frame));
        }
        spans.Sort();
        var joined = new List<(int From, int To)>();
        foreach (var s in spans)
            if (joined.Count > 0 && s.From <= joined[^1].To) joined[^1] = (joined[^1].From, Math.Max(joined[^1].To, s.To));
            else joined.Add(s);
        return joined;
    }

    /// <summary>
    /// Root-mean-square of the band from 200 Hz to 2 kHz over the frames given: where a revving engine's harmonics
    /// and the tracks' clatter sit, above the wind's rush and the music's bass.
    /// </summary>
    private float EngineBand(int fromFrame, int toFrame)
    {
        var s = _run.Sound.Mono;
        float fast = 0f, slow = 0f, sum = 0f;
        float a = 1f - MathF.Exp(-2f * MathF.PI * 2000f / Mixer.Rate), b = 1f - MathF.Exp(-2f * MathF.PI * 200f / Mixer.Rate);
        int from = fromFrame * SamplesPerFrame, to = toFrame * SamplesPerFrame;
        for (int i = Math.Max(0, from - 4410); i < to; i++)
        {
            fast += (s[i] - fast) * a;
            slow += (s[i] - slow) * b;
            if (i >= from) sum += (fast - slow) * (fast - slow);
        }
        return MathF.Sqrt(sum / (to - from));
    }

    private double Power(int from, int to, bool sharp)
    {
        var s = _run.Sound.Mono;
        double sum = 0;
        for (int i = Math.Max(1, from); i < to; i++)
        {
            double x = sharp ? s[i] - s[i - 1] : s[i];
            sum += x * x;
        }
        return Math.Max(1e-12, sum / (to - from));
    }

    private static float? Volume(string line)
    {
        int at = line.IndexOf("), volume ", StringComparison.Ordinal);
        return line.Contains("audio-out: ", StringComparison.Ordinal) && at >= 0
            ? float.Parse(line[(at + 10)..], System.Globalization.CultureInfo.InvariantCulture)
            : null;
    }
}
