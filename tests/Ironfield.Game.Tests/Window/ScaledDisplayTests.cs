/*
 * Opens a 1280x720 window on a 2560x1440 display with a given Xft.dpi, then checks the drawn size
 * twice: in the logged window line and in the screenshot's PNG header. The scale comes from the
 * dpi unless IRONFIELD_SCALE gives one, which then wins.
 */
using System.Buffers.Binary;
using Ironfield.Game.Tests.Support;
using Xunit.Abstractions;

namespace Ironfield.Game.Tests.Window;

/// <summary>On a display that scales, a window of 1280 x 720 takes that many logical pixels: more of the display's own.</summary>
public sealed class ScaledDisplayTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironfield-scaled-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// With 96 dpi as a scale of 1, 192 gives 2 and 1280x720 becomes 2560x1440; 144 gives 1.5 and
    /// 1920x1080. The last row keeps 192 but sets 1.25, so 1280 * 1.25 = 1600 and 720 * 1.25 = 900.
    /// </summary>
    [ScaledDisplayTheory]
    [InlineData("192", null, 2560, 1440, "scale 2")]
    [InlineData("144", null, 1920, 1080, "scale 1.5")]
    [InlineData("192", "1.25", 1600, 900, "scale 1.25 (from IRONFIELD_SCALE)")]
    public void The_window_opens_at_its_logical_size_times_the_displays_scale(string dpi, string? chosen, int width, int height, string says)
    {
        var shot = Path.Combine(_dir, "shot.png");
        var (code, stdout, stderr) = WindowedGame.Run(_dir, ["--scene", "Title", "--frames", "40", "--store", Path.Combine(_dir, "p.db"),
            "--window", "1280x720", "--screenshot", shot, "--screenshot-frame", "30", "--log", "-"],
            environment: new Dictionary<string, string?> { ["IRONFIELD_SCALE"] = chosen }, display: new("2560x1440", $"Xft.dpi: {dpi}"));
        output.WriteLine(stdout + stderr);
        Assert.Equal(0, code);
        Assert.Contains($"window: 1280x720 (drawn {width}x{height}), display: 2560x1440, {says}", stdout);
        var png = File.ReadAllBytes(shot);
        Assert.Equal((width, height), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
    }
}
