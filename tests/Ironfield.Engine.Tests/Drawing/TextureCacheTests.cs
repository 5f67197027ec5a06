/*
 * Checks when a texture cache uploads pictures and when it lets them go as the runtime releases
 * unused assets. Card takes the graphics card's place by handing the cache upload and unload
 * functions that only write to lists, so no window is needed. The pictures are real PNG files, and
 * frames are run between releases because the cache goes by how recently each was drawn.
 */
using Ironfield.Engine.Drawing;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Tests.Support;
using Ironfield.Engine.UI;
using Texture2D = Raylib_cs.Texture2D;

namespace Ironfield.Engine.Tests.Drawing;

public class TextureCacheTests
{
    private static void WritePng(string path, byte shade)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Two by two pixels at three bytes each make the 12 bytes.
        File.WriteAllBytes(path, PngExport.EncodeRgb(2, 2, Enumerable.Repeat(shade, 12).ToArray()));
    }

    /// <summary>A cache whose card is a list: what was uploaded, and which uploads were let go.</summary>
    private sealed class Card
    {
        public readonly List<string> Uploaded = new();
        public readonly List<uint> Unloaded = new();

        /// <summary>
        /// The Id is the list's length after adding, so uploads count from 1 and Id n is the nth
        /// name in Uploaded. That lets Unloaded be matched to files.
        /// </summary>
        public TextureCache For(TestContent t) => new(t.Runtime,
            path => { Uploaded.Add(Path.GetFileName(path)); return new Texture2D { Id = (uint)Uploaded.Count }; },
            texture => Unloaded.Add(texture.Id));
    }

    [Fact]
    public void Released_assets_leave_the_card_unless_a_loaded_scene_holds_them_or_they_were_just_drawn()
    {
        using var t = new TestContent()
            .Scene("Menu", """{ "format": 1, "objects": [{ "name": "Icon", "components": [{ "type": "Image", "Sprite": "Icon" }] }] }""")
            .Scene("Empty", """{ "format": 1, "objects": [] }""");
        WritePng(Path.Combine(t.Root, "sprites", "Icon.png"), 10);
        WritePng(Path.Combine(t.Root, "textures", "ground.png"), 20);
        // Lies beside the content root, so it is reached by its file path and not by an asset
        // name.
        var capture = Path.Combine(t.Root, "..", "shared.png");
        WritePng(capture, 30);
        PlatformSetup.RegisterContentKinds(t.Runtime);
        t.Load("Menu");
        var card = new Card();
        using var cache = card.For(t);

        // Draws by three routes: a sprite the scene holds, a texture by name and a loose file.
        void DrawAll(string picture)
        {
            cache.Of(t.Get("Icon").Get<Image>()!.Sprite!);
            cache.Shape("ground");
            cache.Of(Sprite.FromFile(picture));
        }
        DrawAll(capture);
        // The second round must find all three in the cache and upload nothing.
        DrawAll(capture);
        Assert.Equal(["Icon.png", "ground.png", "shared.png"], card.Uploaded);

        t.Runtime.ReleaseUnusedAssets();
        t.Host.Step();
        t.Runtime.ReleaseUnusedAssets();   // drawn in the frame before: all stay
        Assert.Equal(3, cache.Count);

        t.Host.Run(2);
        t.Runtime.ReleaseUnusedAssets();   // the ground and the capture went unseen; the menu's scene holds its icon
        // Ids 2 and 3 are the ground and the capture, by upload order. Sorting keeps the order of
        // unloading out of the test.
        Assert.Equal([2u, 3u], card.Unloaded.Order());
        Assert.Equal(1, cache.Count);

        // Each new capture is a new picture; the one before leaves the card once it is no longer shown.
        for (byte shot = 0; shot < 5; shot++)
        {
            // The path and pixels stay the same; a new write time alone makes it a new picture,
            // and each pass sets a later one.
            File.SetLastWriteTimeUtc(capture, DateTime.UtcNow.AddMinutes(shot + 1));
            cache.Of(Sprite.FromFile(capture));
            t.Host.Run(2);
            t.Runtime.ReleaseUnusedAssets();
        }
        Assert.Equal(1, cache.Count);
        // Three uploads and five captures make 8, with 7 unloaded: only the icon remains.
        Assert.Equal(card.Uploaded.Count - 1, card.Unloaded.Count);

        // Replacing the menu takes away the scene that held the icon, so the next release can drop
        // it.
        t.Load("Empty");
        t.Host.Run(2);
        t.Runtime.ReleaseUnusedAssets();
        Assert.Equal(0, cache.Count);
        Assert.Equal(card.Uploaded.Count, card.Unloaded.Count);
    }

    [Fact]
    public void A_missing_picture_is_told_once_and_a_disposed_cache_no_longer_hears_releases()
    {
        using var t = new TestContent();
        var card = new Card();
        // Not in a using, because disposing it midway is part of the test.
        var cache = card.For(t);
        Assert.Null(cache.Shape("nowhere"));
        Assert.Null(cache.Shape("nowhere"));
        // The first miss is remembered, so the second lookup logs nothing.
        Assert.Single(t.Log, l => l == "no picture \"nowhere\"; drawing plain colour");
        Assert.Empty(card.Uploaded);

        WritePng(Path.Combine(t.Root, "textures", "ground.png"), 20);
        cache.Shape("ground");
        cache.Dispose();
        Assert.Equal([1u], card.Unloaded);
        t.Host.Run(2);
        t.Runtime.ReleaseUnusedAssets();
        // Still one entry: the release after disposal does not unload the same texture twice.
        Assert.Equal([1u], card.Unloaded);
    }
}
