using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using Ironfield.Game;
using Xunit.Abstractions;

namespace Ironfield.Game.Tests.Window;

/// <summary>Runs only where a window can be had: an X display, or xvfb-run to make one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the windowed smoke test runs on Linux under Xvfb";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && WindowSmokeTests.XvfbRun() is null)
            Skip = "no display and no xvfb-run: install xvfb to run the windowed smoke test";
    }
}

public class WindowSmokeTests(ITestOutputHelper output)
{
    internal static string? XvfbRun() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);

    [WindowFact]
    public void Main_in_a_window_writes_a_full_size_screenshot_with_a_picture_on_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ironfield-smoke", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var shot = Path.Combine(folder, "shot.png");
            string[] game = [typeof(GameLauncher).Assembly.Location, "--scene", "Main", "--frames", "90", "--screenshot", shot,
                "--screenshot-frame", "60", "--store", Path.Combine(folder, "prefs.db")];
            var start = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                ? Command(XvfbRun()!, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", .. game])
                : Command("dotnet", game);
            using var process = Process.Start(start)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not end within two minutes");
            output.WriteLine(stdout.Result);
            output.WriteLine(stderr.Result);
            Assert.Equal(0, process.ExitCode);
            Assert.DoesNotContain("Exception", stdout.Result + stderr.Result);

            var png = File.ReadAllBytes(shot);
            Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
            Assert.Equal(1280, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(720, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
            Assert.Equal(2, png[25]); // RGB, no alpha
            Assert.True(Busy(png) > 0.05, "the screenshot is nearly blank");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    internal static ProcessStartInfo Command(string file, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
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
