/*
 * Hands ReplayFile.Parse a few lines of JSON written out here, in place of a recorded file, and
 * checks either the frames that come back or the message of the FormatException. The shared
 * constants form a sound recording: one start line, then frames in order. Each refusal row alters
 * a single line of it, so the message can only be about that line. The name given to Parse, "x",
 * opens the message, followed by the line's number counted from 1.
 */
using Ironfield.Engine.Replays;

namespace Ironfield.Engine.Tests.Replays;

/// <summary>A replay is anyone's to write: what it carries is checked before any of it reaches a world.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// The rows of Crafted are made from this text with Replace, which changes nothing when it
    /// finds no match. Respell or respace a value here and its row hands over a sound line, so the
    /// expected exception is not thrown.
    /// </summary>
    private const string Start = """{"replay":1,"seed":5,"scene":"Main","width":1280,"height":720,"store":[{"key":"Reg","type":"Int","value":"1"}]}""";
    private const string Frame1 = """{"f":1,"dt":0.016}""";
    private const string Frame2 = """{"f":2,"dt":0.016}""";

    /// <summary>
    /// Each row holds the start line, the first frame and the whole message expected. A fault in
    /// the start line is reported at x:1, one in the frame at x:2.
    /// </summary>
    public static TheoryData<string, string, string> Crafted => new()
    {
        { Start.Replace("\"seed\":5", "\"seed\":null"), Frame1, "x:1: seed holds a value no replay has there" },
        { Start.Replace("\"seed\":5", "\"seed\":\"abc\""), Frame1, "x:1: seed holds a value no replay has there" },
        { Start.Replace("\"seed\":5", "\"seed\":99999999999"), Frame1, "x:1: seed holds a value no replay has there" },
        { Start.Replace("\"width\":1280", "\"width\":1.5"), Frame1, "x:1: width holds a value no replay has there" },
        { Start.Replace("\"width\":1280", "\"width\":0"), Frame1, "x:1: a screen of 0x720 is no screen" },
        { Start.Replace("\"scene\":\"Main\"", "\"scene\":null"), Frame1, "x:1: names no scene" },
        { Start.Replace("\"value\":\"1\"", "\"value\":\"abc\""), Frame1, "x:1: stored value Reg is not a whole number: \"abc\"" },
        { Start.Replace("\"key\":\"Reg\"", "\"key\":null"), Frame1, "x:1: store holds an entry without a key, a type or a value" },
        { Start.Replace("\"type\":\"Int\"", "\"type\":\"Json\""), Frame1, "x:1: store[0].type holds a value no replay has there" },
        { Start, """{"f":1,"dt":-1}""", "x:2: frame time -1 is no frame time" },
        { Start, """{"f":1,"dt":0.016,"input":{"held":["W",null]}}""", "x:2: input.held[1] holds a value no replay has there" },
        { Start, """{"f":1,"dt":0.016,"input":{"held":[99999]}}""", "x:2: input names a key, button or orientation the game does not have" },
        { Start, """{"f":1,"dt":0.016,"screen":[100,0]}""", "x:2: a screen of 100x0 is no screen" },
        { Start, """{"f":1,"dt":0.016,"scale":40}""", "x:2: a display scale of 40 is no display's" },
        { Start, """{"f":1,"dt":0.016,"controls":[["Canvas/Fire",null]]}""", "x:2: controls hold an entry that is not [path, action]" },
        { Start, """{"f":1,"dt":0.016,"input":{"pointerX":1e39}}""", "x:2: input has a pointer off any screen" },
        { "[1]", Frame1, "x:1: not a replay line" },
    };

    [Theory]
    [MemberData(nameof(Crafted))]
    public void A_value_no_session_writes_is_refused_in_one_line_naming_the_line(string start, string frame, string says)
    {
        // Frame2 comes after the crafted frame so that the bad line is not the last, where a
        // broken line may pass for one cut short.
        var e = Assert.Throws<FormatException>(() => ReplayFile.Parse("x", [start, frame, Frame2]));
        Assert.Equal(says, e.Message);
    }

    [Fact]
    public void Axes_are_clamped_to_what_a_stick_gives()
    {
        // 3e38 still fits a float (the largest is about 3.4e38), so it is read as a number and
        // clamped to 1, as -2 is to -1.
        var file = ReplayFile.Parse("x", [Start, """{"f":1,"dt":0.016,"input":{"axes":{"Vertical":3e38,"Horizontal":-2}}}"""]);
        var axes = file.Frames[0].Input!.Axes!;
        Assert.Equal(1f, axes["Vertical"]);
        Assert.Equal(-1f, axes["Horizontal"]);
    }

    [Theory]
    [InlineData("""{"f":3,"dt":0.01""")]                        // half a frame line
    [InlineData("""{"end":2,"hash":"ab","store":"","objects":[["Ma""")] // half the end line
    public void A_last_line_cut_short_ends_the_recording_before_it(string cut)
    {
        // The cut text is the fourth line: both whole frames before it are kept, and End stays
        // null even when the cut line was the end line.
        var file = ReplayFile.Parse("x", [Start, Frame1, Frame2, cut]);
        Assert.Equal(2, file.Frames.Count);
        Assert.Null(file.End);
        // Only the last line can have been cut by the session's end; one in the middle is damage.
        Assert.Throws<FormatException>(() => ReplayFile.Parse("x", [Start, Frame1, cut, Frame2]));
    }
}
