/*
 * Runs the game through GameLauncher with command-line arguments and checks what `--audio-out`
 * writes or why it is refused. Render plays a fixed key script over 240 seeded frames and returns
 * the file's bytes, so two runs can be compared whole. The refusal cases call Run directly and
 * look at the exit code and the first error line. Files go to a temporary directory made in the
 * constructor and deleted in Dispose.
 */
using Ironfield.Engine.Audio;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Sound;

/// <summary>`--audio-out`: a headless run's sound in a file, the same file for the same run.</summary>
public sealed class AudioOutTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironfield-audio-" + Guid.NewGuid().ToString("N"));

    public AudioOutTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int Code, string[] Err) Run(params string[] args)
    {
        var stderr = new StringWriter();
        // The log option goes last, so in the case that ends with a bare `--audio-out` the next
        // argument is `--log`, which must not be taken as the file name.
        int code = GameLauncher.Run([.. args, "--log", Path.Combine(_dir, "game.log")], new StringWriter(), stderr);
        return (code, stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    private byte[] Render(string name)
    {
        var script = Path.Combine(_dir, "fire.txt");
        File.WriteAllLines(script, ["20 down w", "90 up w", "100 press space", "150 down e", "180 up e"]);
        var wav = Path.Combine(_dir, name);
        // Each render has its own store, so the second cannot start from anything the first one
        // saved.
        var (code, err) = Run("--headless", "--scene", "Main", "--frames", "240", "--seed", "5", "--input", script,
            "--store", Path.Combine(_dir, name + ".db"), "--audio-out", wav);
        Assert.True(code == 0, string.Join('\n', err));
        return File.ReadAllBytes(wav);
    }

    [Fact]
    public void The_same_run_writes_the_same_sound_frame_for_frame()
    {
        var first = Render("a.wav");
        var second = Render("b.wav");
        Assert.Equal("RIFF"u8.ToArray(), first[..4]);
        // 240 frames of 1/60 s, 735 stereo 16-bit samples each.
        Assert.Equal(44 + 240 * 735 * 4, first.Length);
        Assert.Equal(first, second);
        // Two silent files would be equal too, so both channels must also peak above 0.1.
        var (left, right) = WavRecorder.Read(first);
        Assert.True(left.Max(MathF.Abs) > 0.1f && right.Max(MathF.Abs) > 0.1f, "the file is silent");
    }

    [Theory]
    [InlineData("ironfield: --audio-out writes a headless run's sound; add --headless", "--audio-out", "x.wav")]
    [InlineData("ironfield: --audio-out needs a value", "--headless", "--frames", "1", "--audio-out")]
    public void A_file_without_a_headless_run_or_a_name_is_refused_in_one_line(string line, params string[] args)
    {
        var (code, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal(line, err[0]);
    }
}
