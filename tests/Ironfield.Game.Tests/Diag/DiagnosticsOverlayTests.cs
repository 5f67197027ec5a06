using Ironfield.Engine.Hosting;
using Ironfield.Engine.Services;
using Ironfield.Game.Diag;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Diag;

public sealed class DiagnosticsOverlayTests : IDisposable
{
    private static readonly string[] Parts = ["Diagnostics/Frame_Canvas", "Diagnostics/Memory_Canvas", "Diagnostics/Car"];

    private readonly GameHarness _game = new();
    private int _asked;

    /// <summary>
    /// Each reading raises the counter and so returns 1024 bytes more than the last. The test class
    /// is built anew for each test, so the count starts at zero.
    /// </summary>
    public DiagnosticsOverlayTests() =>
        _game.Runtime.SetService(new NativeBridge().Register(MemoryChecker.ClassName, MemoryChecker.UsedMemoryMethod, () => ++_asked * 1024L));

    public void Dispose() => _game.Dispose();

    private bool[] Showing() => Parts.Select(p => _game.Object(p).ActiveSelf).ToArray();

    private string FrameText => _game.Label("Diagnostics/Frame_Canvas/Readout/FrameText");

    [Fact]
    public void Hidden_at_first_F3_shows_the_read_outs_and_the_car_even_while_paused_and_F3_hides_them_again()
    {
        // The stretches of 8, 60, 42 and 10 steps stop between the presses: before frame 10, well
        // past it, after Esc and the second F3, and after the third.
        _game.Script("10 press f3", "100 press escape", "110 press f3", "120 press f3").StartMain();
        _game.Host.Run(8);
        Assert.Equal([false, false, false], Showing());
        // Hidden, nothing of it runs: no memory asked for, no car heard.
        Assert.Equal(0, _asked);
        Assert.DoesNotContain("かー！", _game.Log);

        _game.Host.Run(60);
        Assert.Equal([true, true, true], Showing());
        // Some 58 frames have passed since F3 at frame 10, so more than 50 readings means about
        // one a frame.
        Assert.True(_asked > 50);
        Assert.Contains("かー！", _game.Log);
        Assert.Equal("60 fps  16.7 ms (longest 16.7 ms)", FrameText);

        _game.Host.Run(42);
        Assert.True(_game.Object("Pause_Canvas/Frame").ActiveSelf, "Esc paused");
        Assert.Equal([false, false, false], Showing());
        _game.Host.Run(10);
        Assert.Equal([true, true, true], Showing());
        Assert.True(Diagnostics.Of(_game.Runtime).Shown);
    }

    [Fact]
    public void The_switch_that_a_setting_turns_is_followed_from_the_first_frame_and_during_play()
    {
        Diagnostics.Of(_game.Runtime).Shown = true;
        _game.StartMain();
        // No step is taken after StartMain, so the parts must already be active when it returns.
        Assert.Equal([true, true, true], Showing());
        Diagnostics.Of(_game.Runtime).Shown = false;
        _game.Host.Step();
        Assert.Equal([false, false, false], Showing());
    }

    [Fact]
    public void Frames_too_long_for_physics_to_keep_up_show_as_running_slowly()
    {
        Diagnostics.Of(_game.Runtime).Shown = true;
        _game.StartMain();
        // A second host drives the same runtime with frames of 0.1 s, six times the usual 1/60 s;
        // ten of them make one second.
        var slow = new HeadlessHost(_game.Runtime, 0.1f);
        slow.Run(10);
        Assert.True(_game.Runtime.Physics.RunningSlowly);
        Assert.Equal("10 fps  100.0 ms (longest 100.0 ms)  running slowly", FrameText);
    }
}
