/*
 * Checks how TextTokens replaces {kind:name} marks in a text with what the function defined for
 * that kind returns. One test settles which marks are filled and which stay as written; the other
 * shows that a filled text is kept until Changed is called.
 */
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.UI;

public sealed class TextTokensTests
{
    /// <summary>
    /// An unknown kind, a bare number and an unclosed brace pass through untouched, but {key:} has
    /// a known kind, so its empty name still reaches the function and gives [].
    /// </summary>
    [Theory]
    [InlineData("Press {key:fire}", "Press [fire]")]
    [InlineData("{key:a} / {key:b}（{pad:a}）", "[a] / [b]（<a>）")]
    [InlineData("{0} stays for the language table", "{0} stays for the language table")]
    [InlineData("{mood:calm} and {key:x}", "{mood:calm} and [x]")]
    [InlineData("a { b: c } d {key:y", "a { b: c } d {key:y")]
    [InlineData("{} {:} {key:}", "{} {:} []")]
    public void Tokens_of_known_kinds_are_filled_and_everything_else_is_drawn_as_written(string text, string drawn)
    {
        var tokens = new TextTokens();
        tokens.Define("key", n => $"[{n}]");
        tokens.Define("pad", n => $"<{n}>");
        Assert.Equal(drawn, tokens.Fill(text));
    }

    [Fact]
    public void A_filling_holds_until_what_it_depends_on_changes()
    {
        var tokens = new TextTokens();
        string bound = "Z";
        tokens.Define("key", _ => bound);
        Assert.Equal("ZOOM (Z)", tokens.Fill("ZOOM ({key:zoom})"));
        bound = "R";
        // Still Z although bound is now R: the same text gets its earlier result.
        Assert.Equal("ZOOM (Z)", tokens.Fill("ZOOM ({key:zoom})"));
        tokens.Changed();
        Assert.Equal("ZOOM (R)", tokens.Fill("ZOOM ({key:zoom})"));
    }
}
