using Ironfield.Engine.Scenes;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Launch;

/// <summary>Which of the content's languages a run shows its texts in.</summary>
internal static class Languages
{
    /// <summary>
    /// The table and the language of --lang, else the first of <paramref name="wanted"/> (by default the
    /// system's) that the content has, else English; the language file is not read yet. A --lang the content
    /// has no texts for is a bad flag.
    /// </summary>
    public static (TextTable Table, string Language) Pick(string? asked, string contentRoot, IEnumerable<string>? wanted = null)
    {
        var texts = new TextTable(contentRoot, GameLauncher.SourceLanguage);
        if (asked is not null && !texts.Languages.Contains(asked))
            throw new FormatException($"--lang expects {string.Join(" or ", texts.Languages)}, not \"{asked}\"");
        return (texts, asked ?? texts.Pick(wanted ?? SystemLanguage.Preferred(), GameLauncher.DefaultLanguage));
    }

    /// <summary>The texts of <see cref="Pick"/>, read; null, with the file's line on stderr, when the language file is damaged.</summary>
    public static TextTable? Read(string? asked, string contentRoot, TextWriter stderr)
    {
        var (texts, language) = Pick(asked, contentRoot);
        try { texts.Use(language); }
        catch (SceneFormatException e)
        {
            stderr.WriteLine($"ironfield: {e.Message}");
            return null;
        }
        return texts;
    }
}
