/*
 * Checks that the HUD and the settings screen stay usable at several window and text sizes:
 * buttons do not overlap buttons, captions do not overlap captions, and both lie inside the
 * window. At prepares a game with a virtual screen and a text size before a scene is loaded. Shown
 * lays out the active screen canvases and gives the boxes in window pixels, and
 * AssertNothingOverlaps compares them and reports the clashes together in one message.
 */
using System.Numerics;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;
using Ironfield.Game.Settings;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Hud;

public sealed class TextSizeTests
{
    /// <summary>Buttons, and captions that are read, as the screen shows them: their boxes in window pixels.</summary>
    private static List<(string Name, UiBox Box, bool Button)> Shown(GameHarness game, Vector2 screen, string under)
    {
        var shown = new List<(string, UiBox, bool)>();
        foreach (var canvas in UiWorld.Of(game.Runtime).Canvases.Where(c => !c.WorldSpace && c.Owner.Active).ToList())
        {
            var nodes = new List<UiNode>();
            UiLayout.Build(canvas, UiLayout.ScreenBox(canvas, screen), nodes);
            // The layout works in canvas units, so each box is multiplied by the canvas's scale to
            // get pixels: at a scale of 0.5 a box 200 wide covers 100.
            float s = canvas.ScaleFor(screen.X, screen.Y);
            foreach (var n in nodes)
            {
                // The path is matched by its beginning, so an empty under takes in everything.
                if (!n.Object.Active || !n.Object.Path.StartsWith(under)) continue;
                bool button = n.Object.Get<Button>() is not null;
                bool caption = n.Object.Get<Label>() is { Text.Length: > 0, IsMark: false };
                // An object that has both a button and a label is listed once, as a button.
                if (button || caption) shown.Add((n.Object.Path, new UiBox(n.Box.X * s, n.Box.Y * s, n.Box.W * s, n.Box.H * s), button));
            }
        }
        return shown;
    }

    /// <summary>
    /// Boxes overlap only if they share more than half a pixel on both axes, so touching edges and
    /// rounding do not count. With a ending at 100, b starting at 99.6 is clear of it and b
    /// starting at 99 is not.
    /// </summary>
    private static bool Overlap(UiBox a, UiBox b) => a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;

    /// <summary>No two buttons and no two captions (of the objects under <paramref name="under"/>, the panel on top) overlap, and all lie on the screen.</summary>
    private static void AssertNothingOverlaps(GameHarness game, Vector2 screen, string under = "")
    {
        var shown = Shown(game, screen, under);
        var clashes = new List<string>();
        for (int i = 0; i < shown.Count; i++)
        {
            var a = shown[i];
            if (a.Box.X < -0.5f || a.Box.Y < -0.5f || a.Box.Right > screen.X + 0.5f || a.Box.Bottom > screen.Y + 0.5f) clashes.Add($"{a.Name} off the screen");
            // Starting at i + 1 takes each pair once. Buttons are compared only with buttons and
            // captions with captions, since a button's caption lies on the button by design.
            for (int j = i + 1; j < shown.Count; j++)
                if (shown[j].Button == a.Button && Overlap(a.Box, shown[j].Box)) clashes.Add($"{a.Name} / {shown[j].Name}");
        }
        Assert.True(clashes.Count == 0, $"at {screen.X}x{screen.Y}: {string.Join("; ", clashes)}");
    }

    private static GameHarness At(Vector2 screen, int textSize)
    {
        var game = new GameHarness();
        game.Runtime.SetService<IScreen>(new VirtualScreen((int)screen.X, (int)screen.Y));
        GameSettings.Of(game.Runtime).Change(s => s.TextSize = textSize);
        return game;
    }

    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 720, 150)]
    [InlineData(1920, 1080, 125)]
    [InlineData(640, 820, 100)]
    [InlineData(640, 820, 150)]
    [InlineData(960, 540, 150)]
    public void The_HUD_grows_with_the_text_size_and_nothing_on_it_overlaps(int width, int height, int textSize)
    {
        var screen = new Vector2(width, height);
        using var game = At(screen, textSize).StartMain();
        game.Object("Canvas/Defence_HP").SetActive(true);   // the defence stage's bar, under the top row
        game.Host.RunSeconds(3);   // the loading mask over the field has gone
        AssertNothingOverlaps(game, screen);

        var hud = game.Object("Canvas").Get<Canvas>()!;
        // The scale at which 1280 by 720 just fits the window, set by the tighter side: 640 by 820
        // gives min(0.5, 1.14) = 0.5.
        float fit = MathF.Min(width / 1280f, height / 720f);
        float scale = hud.ScaleFor(width, height);
        // The HUD may fall below the readable scale only down to fit, never under both. The 1e-4
        // allows for rounding.
        Assert.True(scale >= UiScale.Readable - 1e-4f || scale >= fit, $"the HUD drawn at {scale}");
        // Growth is demanded only where the plain fit is readable already. There a larger text
        // size must add more than a tenth: a fit of 1.5 needs a scale above 1.65.
        if (textSize > 100 && fit >= UiScale.Readable) Assert.True(scale > fit * 1.1f, $"text size {textSize} % left the HUD at {scale / fit:P0}");
    }

    [Theory]
    [InlineData(1280, 720, 150, "ja")]
    [InlineData(1280, 720, 150, "en")]
    [InlineData(640, 820, 100, "en")]
    public void The_settings_and_their_key_panel_hold_at_any_text_size(int width, int height, int textSize, string language)
    {
        var screen = new Vector2(width, height);
        using var game = At(screen, textSize);
        GameSettings.Of(game.Runtime).Change(s => s.Language = language);
        game.Runtime.Scenes.LoadNow("Title");
        game.Host.RunSeconds(3.2);
        var settings = game.Object("Title_Canvas/Settings_Screen").Get<SettingsScreen>()!;
        settings.Open();
        game.Host.Run(2);
        const string Panel = "Title_Canvas/Settings_Screen";
        // Limited to the settings screen, because the title's own buttons lie behind it and would
        // count as clashes.
        AssertNothingOverlaps(game, screen, Panel);
        Assert.Equal($"{textSize} %", game.Object("Title_Canvas/Settings_Screen/Panel/Box/Row_TextSize/Switch").Get<Button>()!.Caption);
        // The key panel opens within the same screen, so the same path covers it. Two steps let it
        // appear before it is measured.
        settings.ShowBindings();
        game.Host.Run(2);
        AssertNothingOverlaps(game, screen, Panel);
    }
}
