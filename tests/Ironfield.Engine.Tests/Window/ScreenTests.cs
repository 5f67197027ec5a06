/*
 * Checks PNG encoding, the headless screen, the cache folder, atomic file writes and the display
 * probe. Decode reads encoded bytes back through Raylib, so the encoder is judged by a separate
 * decoder; the encoding test and the headless capture test both go through it. Tests that write to
 * disk put a fresh GUID in their names and delete what they made in a finally block, so that runs
 * do not meet each other's files.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Raylib_cs;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Window;

public class ScreenTests
{
    /// <summary>Reads back what the encoder wrote, through the image library: size, whether it has alpha, and pixels.</summary>
    private static unsafe (int Width, int Height, bool Alpha, byte[] Rgb) Decode(byte[] png)
    {
        // These eight bytes are the PNG signature; an array shorter than that already throws at
        // the slice.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            Assert.True(image.Data != null, "the PNG did not decode");
            // Any format but plain 8-bit RGB is reported as alpha and gives no pixels, since the
            // copy below counts on three bytes per pixel.
            bool alpha = image.Format != PixelFormat.UncompressedR8G8B8;
            // The pixels are copied out because UnloadImage frees the native memory before the
            // caller can look at them.
            var rgb = alpha ? [] : new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 3).ToArray();
            return (image.Width, image.Height, alpha, rgb);
        }
        finally { Raylib.UnloadImage(image); }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(1920, 1080)]
    public void A_capture_encodes_as_a_png_of_its_size_without_alpha(int width, int height)
    {
        var image = new RgbImage(width, height);
        // Seeding with the width gives the same noise on each run, so a failure can be repeated.
        var random = new Random(width);
        random.NextBytes(image.Pixels);
        var (w, h, alpha, rgb) = Decode(image.EncodePng());
        Assert.Equal((width, height), (w, h));
        Assert.False(alpha);
        Assert.Equal(image.Pixels, rgb);
    }

    [Fact]
    public void The_headless_screen_is_1280_by_720_and_captures_a_frame_of_that_size()
    {
        using var runtime = new Runtime();
        PlatformSetup.RegisterContentKinds(runtime);
        var screen = runtime.Service<IScreen>();
        Assert.Equal((1280, 720), (screen.Width, screen.Height));
        var path = Path.Combine(screen.TemporaryCacheFolder, $"shot-{Guid.NewGuid():N}.png");
        try
        {
            screen.CaptureToPng(path);
            var (w, h, alpha, _) = Decode(File.ReadAllBytes(path));
            Assert.Equal((1280, 720, false), (w, h, alpha));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void The_cache_folder_is_made_when_asked_for_and_falls_back_to_the_temp_folder_without_a_home()
    {
        var root = Path.Combine(Path.GetTempPath(), "engine-cachetest-" + Guid.NewGuid().ToString("N"));
        var app = new AppIdentity("cachetest-" + Guid.NewGuid().ToString("N"), "Cache Test");
        try
        {
            var withHome = new AppFolders(app, windows: false, f => f == Environment.SpecialFolder.UserProfile ? root : "", _ => null);
            Assert.Equal(Path.Combine(root, ".cache", app.Name), CacheFolder.Get(withHome));
            Assert.True(Directory.Exists(Path.Combine(root, ".cache", app.Name)));

            // With an empty answer for each special folder there is no home to build on, so the
            // path has no .cache part and lies straight under the temp folder.
            var homeless = new AppFolders(app, windows: false, _ => "", _ => null);
            Assert.Equal(Path.Combine(Path.GetTempPath(), app.Name), CacheFolder.Get(homeless));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
            Directory.Delete(Path.Combine(Path.GetTempPath(), app.Name), recursive: true);
        }
    }

    [Fact]
    public async Task Writers_racing_on_one_file_never_leave_it_half_written_or_missing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ironfield-atomic-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "shared_img.png");
        // Different letters and different lengths let the reader tell a cut-off or mixed file from
        // either whole content.
        byte[] a = Enumerable.Repeat((byte)'a', 200_000).ToArray(), b = Enumerable.Repeat((byte)'b', 300_000).ToArray();
        // The file exists before the race starts, so the reader's first ReadAllBytes has something
        // to open.
        AtomicFile.Write(path, a);
        try
        {
            var writers = new[] { a, b }.Select(bytes => Task.Run(() => { for (int i = 0; i < 50; i++) AtomicFile.Write(path, bytes); })).ToArray();
            while (!writers.All(w => w.IsCompleted))
            {
                var seen = File.ReadAllBytes(path);
                Assert.True(seen.SequenceEqual(a) || seen.SequenceEqual(b), $"a reader saw {seen.Length} bytes");
            }
            // IsCompleted is also true for a failed task; awaiting them brings a writer's
            // exception out.
            await Task.WhenAll(writers);
            // The target must be alone in the folder: a temporary file left behind by a write
            // would show up here.
            Assert.Equal(["shared_img.png"], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":4242", "cannot connect to X display \":4242\"")]
    [InlineData("nonsense", "cannot connect")]
    public void Without_a_reachable_display_the_host_says_why_in_one_line(string? display, string expected)
    {
        var problem = DisplayProbe.Problem(display);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        Assert.DoesNotContain('\n', problem!);
    }
}
