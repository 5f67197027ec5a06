/*
 * Checks how displayed texts are translated from JSON language files and how the starting language
 * is chosen. The helper Table writes the files into a test content folder and opens a TextTable
 * whose source language is ja. Use then reads and selects a language, after which Show and Covers
 * answer from its whole texts and its patterns with slots. The last tests turn locale variables
 * into an ordered list of wanted languages, and Pick matches such a list against the languages the
 * table has.
 */
using Ironfield.Engine.Scenes;
using Ironfield.Engine.Tests.Support;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.UI;

public sealed class TextTableTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a language file written by
    /// one case is tied to that case's own content, which Dispose releases.
    /// </summary>
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The files are written before the table is opened on the folder. German exists only when a
    /// test passes it, and ja gets no file because the source texts are their own translation.
    /// </summary>
    private TextTable Table(string en, string? de = null)
    {
        var folder = Path.Combine(_content.Root, "lang");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "en.json"), en);
        if (de is not null) File.WriteAllText(Path.Combine(folder, "de.json"), de);
        return new TextTable(_content.Root, "ja");
    }

    /// <summary>
    /// The second pattern swaps its slots: for "戦車 対 要塞", {0} is 戦車 and {1} is 要塞, and the English
    /// puts {1} first.
    /// </summary>
    private const string English = """
        {
          "texts": { "閉じる": "Close", "出撃": "Deploy" },
          "patterns": {
            "報酬まで {0} 秒": "Reward in {0} s",
            "{0} 対 {1}": "{1} against {0}"
          }
        }
        """;

    [Theory]
    [InlineData("閉じる", "Close")]
    [InlineData("報酬まで 5 秒", "Reward in 5 s")]
    [InlineData("報酬まで 12 秒", "Reward in 12 s")]
    [InlineData("戦車 対 要塞", "要塞 against 戦車")]   // slots may change places
    [InlineData("報酬まで  秒", "報酬まで  秒")]          // a slot stands for at least one character
    [InlineData("閉じる ", "閉じる ")]                   // whole texts only, blanks included
    [InlineData("TARGET: 13", "TARGET: 13")]             // what the table does not know is shown as written
    [InlineData("", "")]
    public void English_shows_whole_texts_and_composed_ones_and_leaves_the_rest(string written, string shown)
    {
        var table = Table(English);
        table.Use("en");
        Assert.Equal(shown, table.Show(written));
    }

    [Fact]
    public void The_language_changes_at_once_and_back_and_the_source_needs_no_file()
    {
        var table = Table(English, """{ "texts": { "閉じる": "Schließen" } }""");
        // The list is sorted and holds the source language although no ja.json was written.
        Assert.Equal(["de", "en", "ja"], table.Languages);
        Assert.Equal("ja", table.Language);
        Assert.Equal("閉じる", table.Show("閉じる"));

        table.Use("en");
        Assert.Equal("Close", table.Show("閉じる"));
        table.Use("de");
        Assert.Equal("Schließen", table.Show("閉じる"));
        // The German file lacks this text, while the English one read earlier has it as "Deploy".
        // Getting the source text back shows that entries do not carry over between languages.
        Assert.Equal("出撃", table.Show("出撃"));
        table.Use("ja");
        Assert.Equal(("ja", "閉じる", "報酬まで 5 秒"), (table.Language, table.Show("閉じる"), table.Show("報酬まで 5 秒")));

        var unknown = Assert.Throws<ArgumentException>(() => table.Use("fr"));
        Assert.Contains("no language \"fr\" (known: de, en, ja)", unknown.Message);
        // A refused name leaves the language in use as it was.
        Assert.Equal("ja", table.Language);
    }

    [Fact]
    public void Covers_tells_which_texts_have_an_entry()
    {
        var table = Table(English);
        table.Use("en");
        Assert.True(table.Covers("閉じる"));
        // Both the unfilled format and a filled form of it count as covered, so a check can be run
        // on the formats in code as well as on finished texts.
        Assert.True(table.Covers("報酬まで {0} 秒"));   // the format a behaviour fills in
        Assert.True(table.Covers("報酬まで 3 秒"));
        Assert.False(table.Covers("未開放"));
    }

    [Theory]
    [InlineData("""{ "texts": { "a": "A", "a": "B" } }""", "content/lang/en.json:1: \"a\" is given twice")]
    [InlineData("{ \"texts\": {\n \"a\": 3 } }", "content/lang/en.json:2: texts: the translation of \"a\" is not a text")]
    [InlineData("""{ "patterns": { "a": "A" } }""", "content/lang/en.json:1: patterns: \"a\" has no {0}: put it under \"texts\"")]
    [InlineData("""{ "patterns": { "{0}{0}": "A" } }""", "content/lang/en.json:1: patterns: \"{0}{0}\" uses {0} twice")]
    [InlineData("""{ "patterns": { "{0} 秒": "{1} s" } }""", "content/lang/en.json:1: patterns: the translation of \"{0} 秒\" uses {1}, which the text lacks")]
    [InlineData("""{ "text": {} }""", "content/lang/en.json:1: unknown member \"text\"")]
    [InlineData("""[ "a" ]""", "content/lang/en.json:1: expected an object with \"texts\" and \"patterns\"")]
    [InlineData("{ \"texts\": {\n \"a\": \"A\",, } }", "content/lang/en.json:2:")]
    public void A_damaged_file_is_refused_with_its_line_and_the_table_stays_as_it_was(string file, string message)
    {
        // Opening the table on a damaged file does not throw; the file's content is judged in Use,
        // so one bad language does not block the others.
        var table = Table(file);
        var e = Assert.Throws<SceneFormatException>(() => table.Use("en"));
        Assert.StartsWith(message, e.Message);
        Assert.Equal("ja", table.Language);
        // Most rows mention "a", so a half-applied file could show up here as a changed text.
        Assert.Equal("a", table.Show("a"));
    }

    [Theory]
    [InlineData("ja", "", "ja_JP.UTF-8", "", "ja")]
    [InlineData("", "", "ja_JP.UTF-8", "", "ja")]
    [InlineData("", "", "en_GB.UTF-8", "", "en")]
    [InlineData("", "ja_JP.UTF-8", "en_US.UTF-8", "", "ja")]       // LC_MESSAGES goes before LANG
    [InlineData("de_DE.UTF-8", "ja_JP.UTF-8", "en_US.UTF-8", "", "de")] // LC_ALL before both
    [InlineData("", "", "C.UTF-8", "ja", "")]                       // a C locale asks for nothing, LANGUAGE aside
    [InlineData("", "", "POSIX", "", "")]
    [InlineData("", "", "", "", "")]
    [InlineData("", "", "fr_FR.UTF-8", "pt_BR:ja", "pt ja fr")]     // LANGUAGE is a list, most wanted first
    [InlineData("", "", "sr_RS@latin", "", "sr")]
    public void The_locale_variables_name_the_wanted_languages(string all, string messages, string lang, string language, string wanted)
    {
        // Stands in for the process environment, so the cases do not depend on the machine's own
        // locale. Names outside the four read as unset.
        string? Env(string name) => name switch
        {
            "LC_ALL" => all,
            "LC_MESSAGES" => messages,
            "LANG" => lang,
            "LANGUAGE" => language,
            _ => null,
        };
        // Joining with blanks lets an empty string stand for an empty list. In the row with
        // "pt_BR:ja" and "fr_FR.UTF-8", region and encoding are cut off and the list goes before
        // the locale, giving "pt ja fr".
        Assert.Equal(wanted, string.Join(' ', SystemLanguage.FromLocale(Env)));
    }

    [Fact]
    public void The_first_wanted_language_the_table_has_wins_and_otherwise_the_fallback()
    {
        var table = Table(English);
        // The order of the wanted list decides: pt is not in the table, and ja comes before en.
        // The source language counts as present even without a file.
        Assert.Equal("ja", table.Pick(["pt", "ja", "en"], "en"));
        Assert.Equal("en", table.Pick(["pt"], "en"));
        Assert.Equal("en", table.Pick([], "en"));
    }
}
