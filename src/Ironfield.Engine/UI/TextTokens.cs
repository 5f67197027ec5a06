using System.Text;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>
/// Words in a drawn text that the program fills in as it draws: "{kind:name}", such as the key an action is
/// bound to, so a text written once in the content says what holds now. A kind nobody defined, or a brace
/// that opens no token, is drawn as written. Fillings are kept until <see cref="Changed"/> is called.
/// </summary>
public sealed class TextTokens
{
    private readonly Dictionary<string, Func<string, string>> _kinds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _filled = new(StringComparer.Ordinal);

    public static TextTokens Of(Runtime runtime)
    {
        if (runtime.GetService<TextTokens>() is { } tokens) return tokens;
        tokens = new TextTokens();
        runtime.SetService(tokens);
        return tokens;
    }

    /// <summary>Fills "{<paramref name="kind"/>:name}" with what <paramref name="fill"/> gives for the name.</summary>
    public void Define(string kind, Func<string, string> fill)
    {
        _kinds[kind] = fill;
        Changed();
    }

    /// <summary>What the fillings depend on has changed (a key bound anew): every text is filled again.</summary>
    public void Changed() => _filled.Clear();

    /// <summary>The text with its tokens filled in.</summary>
    public string Fill(string text)
    {
        if (text.IndexOf('{') < 0 || _kinds.Count == 0) return text;
        if (_filled.TryGetValue(text, out var known)) return known;
        var into = new StringBuilder(text.Length);
        int at = 0;
        while (at < text.Length)
        {
            int open = text.IndexOf('{', at);
            int colon = open < 0 ? -1 : text.IndexOf(':', open);
            int close = colon < 0 ? -1 : text.IndexOf('}', colon);
            if (close < 0 || !_kinds.TryGetValue(text[(open + 1)..colon], out var fill))
            {
                int upTo = open < 0 ? text.Length : open + 1;
                into.Append(text, at, upTo - at);
                at = upTo;
                continue;
            }
            into.Append(text, at, open - at).Append(fill(text[(colon + 1)..close]));
            at = close + 1;
        }
        var filled = into.ToString();
        if (_filled.Count > 1024) _filled.Clear();
        _filled[text] = filled;
        return filled;
    }
}
