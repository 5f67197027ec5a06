/*
 * Follows the share button from the press to the picture file, the sheet, the viewer and the saved
 * copy. Start installs a TestScreen that caches in the test's temporary folder and a ShareSheet
 * that hands processes to RecordingStarter, so no viewer is launched. After Press, the next frame
 * writes shared_img.png and sets the sheet's current item, and the panel shows it a frame later.
 * xUnit makes a new instance for each test, so the folder, starter and game are not shared.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Services;
using Ironfield.Engine.UI;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Ads;

public sealed class ShareTests : IDisposable
{
    /// <summary>
    /// Keeps each start request in a list instead of running it, so that a test can read its
    /// arguments.
    /// </summary>
    private sealed class RecordingStarter : IProcessStarter
    {
        public List<ProcessStartInfo> Started { get; } = new();
        public void Start(ProcessStartInfo info) => Started.Add(info);
    }

    /// <summary>A screen of a chosen size whose cache folder is the test's own.</summary>
    private sealed class TestScreen(int width, int height, string cache) : IScreen
    {
        public int Width => width;
        public int Height => height;
        /// <summary>
        /// A blank image will do, since the tests read the PNG's header and not its pixels.
        /// </summary>
        public RgbImage Capture() => new(width, height);
        public string TemporaryCacheFolder => cache;
    }

    private readonly string _dir = Directory.CreateTempSubdirectory("ironfield-share-game-").FullName;
    private readonly RecordingStarter _starter = new();
    private GameHarness? _game;

    public void Dispose()
    {
        // The game ends before its folder is deleted; it is null if the test failed before Start.
        _game?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Both services are set before "Main" starts. The interstitial is put off because it would
    /// hold the world, and cache replaces the usual folder when a test needs a write to fail.
    /// </summary>
    private GameHarness Start(int width = 1280, int height = 720, string? cache = null) =>
        _game = AdGame.Start(AdTimings.Instant with { InterstitialFill = AdGame.Never }, before: g =>
        {
            g.Runtime.SetService<IScreen>(new TestScreen(width, height, cache ?? _dir));
            // Only MyPictures gets an answer, a folder under _dir, so saved copies stay out of the
            // user's own pictures and go away with the test.
            var pictures = Path.Combine(_dir, "pictures");
            g.Runtime.SetService(new ShareSheet(_starter,
                new AppFolders(IronfieldApp.Identity, windows: false, f => f == Environment.SpecialFolder.MyPictures ? pictures : "", _ => null)));
        });

    private static void Press(GameHarness game) => game.Object("Canvas/Panel_1/Controls/Share").Get<Button>()!.Click();

    /// <summary>
    /// A PNG's header chunk holds the width at byte 16 and the height at byte 20, both big-endian,
    /// and the colour type at byte 25, so 26 bytes are just enough.
    /// </summary>
    private static (int Width, int Height, byte ColourType) PngHeader(string path)
    {
        var head = File.ReadAllBytes(path).AsSpan(0, 26);
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]), head[25]);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_share_button_writes_a_screen_sized_rgb_png_and_opens_the_sheet(int width, int height)
    {
        var game = Start(width, height);
        Press(game);
        game.Host.Step();

        var file = Path.Combine(_dir, "shared_img.png");
        Assert.Equal((width, height, (byte)2), PngHeader(file)); // colour type 2: RGB, no alpha
        Assert.Equal(new SharedItem(file, null, "Subject goes here", "Hello world!"), ShareSheet.Of(game.Runtime).Current);
        game.Host.Step();
        Assert.True(game.Object("Share_Sheet_Canvas/Frame").Active);
        Assert.Equal("Subject goes here", game.Label("Share_Sheet_Canvas/Frame/Sheet/Subject"));
        Assert.Equal("Hello world!", game.Label("Share_Sheet_Canvas/Frame/Sheet/Text"));
    }

    [Fact]
    public void Every_capture_replaces_the_one_file_in_the_cache_folder()
    {
        var game = Start();
        Press(game);
        game.Host.Step();
        var firstWrite = File.GetLastWriteTimeUtc(Path.Combine(_dir, "shared_img.png"));
        game.Object("Share_Sheet_Canvas").Get<ShareSheetPanel>()!.Close();
        game.Host.Run(2);
        // Puts the second write clearly later than the first, even where file times move in coarse
        // steps.
        Thread.Sleep(20);
        Press(game);
        game.Host.Step();

        // A second capture under another name or a leftover temporary file would show here.
        Assert.Equal(["shared_img.png"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.True(File.GetLastWriteTimeUtc(Path.Combine(_dir, "shared_img.png")) > firstWrite);
    }

    [Fact]
    public void The_sheet_hands_the_picture_to_the_viewer_as_an_argument_and_saves_a_copy()
    {
        var game = Start();
        Press(game);
        game.Host.Run(2);
        var panel = game.Object("Share_Sheet_Canvas").Get<ShareSheetPanel>()!;
        panel.OpenViewer();
        panel.Save();
        game.Host.Step();

        var info = Assert.Single(_starter.Started);
        // The path is one entry of ArgumentList and no shell reads it, so spaces in it need no
        // quoting.
        Assert.Equal([Path.Combine(_dir, "shared_img.png")], info.ArgumentList);
        Assert.False(info.UseShellExecute);
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "pictures")));
        Assert.Equal(saved, game.Label("Share_Sheet_Canvas/Frame/Sheet/Status"));

        panel.Close();
        game.Host.Step();
        Assert.False(game.Object("Share_Sheet_Canvas/Frame").ActiveSelf);
    }

    [Fact]
    public void A_capture_that_cannot_be_written_opens_no_sheet()
    {
        // A plain file stands where the cache folder should be, so nothing can be created under it
        // and the write fails.
        var blocker = Path.Combine(_dir, "not a folder");
        File.WriteAllText(blocker, "");
        var game = Start(cache: blocker);
        Press(game);
        game.Host.Run(2);
        Assert.Null(ShareSheet.Of(game.Runtime).Current);
        Assert.False(game.Object("Share_Sheet_Canvas/Frame").ActiveSelf);
    }
}
