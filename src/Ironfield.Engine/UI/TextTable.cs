using System.Text;
using System.Text.RegularExpressions;
using Ironfield.Engine.Core;
using Ironfield.Engine.Scenes;

namespace Ironfield.Engine.UI;

/// <summary>
/// The language texts are shown in. Content and code write their texts in one source language; a file
/// "lang/CODE.json" in the content folder turns them into another when they are drawn, so what labels hold,
/// what is stored and what is logged never change with the language. A file has "texts" (a whole text and
/// its translation) and "patterns" (a text with "{0}", "{1}" ... standing for any run of characters, which
/// the translation repeats), for texts put together at run time.
/// </summary>
public sealed class TextTable
{
    private const string Folder = "lang";

    private readonly string _root;
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly List<(string Source, Regex Match, string Shown)> _patterns = new();
    private readonly Dictionary<string, string> _shown = new(StringComparer.Ordinal);

    /// <param name="contentRoot">The content folder.</param>
    /// <param name="source">The language the texts are written in; it needs no file.</param>
    public TextTable(string contentRoot, string source)
    {
        _root = contentRoot;
        Source = source;
        Language = source;
        var folder = Path.Combine(contentRoot, Folder);
        var files = Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!)
            : [];
        if (source.Length > 0) files = files.Append(source);
        Languages = files.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>The runtime's table; a runtime that was given none shows every text as written.</summary>
    public static TextTable Of(Runtime runtime)
    {
        if (runtime.GetService<TextTable>() is { } table) return table;
        table = new TextTable(runtime.Content.Root, source: "");
        runtime.SetService(table);
        return table;
    }

    public string Source { get; }
    public string Language { get; private set; }

    /// <summary>The source language and every language with a file, by code.</summary>
    public IReadOnlyList<string> Languages { get; }

    /// <summary>The first of <paramref name="preferred"/> that the table has, otherwise <paramref name="fallback"/>.</summary>
    public string Pick(IEnumerable<string> preferred, string fallback) =>
        preferred.FirstOrDefault(p => Languages.Contains(p, StringComparer.Ordinal)) ?? fallback;

    /// <summary>
    /// Shows texts in <paramref name="language"/> from the next drawing on. An unknown code is an
    /// <see cref="ArgumentException"/>; a damaged file a <see cref="SceneFormatException"/>, and the table
    /// then stays as it was.
    /// </summary>
    public void Use(string language)
    {
        if (!Languages.Contains(language, StringComparer.Ordinal))
            throw new ArgumentException($"no language \"{language}\" (known: {string.Join(", ", Languages)})", nameof(language));
        var path = Path.Combine(_root, Folder, language + ".json");
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var patterns = new List<(string, Regex, string)>();
        if (File.Exists(path)) Read(path, texts, patterns);
        else if (language != Source) throw new SceneFormatException(NameOf(path), 1, "", "the file is gone");

        _texts.Clear();
        foreach (var (k, v) in texts) _texts[k] = v;
        _patterns.Clear();
        _patterns.AddRange(patterns);
        _shown.Clear();
        Language = language;
    }

    /// <summary>The text as the player reads it in the current language: translated if the table knows it, else as written.</summary>
    public string Show(string text)
    {
        if (text.Length == 0 || (_texts.Count == 0 && _patterns.Count == 0)) return text;
        if (_shown.TryGetValue(text, out var known)) return known;
        if (!_texts.TryGetValue(text, out var shown))
        {
            shown = text;
            foreach (var (_, match, into) in _patterns)
            {
                var m = match.Match(text);
                if (!m.Success) continue;
                shown = Fill(into, m);
                break;
            }
        }
        // Labels that count (a timer, a score) would otherwise grow this without end.
        if (_shown.Count > 4096) _shown.Clear();
        _shown[text] = shown;
        return shown;
    }

    /// <summary>Whether the current language has an entry for <paramref name="text"/>: the text itself, a pattern written so, or a pattern it fits.</summary>
    public bool Covers(string text) =>
        _texts.ContainsKey(text) || _patterns.Any(p => p.Source == text || p.Match.IsMatch(text));

    private string NameOf(string path) => Path.GetRelativePath(Path.GetDirectoryName(Path.GetFullPath(_root))!, path).Replace('\\', '/');

    private void Read(string path, Dictionary<string, string> texts, List<(string, Regex, string)> patterns)
    {
        var file = NameOf(path);
        var doc = DataNode.Parse(file, File.ReadAllBytes(path));
        if (doc.Kind != DataKind.Object) throw new SceneFormatException(file, doc.Line, "", "expected an object with \"texts\" and \"patterns\"");
        foreach (var (key, section) in doc.Members)
        {
            if (key is not ("texts" or "patterns")) throw new SceneFormatException(file, section.Line, "", $"unknown member \"{key}\"");
            if (section.Kind != DataKind.Object) throw new SceneFormatException(file, section.Line, key, "expected an object of text to translation");
            foreach (var (source, shown) in section.Members)
            {
                if (shown.Kind != DataKind.String) throw new SceneFormatException(file, shown.Line, key, $"the translation of \"{source}\" is not a text");
                // The reader refuses a text given twice in one section.
                if (key == "texts")
                {
                    texts[source] = shown.Text!;
                    continue;
                }
                patterns.Add((source, Compile(source, shown.Text!, file, shown.Line), shown.Text!));
            }
        }
    }

    private static readonly Regex Slot = new(@"\{(\d)\}", RegexOptions.CultureInvariant);

    private static Regex Compile(string source, string shown, string file, int line)
    {
        var pattern = new StringBuilder("^");
        var slots = new HashSet<string>();
        int at = 0;
        foreach (Match slot in Slot.Matches(source))
        {
            var n = slot.Groups[1].Value;
            if (!slots.Add(n)) throw new SceneFormatException(file, line, "patterns", $"\"{source}\" uses {{{n}}} twice");
            pattern.Append(Regex.Escape(source[at..slot.Index])).Append($"(?<s{n}>.+?)");
            at = slot.Index + slot.Length;
        }
        if (at == 0) throw new SceneFormatException(file, line, "patterns", $"\"{source}\" has no {{0}}: put it under \"texts\"");
        if (Slot.Matches(shown).FirstOrDefault(m => !slots.Contains(m.Groups[1].Value)) is { } stray)
            throw new SceneFormatException(file, line, "patterns", $"the translation of \"{source}\" uses {stray.Value}, which the text lacks");
        pattern.Append(Regex.Escape(source[at..])).Append('$');
        return new Regex(pattern.ToString(), RegexOptions.CultureInvariant | RegexOptions.Singleline);
    }

    private static string Fill(string into, Match m) => Slot.Replace(into, slot => m.Groups["s" + slot.Groups[1].Value].Value);
}
