using Ironfield.Engine.Services;

namespace Ironfield.Engine.Tests.Services;

public sealed class NativeBridgeTests
{
    [Fact]
    public void A_registered_static_method_answers_and_its_handle_is_released()
    {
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
        Assert.Throws<NativeBridgeException>(() =>
        {
            using var c = bridge.Open(className);
            c.CallStaticLong(method);
        });
        Assert.Equal(0, bridge.OpenHandles);
    }

    [Fact]
    public void The_memory_checker_reports_the_process_in_kilobytes()
    {
        using var runtime = new Ironfield.Engine.Core.Runtime();
        var bridge = NativeBridge.Of(runtime);
        using var checker = bridge.Open(MemoryChecker.ClassName);
        long kb = checker.CallStaticLong(MemoryChecker.UsedMemoryMethod);
        long bytes = Environment.WorkingSet;
        // A running .NET process holds megabytes; the figure is a thousandth of the bytes, give or take growth between reads.
        Assert.InRange(kb, bytes / 1024 / 2, bytes / 1024 * 2);
    }
}
