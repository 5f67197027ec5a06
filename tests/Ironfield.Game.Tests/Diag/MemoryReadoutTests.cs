/*
 * Checks the text of the memory label against a bridge whose answer the test chooses, and that no
 * bridge handle stays open. Readout installs the bridge and turns diagnostics on before the main
 * scene starts, then runs some frames and returns the label. The invariant culture is set for each
 * case and the former one put back in Dispose, because the expected texts use a decimal point.
 */
using System.Globalization;
using Ironfield.Engine.Services;
using Ironfield.Game.Diag;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Diag;

public sealed class MemoryReadoutTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly GameHarness _game = new();

    public MemoryReadoutTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _game.Dispose();
    }

    private string Readout(NativeBridge bridge, int frames = 1)
    {
        _game.Runtime.SetService(bridge);
        Diagnostics.Of(_game.Runtime).Shown = true;
        _game.StartMain();
        _game.Host.Run(frames);
        return _game.Label("Diagnostics/Memory_Canvas/MemoryText");
    }

    private static NativeBridge Reporting(long kb) =>
        new NativeBridge().Register(MemoryChecker.ClassName, MemoryChecker.UsedMemoryMethod, () => kb);

    /// <summary>
    /// Megabytes are kilobytes / 1024: 123456 / 1024 = 120.5625. Past seven digits the value is
    /// rounded, so 123456789 turns to exponent form and 120563.27 to 120563.3.
    /// </summary>
    [Theory]
    [InlineData(123456L, "123456KB  120.5625MB")]
    [InlineData(2048L, "2048KB  2MB")]
    [InlineData(0L, "0KB  0MB")]
    [InlineData(1536L, "1536KB  1.5MB")]
    [InlineData(123456789L, "1.234568E+08KB  120563.3MB")]
    public void The_label_shows_kilobytes_and_megabytes_in_seven_digits(long kb, string label)
    {
        var bridge = Reporting(kb);
        Assert.Equal(label, Readout(bridge));
        Assert.Equal(0, bridge.OpenHandles);
    }

    /// <summary>
    /// The first case has the right method under another class, the second the right class with
    /// another method.
    /// </summary>
    [Theory]
    [InlineData("jp.elsewhere.Nothing", MemoryChecker.UsedMemoryMethod)]
    [InlineData(MemoryChecker.ClassName, "getSomethingElse")]
    public void Without_the_plug_in_the_label_stays_as_it_was_and_no_handle_is_left_open(string className, string method)
    {
        var bridge = new NativeBridge().Register(className, method, () => 1);
        Assert.Equal("", Readout(bridge, frames: 5));
        Assert.Equal(0, bridge.OpenHandles);
    }

    [Fact]
    public void The_figure_is_asked_for_afresh_every_frame()
    {
        // The lambda captures this variable itself, so the later assignment changes the bridge's
        // next answer.
        long kb = 1024;
        var bridge = new NativeBridge().Register(MemoryChecker.ClassName, MemoryChecker.UsedMemoryMethod, () => kb);
        Assert.Equal("1024KB  1MB", Readout(bridge));
        kb = 3072;
        _game.Host.Step();
        Assert.Equal("3072KB  3MB", _game.Label("Diagnostics/Memory_Canvas/MemoryText"));
    }
}
