using Ironfield.Engine.Audio;

namespace Ironfield.Game.Tests.Support;

/// <summary>A game whose sound is mixed as a player hears it and written to a WAV in memory, as `--audio-out` does.</summary>
public sealed class HeardGame : IDisposable
{
    public const int SamplesPerFrame = Mixer.Rate / 60;

    private readonly MemoryStream _wav = new();
    private readonly WavRecorder _recorder;
    private float[]? _left;

    public HeardGame(GameHarness game)
    {
        Game = game;
        Desk = SoundDesk.Of(game.Runtime);
        game.Runtime.SetService<IAudio>(Desk);
        _recorder = new WavRecorder(Desk.Mixer, _wav, leaveOpen: true);
        Desk.Output = _recorder;
        Desk.Mixer.Ended = (clip, from, to, last) => Ended.Add((clip.Name, from, to, last));
        Desk.Mixer.Started = (clip, at, _) => Started.Add((clip.Name, at));
    }

    public GameHarness Game { get; }
    public SoundDesk Desk { get; }
    public List<(string Clip, long From, long To, float LastStep)> Ended { get; } = new();
    public List<(string Clip, long At)> Started { get; } = new();

    /// <summary>The left channel of everything mixed so far; the recording ends here.</summary>
    public float[] Left()
    {
        if (_left is not null) return _left;
        _recorder.Dispose();
        return _left = WavRecorder.Read(_wav.ToArray()).Left;
    }

    /// <summary>Root-mean-square of the samples of the frames given.</summary>
    public static float Rms(float[] s, int fromFrame, int toFrame)
    {
        double sum = 0;
        int from = fromFrame * SamplesPerFrame, to = Math.Min(s.Length, toFrame * SamplesPerFrame);
        for (int i = from; i < to; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / Math.Max(1, to - from));
    }

    public void Dispose() => Game.Dispose();
}
