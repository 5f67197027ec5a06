/*
 * Starts a game on a private copy of the content, watches that copy, and edits one template file
 * on disk while frames are stepped by hand. The test writes a good edit, a broken one and then the
 * original text, and after each waits for its effect before writing the next. Faults and
 * recoveries reach the test through the two callbacks given to the watcher.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Scenes;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Content;

/// <summary>Edits on disk reach the running stage; a broken one leaves it playing and says where it broke.</summary>
public sealed class ContentWatchTests : IDisposable
{
    /// <summary>
    /// Used to recognise the edit in the running stage; the test first checks that no shape there
    /// already has this colour.
    /// </summary>
    private static readonly Rgba Edited = Rgba.Parse("#123456");

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironfield-watch-" + Guid.NewGuid().ToString("N"));
    private readonly string _tower;
    private readonly GameHarness _game;
    private readonly List<string> _faults = new();
    private int _mended;
    private readonly ContentWatch _watch;

    public ContentWatchTests()
    {
        var content = ContentCopy.Make(_dir, _ => { });
        _tower = Path.Combine(content, "templates", "Tower.json");
        _game = new GameHarness(contentRoot: content).StartMain();
        _watch = ContentWatch.Start(_game.Runtime, _faults.Add, () => _mended++);
    }

    public void Dispose()
    {
        // The watcher goes first, since it works on the runtime that is disposed next and on the
        // folder deleted last.
        _watch.Dispose();
        _game.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private bool TowersEdited() => _game.Runtime.FindAll<ShapeRenderer>().Any(r => r.Color == Edited);

    // The watcher hears the disk on its own thread: frames run until what is awaited comes, or ten seconds pass.
    private bool PlayUntil(Func<bool> done)
    {
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < limit)
        {
            _game.Host.Step();
            if (done()) return true;
            Thread.Sleep(15);
        }
        return false;
    }

    [Fact]
    public void An_edited_template_reaches_the_stage_a_broken_one_is_told_with_its_line_and_the_mend_loads()
    {
        var original = File.ReadAllText(_tower);
        Assert.False(TowersEdited());

        // Replace returns the text unchanged if the colour is no longer in the template, and the
        // wait below would then run out. The same holds for the "Kind" text further down.
        File.WriteAllText(_tower, original.Replace("#8E8B83", "#123456"));
        Assert.True(PlayUntil(TowersEdited), "the edit never reached the stage");
        var playing = _game.Runtime.Find("Main_Camera") ?? _game.Runtime.Scenes.ActiveScene!.Roots[0];

        // The double comma breaks the JSON. This text is built from the original and so has the
        // old colour; that the towers keep the edited one shows nothing of the broken file was
        // applied.
        File.WriteAllText(_tower, original.Replace("\"Kind\": \"Box\"", "\"Kind\": \"Box\",,"));
        Assert.True(PlayUntil(() => _faults.Count > 0), "the broken edit was never told");
        Assert.StartsWith("content/templates/Tower.json:6:", _faults[0]);
        Assert.False(playing.IsDestroyed);  // the stage that was playing plays on
        Assert.True(TowersEdited());

        File.WriteAllText(_tower, original);
        Assert.True(PlayUntil(() => !TowersEdited()), "the mend never reached the stage");
        // Two good edits were loaded but the count is 1: the callback answers the load that
        // follows a fault, not the first edit.
        Assert.Equal(1, _mended);
    }
}
