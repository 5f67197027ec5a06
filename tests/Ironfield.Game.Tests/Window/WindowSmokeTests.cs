using System.Buffers.Binary;
using System.IO.Compression;
using Ironfield.Game;
using Ironfield.Game.Tests.Support;
using Xunit.Abstractions;

namespace Ironfield.Game.Tests.Window;

public class WindowSmokeTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Main_in_a_window_writes_a_full_size_screenshot_with_a_picture_on_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ironfield-smoke", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var shot = Path.Combine(folder, "shot.png");
            var (code, said) = RunWindowed(folder, typeof(GameLauncher).Assembly.Location, "--scene", "Main", "--frames", "90", "--screenshot", shot,
                "--screenshot-frame", "60", "--store", Path.Combine(folder, "prefs.db"));
            Assert.Equal(0, code);
            Assert.DoesNotContain("Exception", said);

            var png = File.ReadAllBytes(shot);
            Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
            Assert.Equal(1280, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(720, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
            Assert.Equal(2, png[25]); // RGB, no alpha
            Assert.True(Busy(png) > 0.05, "the screenshot is nearly blank");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [WindowFact]
    public void A_font_file_that_does_not_read_is_told_once_and_the_game_draws_with_the_built_in_font()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ironfield-font", Guid.NewGuid().ToString("N"));
        try
        {
            // The program reads the content beside it: a copy of the program with a spoilt font.
            Support.ProgramCopy.Make(folder, _ => { });
            var font = Path.Combine(folder, "content", "fonts", "Mplus1-Bold.otf");
            var whole = File.ReadAllBytes(font);
            // Text where a font should be, and a real font cut short: the font reader would read past the end of either.
            foreach (var spoilt in new[] { "no font here"u8.ToArray(), whole[..(whole.Length / 3)] })
            {
                File.WriteAllBytes(font, spoilt);
                var (code, said) = RunWindowed(folder, Path.Combine(folder, "ironfield.dll"), "--scene", "Boot", "--frames", "30",
                    "--store", Path.Combine(folder, $"prefs-{spoilt.Length}.db"));
                Assert.Equal(0, code);
                var line = "content/fonts/Mplus1-Bold.otf cannot be read as a font; using the built-in font, which has Latin letters only (Japanese text shows as \"?\")";
                Assert.Single(said.Split('\n'), l => l == line);
                Assert.DoesNotContain("Exception", said);
            }
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
    }

    /// <summary>Runs the program in a window of its own process (under Xvfb when there is no display); its exit code and all it printed.</summary>
    private (int Code, string Said) RunWindowed(string stateFolder, string program, params string[] args)
    {
        var (code, stdout, stderr) = WindowedGame.Run(stateFolder, args, program: program);
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        return (code, stdout + stderr);
    }

    /// <summary>
    /// Share of non-zero bytes in the picture data after its first row: rows are stored as differences
    /// from the row above, so a blank frame is nothing but zeros there.
    /// </summary>
    private static double Busy(byte[] png)
    {
        using var idat = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (System.Text.Encoding.ASCII.GetString(png, at + 4, 4) == "IDAT") idat.Write(png, at + 8, length);
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray().AsSpan(1280 * 3 + 1);
        int busy = 0;
        foreach (var b in rows) if (b != 0) busy++;
        return busy / (double)rows.Length;
    }
}
