/*
 * Parses short input scripts and plays them into an InputState frame by frame, or checks that a
 * bad line is refused. Apply must come before the state is read, and EndFrame closes each frame
 * after the reading.
 */
using Ironfield.Engine.Input;

namespace Ironfield.Engine.Tests.Input;

public class InputScriptTests
{
    [Fact]
    public void A_gamepad_button_is_held_from_its_down_line_to_its_up_line()
    {
        // The line for frame 4 stands before the one for frame 3, so events must go by their frame
        // number and not by their place in the text.
        var script = InputScript.Parse("test", ["2 pad-down south", "4 pad-up south", "3 pad-down right-trigger"]);
        var input = new InputState();
        var held = new List<(bool South, bool Trigger)>();
        for (int frame = 1; frame <= 5; frame++)
        {
            script.Apply(input, frame);
            held.Add((input.IsPadHeld(PadButton.South), input.IsPadHeld(PadButton.RightTrigger)));
            input.EndFrame();
        }
        // South is held in frames 2 and 3 and already up in frame 4. The trigger has no up line,
        // so it stays held to the end.
        Assert.Equal([(false, false), (true, false), (true, true), (false, true), (false, true)], held);
    }

    [Theory]
    [InlineData("3 pad-down trigger", "unknown gamepad button")]
    [InlineData("3 pad-down 2", "unknown gamepad button")]
    [InlineData("3 pad-up", "unknown event")]
    [InlineData("3 press spacebar", "unknown key")]
    public void A_line_that_names_nothing_it_knows_is_refused_with_its_line_number(string line, string why)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("run.txt", ["# comment", line]));
        Assert.StartsWith($"run.txt:2: {why}", e.Message);
    }
}
