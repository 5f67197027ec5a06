using Ironfield.Engine.Core;
using Ironfield.Engine.Input;

namespace Ironfield.Engine.Hosting;

/// <summary>Runs frames without a window or audio, at a fixed frame time: for tests and scripted checks.</summary>
public sealed class HeadlessHost : FrameHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(Runtime runtime, float frameTime = DefaultFrameTime, InputScript? script = null)
        : base(runtime, script, frameTime) { }

    public float FrameTime
    {
        get => FixedFrameTime!.Value;
        set => FixedFrameTime = value;
    }

    /// <summary>One frame: scripted input for it, then the frame loop.</summary>
    public void Step() => RunFrame(null);

    public override bool NextFrame() => RunFrame(null);

    /// <summary>Steps <paramref name="frames"/> frames, or fewer if the game asks to quit.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++) Step();
    }

    /// <summary>Frames until the frame limit, the replay's end or the game's own quit.</summary>
    public void RunToEnd()
    {
        while (RunFrame(null)) { }
    }

    /// <summary>Steps until <paramref name="seconds"/> of frame time have passed, held, paused or not.</summary>
    public void RunSeconds(double seconds)
    {
        double ran = 0;
        while (ran < seconds - 1e-6)
        {
            Step();
            ran += Runtime.Clock.FrameTime;
        }
    }
}
