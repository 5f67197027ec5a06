/*
 * Holds the English translation to every Japanese text found, and checks how a language is chosen
 * and applied. Texts come from two places, the JSON content files and the string literals in two
 * compiled assemblies, and one regular expression picks out the Japanese ones. A new text
 * therefore fails the coverage test until English has an entry for it or, for a literal in code,
 * LogLines lists it. The other tests show that translation happens in Show, leaving labels and
 * saved data in Japanese, and in which order flag, system and English decide.
 */
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.Json;
using System.Text.RegularExpressions;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.UI;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Texts;

public partial class LanguageTests
{
    /// <summary>
    /// Covers Japanese punctuation, kana, the common ideographs and the full and half width forms.
    /// One such character is enough, so "S1:トレーニング" counts and "HP: 30" does not.
    /// </summary>
    [GeneratedRegex(@"[\u3000-\u30FF\u4E00-\u9FFF\uFF00-\uFFEF]")]
    private static partial Regex Japanese();

    /// <summary>Debug log lines in Japanese: the log keeps them as written and no player reads them on screen.</summary>
    private static readonly string[] LogLines = ["かー！", "反応：", "無反応：", "衝突したオブジェクト：", "RayがPlayerに当たった", "向き"];

    /// <summary>Every Japanese text of the content files: labels, captions, hints and the texts behaviours put on screen.</summary>
    private static IEnumerable<(string File, string Text)> ContentTexts()
    {
        var root = ContentLibrary.DefaultRoot();
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            // The path is taken relative to the root, so folders above the content cannot cause a
            // skip; any top-level file or folder whose name starts with "lang" is left out.
            if (Path.GetRelativePath(root, file).StartsWith("lang")) continue;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Strings hands the key down through arrays, so a list under "tag" is left out just as
            // a single value is.
            foreach (var text in Strings(doc.RootElement, ""))
                yield return (Path.GetRelativePath(root, file), text);
        }
    }

    // Object names and tags are identifiers, not texts; none is drawn.
    private static IEnumerable<string> Strings(JsonElement e, string key) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().SelectMany(p => Strings(p.Value, p.Name)),
        JsonValueKind.Array => e.EnumerateArray().SelectMany(i => Strings(i, key)),
        JsonValueKind.String when key is not ("name" or "tag") && Japanese().IsMatch(e.GetString()!) => [e.GetString()!],
        _ => [],
    };

    /// <summary>The Japanese literals of the game's and the engine's code, as compiled.</summary>
    private static IEnumerable<string> CodeTexts()
    {
        foreach (var assembly in new[] { typeof(GameLauncher).Assembly, typeof(TextTable).Assembly })
        {
            using var pe = new PEReader(File.OpenRead(assembly.Location));
            var metadata = pe.GetMetadataReader();
            // Offset 0 of the user string heap holds the empty entry, so the walk starts at 1; it
            // ends when the next handle is nil.
            for (var h = MetadataTokens.UserStringHandle(1); !h.IsNil; h = metadata.GetNextHandle(h))
            {
                var text = metadata.GetUserString(h);
                // LogLines is matched against the whole literal, so a longer text that merely
                // contains a log line is still reported.
                if (Japanese().IsMatch(text) && !LogLines.Contains(text)) yield return text;
            }
        }
    }

    private static TextTable English()
    {
        var texts = new TextTable(ContentLibrary.DefaultRoot(), GameLauncher.SourceLanguage);
        texts.Use("en");
        return texts;
    }

    [Fact]
    public void Every_text_a_player_reads_has_an_English_entry()
    {
        var english = English();
        var content = ContentTexts().ToList();
        var code = CodeTexts().ToList();
        // These two checks keep the test from passing on an empty scan, which would have nothing
        // missing.
        Assert.Contains(content, t => t.Text == "報酬まで {0} 秒");   // the scan reaches behaviours' fields
        Assert.Contains("S1:トレーニング", code);                      // and the code's literals

        // Gaps from both sources are gathered into one list with their origin, so a single failure
        // names them all; Distinct drops repeats within a file.
        var missing = content.Where(t => !english.Covers(t.Text)).Select(t => $"{t.File}: {t.Text}")
            .Concat(code.Where(t => !english.Covers(t)).Select(t => $"code: {t}")).Distinct().ToList();
        Assert.True(missing.Count == 0, "no English for:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void English_is_a_language_of_every_text_and_shown_only_when_drawn()
    {
        using var game = new GameHarness().WithSavedGame(s => s.SetString("Now_Stage_Info", "S2 敵の前哨基地を叩け！"));
        var texts = TextTable.Of(game.Runtime);
        var caption = game.Object("Canvas/Panel_1/StageLabel").Get<Label>()!;

        texts.Use("en");
        Assert.Equal("S2 Strike the enemy outpost!", texts.Show(caption.Text));
        // The entry is written with {0} in place of the number, so a text already filled in has to
        // be matched to it and the 5 carried over.
        Assert.Equal("Reward in 5 s", texts.Show("報酬まで 5 秒"));
        // Frames run with English active, so a translation written back to the label or the store
        // would show up in the next two checks.
        game.Host.Run(3);
        Assert.Equal("S2 敵の前哨基地を叩け！", caption.Text);
        Assert.Equal("S2 敵の前哨基地を叩け！", game.Store.GetString("Now_Stage_Info"));

        texts.Use("ja");
        Assert.Equal("S2 敵の前哨基地を叩け！", texts.Show(caption.Text));
        Assert.Equal("報酬まで 5 秒", texts.Show("報酬まで 5 秒"));
    }

    [Theory]
    [InlineData(null, "ja", "ja")]
    [InlineData(null, "de", "en")]
    [InlineData(null, "", "en")]
    [InlineData(null, "pt ja", "ja")]
    [InlineData("ja", "en", "ja")]
    [InlineData("en", "ja", "en")]
    public void The_flag_goes_before_the_system_which_goes_before_English(string? flag, string system, string shown)
    {
        // An empty system string must become an empty list, not one blank language. For "pt ja"
        // the unsupported pt is passed over and ja taken; "de" alone falls back to English.
        var texts = GameLauncher.ChooseTexts(new HostOptions { Language = flag }, system.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(shown, texts.Language);
    }
}
