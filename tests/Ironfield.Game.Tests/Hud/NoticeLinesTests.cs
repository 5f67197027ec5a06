/*
 * Checks that NoticeLines.Wrap breaks at spaces where it can, splits longer words, counts wide
 * characters as two columns and ends a text cut at the line limit with an ellipsis.
 */
namespace Ironfield.Game.Tests.Hud;

public sealed class NoticeLinesTests
{
    [Theory]
    [InlineData("short", 10, new[] { "short" })]
    [InlineData("kept it as /a/b/c and started fresh", 14, new[] { "kept it as", "/a/b/c and", "started fresh" })]
    [InlineData("設定ファイルを読めません", 8, new[] { "設定ファ", "イルを読", "めません" })]
    [InlineData("one two three four five six", 4, new[] { "one", "two", "thre", "…" })]
    public void A_notice_breaks_into_lines_its_box_holds(string text, int width, string[] lines) =>
        Assert.Equal(lines, NoticeLines.Wrap(text, width, mostLines: 4));

    [Fact]
    public void No_line_is_wider_than_the_box_whatever_the_text()
    {
        // The 300 x's hold no space, so they must be split inside the word. The lower limit of 1
        // also rules out empty lines.
        var text = "Saved progress at /tmp/a-long-folder/prefs.db was damaged; 設定「masterVolume」は使えない値（3）なので外しました。 " + new string('x', 300);
        foreach (var line in NoticeLines.Wrap(text, 40, mostLines: 20))
            Assert.InRange(line.EnumerateRunes().Sum(r => r.Value > 0x2E80 ? 2 : 1), 1, 40);
    }
}
