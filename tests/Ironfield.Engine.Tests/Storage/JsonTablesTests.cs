/*
 * Pins down how JSON objects are parsed, written and read for integers. Parse must accept one
 * object and report everything else as a FormatException with a short, single-line message;
 * ReadInt works on the nodes taken from such an object.
 */
using System.Text.Json.Nodes;
using Ironfield.Engine.Storage;

namespace Ironfield.Engine.Tests.Storage;

public class JsonTablesTests
{
    [Fact]
    public void KeyOrderSurvivesAndNewKeysGoLast()
    {
        var table = JsonTables.Parse("""{ "S3:砂漠": 1, "S1:トレーニング": 0, "S2": "1" }""");
        table["S0"] = 1;

        string text = JsonTables.Write(table);

        Assert.Equal("""{"S3:砂漠":1,"S1:トレーニング":0,"S2":"1","S0":1}""", text);
        Assert.Equal(["S3:砂漠", "S1:トレーニング", "S2", "S0"], JsonTables.Parse(text).Select(p => p.Key));
    }

    [Theory]
    [InlineData("1", 1)]
    [InlineData("0", 0)]
    [InlineData("-3", -3)]
    [InlineData("\"1\"", 1)]
    [InlineData("2147483647", int.MaxValue)]
    public void ReadIntAcceptsIntegerNumbersAndStrings(string json, int expected)
    {
        // With $$, single braces are literal and {{json}} is replaced, giving for example
        // {"k":-3}.
        var table = JsonTables.Parse($$"""{"k":{{json}}}""");
        Assert.Equal(expected, JsonTables.ReadInt(table["k"]));
    }

    /// <summary>
    /// 1e0 equals one but is not written as an integer, and 2147483648 is one above int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("1.5")]
    [InlineData("1e0")]
    [InlineData("2147483648")]
    [InlineData("\"x\"")]
    [InlineData("\"\"")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("[1]")]
    public void ReadIntRejectsEverythingElse(string json)
    {
        var table = JsonTables.Parse($$"""{"k":{{json}}}""");
        Assert.Throws<FormatException>(() => JsonTables.ReadInt(table["k"]));
    }

    [Fact]
    public void ReadIntRejectsAMissingMember() =>
        Assert.Throws<FormatException>(() => JsonTables.ReadInt(JsonTables.Parse("{}")["absent"]));

    [Theory]
    [InlineData("")]
    [InlineData("[1]")]
    [InlineData("nope")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("\"{}\"")]
    [InlineData("""{"a":1,"a":2}""")]
    public void ParseRejectsAnythingButOneObject(string text)
    {
        var ex = Assert.Throws<FormatException>(() => JsonTables.Parse(text));
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void ParseErrorKeepsLongTextsShortAndOnOneLine()
    {
        // Valid JSON with the wrong root, over 2,000 characters and with 499 line breaks, so a
        // message quoting it whole would break both limits.
        string text = "[" + string.Join(",\n", Enumerable.Range(0, 500)) + "]";
        var ex = Assert.Throws<FormatException>(() => JsonTables.Parse(text));
        Assert.DoesNotContain('\n', ex.Message);
        Assert.True(ex.Message.Length < 100, ex.Message);
    }
}
