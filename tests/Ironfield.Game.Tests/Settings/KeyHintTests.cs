/*
 * Checks that the key names shown to the player follow the bindings in force. Content texts and
 * button hints hold tokens, which Drawn fills from the running game and then puts in its language,
 * as the interface does. The tests read a text, change the bindings through Rebind and read it
 * again, so nothing is loaded anew in between. The last test goes over the content files
 * themselves and finds tokens that name an unknown kind or action.
 */
using System.Text.RegularExpressions;
using Ironfield.Engine.Input;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.UI;
using Ironfield.Game.Settings;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Settings;

public sealed partial class KeyHintTests
{
    private const string Controls = "Pause_Canvas/Frame/Controls";

    /// <summary>What the interface draws for the text: tokens filled, then put in the language.</summary>
    private static string Drawn(GameHarness game, string text) =>
        TextTable.Of(game.Runtime).Show(TextTokens.Of(game.Runtime).Fill(text));

    private static string Hint(GameHarness game, string path) => Drawn(game, game.Object(path).Get<Button>()!.KeyHint);

    /// <summary>Zoom In on R, Switch view on B, pause and close on Backspace, air support's pad button on B.</summary>
    private static void Rebind(GameHarness game)
    {
        // The settings are changed through the store, as the game does it, so what listens for a
        // change hears of this one.
        var settings = GameSettings.Of(game.Runtime);
        settings.Change(s =>
        {
            // Each bind is asserted here, since a refused one would leave the old key and make a
            // later hint look wrong for no clear reason.
            Assert.True(s.Bindings.Bind(GameActions.Named("zoom_in")!, 0, DevicePress.OfKey(Key.R)).Bound);
            Assert.True(s.Bindings.Bind(GameActions.Named("camera")!, 0, DevicePress.OfKey(Key.B)).Bound);
            Assert.True(s.Bindings.Bind(GameActions.Named("pause")!, 0, DevicePress.OfKey(Key.Backspace)).Bound);
            Assert.True(s.Bindings.Bind(GameActions.Named("air_support")!, Bindings.PadSlot, DevicePress.OfPad(PadButton.East)).Bound);
        });
    }

    /// <summary>
    /// Each case gives the text before and after Rebind. Row_6 goes from "C (Y)" to "B (Y)", as
    /// only the key moves; in Row_7 the pad button moves and F stays. Row_1 names nothing that was
    /// rebound and must stay the same.
    /// </summary>
    [Theory]
    [InlineData("ja", "Canvas/Panel_1/Controls/ZoomIn", "Z", "R")]
    [InlineData("ja", Controls + "/Row_5/Keys", "Z / X（右スティック上下）", "R / X（右スティック上下）")]
    [InlineData("en", Controls + "/Row_5/Keys", "Z / X (right stick up / down)", "R / X (right stick up / down)")]
    [InlineData("ja", Controls + "/Row_6/Keys", "C (Y)", "B (Y)")]
    [InlineData("ja", Controls + "/Row_7/Keys", "F のあと地面をクリック（X）", "F のあと地面をクリック（B）")]
    [InlineData("en", Controls + "/Row_7/Keys", "F, then click the ground (X)", "F, then click the ground (B)")]
    [InlineData("en", Controls + "/Row_1/Keys", "W / S (Up / Down, left stick)", "W / S (Up / Down, left stick)")]
    [InlineData("ja", "Pause_Canvas/Frame/Menu/Hint", "Esc で再開", "Backspace で再開")]
    [InlineData("en", "Pause_Canvas/Frame/Menu/Hint", "Esc to resume", "Backspace to resume")]
    [InlineData("en", Controls + "/Back", "Esc", "Backspace")]
    public void A_hint_says_the_key_bound_now_in_either_language(string language, string path, string before, string after)
    {
        using var game = new GameHarness().StartMain();
        GameSettings.Of(game.Runtime).Change(s => s.Language = language);
        var target = game.Object(path);
        // The path may lead to a label, whose text is drawn, or to a button without one, whose key
        // hint is drawn. It is worked out at each call, so it shows the bindings of that moment.
        string Shown() => target.Get<Label>() is { } label ? Drawn(game, label.Text) : Hint(game, path);

        Assert.Equal(before, Shown());
        Rebind(game);
        Assert.Equal(after, Shown());
        // A new Bindings holds the default keys, so the first text must come back.
        GameSettings.Of(game.Runtime).Change(s => s.Bindings = new Bindings());
        Assert.Equal(before, Shown());
    }

    [Fact]
    public void The_share_sheet_s_close_names_the_key_that_closes_it()
    {
        using var game = new GameHarness().StartMain();
        var sheet = game.Runtime.Spawn(game.Runtime.Content.GetTemplate("ShareSheet"), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        // The sheet is spawned from a template, so its button is found by the end of its path;
        // Single fails if there is none or more than one.
        var close = sheet.SelfAndDescendants().Single(o => o.Path.EndsWith("/Sheet/Close")).Get<Button>()!;
        Assert.Equal("Esc", Drawn(game, close.KeyHint));
        Rebind(game);
        Assert.Equal("Backspace", Drawn(game, close.KeyHint));
    }

    /// <summary>
    /// Takes a token apart into kind and action: "{key:zoom_in}" gives "key" and "zoom_in".
    /// </summary>
    [GeneratedRegex(@"\{(\w+):(\w+)\}")]
    private static partial Regex Token();

    [Fact]
    public void Every_key_token_in_the_content_names_a_kind_and_an_action_the_game_has()
    {
        var root = ContentLibrary.DefaultRoot();
        // The file name is kept with each token, so a failure tells where the wrong one is.
        var wrong = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .SelectMany(f => Token().Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Kind: m.Groups[1].Value, Action: m.Groups[2].Value)))
            .Where(t => t.Kind is not ("key" or "key2" or "keys" or "pad") || GameActions.Named(t.Action) is null)
            .ToList();
        Assert.Empty(wrong);
    }
}
