/*
 * Exercises a registry of static methods addressed by class and method name, and the count of
 * handles opened on it. Tests register a delegate, open the class, call through the handle and
 * check that disposing it brings the count back to zero, also after a failure.
 */
using Ironfield.Engine.Services;

namespace Ironfield.Engine.Tests.Services;

public sealed class NativeBridgeTests
{
    [Fact]
    public void A_registered_static_method_answers_and_its_handle_is_released()
    {
        // 1L << 40 does not fit in an int, so a result narrowed to 32 bits would fail the
        // comparison.
        var bridge = new NativeBridge().Register("jp.test.Clock", "ticks", () => 1L << 40);
        using (var clock = bridge.Open("jp.test.Clock"))
        {
            Assert.Equal(1, bridge.OpenHandles);
            Assert.Equal(1L << 40, clock.CallStaticLong("ticks"));
        }
        Assert.Equal(0, bridge.OpenHandles);
    }

    [Theory]
    [InlineData("jp.test.Missing", "ticks")]
    [InlineData("jp.test.Clock", "missing")]
    public void An_unknown_class_or_method_fails_and_leaves_no_handle_open(string className, string method)
    {
        var bridge = new NativeBridge().Register("jp.test.Clock", "ticks", () => 1);
        // A missing class throws in Open, before there is a handle to dispose; a missing method
        // throws in the call, and the using releases the handle.
        Assert.Throws<NativeBridgeException>(() =>
        {
            using var c = bridge.Open(className);
            c.CallStaticLong(method);
        });
        Assert.Equal(0, bridge.OpenHandles);
    }

    [Fact]
    public void A_runtime_has_one_bridge_that_knows_only_what_was_registered_on_it()
    {
        using var runtime = new Ironfield.Engine.Core.Runtime();
        var bridge = NativeBridge.Of(runtime);
        Assert.Same(bridge, NativeBridge.Of(runtime));
        Assert.Throws<NativeBridgeException>(() => bridge.Open("jp.test.Clock"));
        bridge.Register("jp.test.Clock", "ticks", () => 5);
        using var clock = NativeBridge.Of(runtime).Open("jp.test.Clock");
        Assert.Equal(5, clock.CallStaticLong("ticks"));
    }
}
