/*
 * Runs the game in a real window, as a separate process, to check its language option from the
 * outside. Title takes a screenshot of the title scene in one language and returns its pixels, and
 * Differing measures how far two such pictures disagree within a band of rows. Comparing bands
 * shows that the subtitle changes with the language and the game's name does not. The last test
 * asks for an unknown language and checks the exit code, the messages and that no store file
 * appears.
 */
using Ironfield.Engine.Hosting;
using Ironfield.Game.Tests.Support;
using Raylib_cs;
using Xunit.Abstractions;

namespace Ironfield.Game.Tests.Window;

public class LanguageWindowTests(ITestOutputHelper output)
{
    /// <summary>The title scene drawn in a window in <paramref name="language"/>, as RGBA pixels of a 1280 x 720 frame.</summary>
    private Color[] Title(string folder, string language)
    {
        var shot = Path.Combine(folder, $"title-{language}.png");
        // The shot is taken on frame 20 of 25, so the run goes on past it before ending. Each
        // language has its own store file, so one run's saved data cannot reach the other.
        string[] game = ["--scene", "Title", "--frames", "25", "--screenshot", shot,
            "--screenshot-frame", "20", "--lang", language, "--store", Path.Combine(folder, $"{language}.db")];
        var (code, _, stderr) = WindowedGame.Run(folder, game);
        output.WriteLine(stderr);
        Assert.Equal(0, code);

        var image = Raylib.LoadImage(shot);
        // The image lives in native memory, so it is unloaded even when the size check fails.
        try
        {
            // Checked first because the loop and Differing rely on rows of 1280: pixel (10, 2)
            // sits at 2 * 1280 + 10 = 2570.
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var pixels = new Color[1280 * 720];
            for (int y = 0; y < 720; y++)
                for (int x = 0; x < 1280; x++)
                    pixels[y * 1280 + x] = Raylib.GetImageColor(image, x, y);
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static double Differing(Color[] a, Color[] b, int top, int bottom)
    {
        int differ = 0;
        // Takes rows from top up to but not including bottom. The three channel differences are
        // summed and must exceed 24, so slight shade changes do not count.
        for (int i = top * 1280; i < bottom * 1280; i++)
            if (Math.Abs(a[i].R - b[i].R) + Math.Abs(a[i].G - b[i].G) + Math.Abs(a[i].B - b[i].B) > 24) differ++;
        return differ / (double)((bottom - top) * 1280);
    }

    [WindowFact]
    public void The_same_title_is_drawn_with_its_line_in_English_or_in_Japanese()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ironfield-lang", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var english = Title(folder, "en");
            var japanese = Title(folder, "ja");
            // The name's band has 100 rows or 128,000 pixels, so the 0.002 limit allows fewer than
            // 256 to differ; the subtitle's 44 rows need more than 1,126.
            double name = Differing(english, japanese, 140, 240), line = Differing(english, japanese, 246, 290);
            output.WriteLine($"differing pixels: game name {name:P2}, subtitle {line:P2}");
            Assert.True(name < 0.002, $"the game's name, the same in both, differs in {name:P2} of its pixels");
            Assert.True(line > 0.02, $"the subtitle differs in only {line:P2} of its pixels");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    // The window opens while the language is still being picked, so a bad choice has to close it unseen.
    [WindowFact]
    public void A_language_the_game_lacks_ends_a_windowed_start_with_the_usage_before_any_frame_or_store()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ironfield-lang", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // A path nothing has created yet, so a file found there after the run would prove that
            // the store was opened.
            var store = Path.Combine(folder, "never.db");
            var (code, stdout, stderr) = WindowedGame.Run(folder, ["--lang", "fr", "--frames", "5", "--log", "-", "--store", store]);
            Assert.Equal(2, code);
            Assert.Contains("ironfield: --lang expects en or ja, not \"fr\"", stderr);
            Assert.Contains("usage: ironfield", stderr);
            Assert.DoesNotContain(WindowHost.FirstFrameShown, stdout);
            Assert.False(File.Exists(store), "the store was opened");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
