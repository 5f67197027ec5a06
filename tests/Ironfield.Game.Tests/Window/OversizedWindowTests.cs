/*
 * Asks for windows far larger than a desktop in two ways, by the --window option and by the size
 * recorded in a replay, and checks that the game still exits with code 0. The first test measures
 * the window through a screenshot; the second relies on the playback message and the absence of an
 * X error. Both work in a temporary folder that Dispose deletes after each test.
 */
using Ironfield.Game.Tests.Support;
using Xunit.Abstractions;

namespace Ironfield.Game.Tests.Window;

/// <summary>Window sizes no desktop has, from the command line or a replay, open a window kept to the desktop.</summary>
public sealed class OversizedWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironfield-window-size-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void A_window_bigger_than_the_desktop_opens_within_it()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var (code, stdout, stderr) = WindowedGame.Run(_dir, ["--scene", "Main", "--frames", "20", "--store", Path.Combine(_dir, "p.db"),
            "--window", "16384x16384", "--screenshot", shot, "--screenshot-frame", "10"]);
        output.WriteLine(stdout + stderr);
        Assert.Equal(0, code);
        var png = File.ReadAllBytes(shot);
        // A PNG opens with 8 signature bytes, then the IHDR chunk's length and type, 4 bytes each,
        // so the width is at byte 16 and the height at byte 20, both big-endian.
        int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        // xvfb-run's screen is 1280x720; a real desktop is smaller than 16384 either way. The asked shape is kept.
        Assert.True(width < 16384 && width == height, $"the window is {width}x{height}");
        // A square fitted into 1280x720 is bound by the height, hence 720x720.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Assert.Equal((720, 720), (width, height));
    }

    [WindowFact]
    public void A_replay_asking_for_a_window_no_desktop_has_plays_in_one_that_fits()
    {
        var replay = Path.Combine(_dir, "big.replay");
        // The recording has three frames and no end entry, so playback reports a match only up to
        // frame 3.
        File.WriteAllLines(replay, [
            """{"replay":1,"seed":5,"scene":"Main","width":100000,"height":100000,"store":[]}""",
            """{"f":1,"dt":0.0166}""", """{"f":2,"dt":0.0166}""", """{"f":3,"dt":0.0166}""",
        ]);
        var (code, stdout, stderr) = WindowedGame.Run(_dir, ["--replay", replay]);
        output.WriteLine(stdout + stderr);
        Assert.Equal(0, code);
        Assert.Contains("replay matches up to frame 3, recording ends there", stdout + stderr);
        Assert.DoesNotContain("X Error", stdout + stderr);
    }
}
