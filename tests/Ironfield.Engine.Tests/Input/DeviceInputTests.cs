/*
 * Checks how raw stick values and held keys become axis values. DeadZone is tested as a pure
 * function, while the axis tests feed a fresh InputState through Press and SetDeviceAxis and read
 * the result back with Axis.
 */
using Ironfield.Engine.Input;

namespace Ironfield.Engine.Tests.Input;

/// <summary>
/// The expected values fit (|raw| - 0.2) / 0.8 with the sign put back: 0.6 gives 0.4 / 0.8 = 0.5.
/// Starting from zero at the edge avoids a jump, and -1.2 is held to -1.
/// </summary>
public class DeviceInputTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-0.6f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1.2f, -1f)]
    public void A_stick_reads_zero_inside_its_dead_zone_and_rises_smoothly_past_it(float raw, float expected) =>
        Assert.Equal(expected, DeviceInput.DeadZone(raw), 4);

    /// <summary>
    /// Opposite keys cancel even across the two sets, as D with Left does, and two keys for one
    /// direction still give 1, not 2.
    /// </summary>
    public static TheoryData<Key[], float, float> Held => new()
    {
        { [], 0f, 0f },
        { [Key.W], 1f, 0f },
        { [Key.Up], 1f, 0f },
        { [Key.S, Key.A], -1f, -1f },
        { [Key.Down, Key.Right], -1f, 1f },
        { [Key.W, Key.S, Key.D, Key.Left], 0f, 0f },
        { [Key.W, Key.Up], 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Held))]
    public void The_axes_follow_the_letter_and_arrow_keys(Key[] keys, float vertical, float horizontal)
    {
        var input = new InputState();
        foreach (var k in keys) input.Press(k);
        Assert.Equal(vertical, input.Axis("Vertical"));
        Assert.Equal(horizontal, input.Axis("Horizontal"));
    }

    [Fact]
    public void A_stick_pushed_further_than_the_keys_wins_the_axis()
    {
        var input = new InputState();
        input.SetDeviceAxis("Vertical", -0.4f);
        Assert.Equal(-0.4f, input.Axis("Vertical"));
        input.Press(Key.W);
        // The value of larger size is taken whole. Adding the two would give 0.6 here.
        Assert.Equal(1f, input.Axis("Vertical"));
    }
}
