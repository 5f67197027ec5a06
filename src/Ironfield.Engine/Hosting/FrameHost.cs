using System.Diagnostics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Engine.Replays;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// What every host does around a frame, windowed or not: feeds the input (the devices and the input script
/// with its controls, or a replay in their place), takes the frame time (fixed, measured or recorded), runs
/// the frame, stops at the frame limit, and lets a recorder write it all down.
/// </summary>
public abstract class FrameHost
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrameAt = double.NaN;

    protected FrameHost(Runtime runtime, InputScript? script, float? frameTime)
    {
        Runtime = runtime;
        Script = script;
        FixedFrameTime = frameTime;
        // Every host takes pointer and keys to the interface.
        UiInput.Of(runtime);
        if (script is not null) script.ControlHandler = (path, action, e) => WorkControl(path, action, e.Line);
    }

    public Runtime Runtime { get; }
    public InputScript? Script { get; }

    /// <summary>The time every frame stands for; null measures each frame on the wall clock.</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Frames to run before the host stops; null runs on.</summary>
    public int? FrameLimit { get; set; }

    /// <summary>Writes the session down, when set.</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>Plays a recorded session in place of the devices and the script, when set; its end ends the run.</summary>
    public ReplayPlayer? Player { get; set; }

    /// <summary>Whether the frame limit or the end of the replay has been reached, or the game asked to quit.</summary>
    public bool Finished => Runtime.QuitRequested ||
        (FrameLimit is int n && Runtime.Clock.FrameCount >= n) || (Player is { } p && Runtime.Clock.FrameCount >= p.FrameCount);

    /// <summary>One frame as the host runs it (with its drawing, where it draws); false once it is finished.</summary>
    public abstract bool NextFrame();

    /// <summary>The frame's simulation; a host may run it beside work of its own.</summary>
    protected virtual void Simulate(float frameTime) => Runtime.Simulate(frameTime);

    /// <summary>The window's devices, read before the script; nothing in a host without them.</summary>
    protected virtual void SampleDevices() { }

    /// <summary>One frame, unless the host is finished; <paramref name="draw"/> is the frame's drawing.</summary>
    protected bool RunFrame(Action? draw)
    {
        if (Finished) return false;
        int frame = Runtime.Clock.FrameCount + 1;
        float frameTime;
        if (Player is { } player)
        {
            if (!player.Feed(frame, out frameTime)) return false;
        }
        else
        {
            SampleDevices();
            Script?.Apply(Runtime.Input, frame);
            frameTime = NextFrameTime();
        }
        Recorder?.BeforeFrame(Runtime, frameTime);
        Simulate(frameTime);
        Runtime.Conclude(draw);
        if (Runtime.GetService<IAudio>() is SoundDesk desk) desk.EndFrame(Runtime.Clock.FrameTime);
        Recorder?.AfterFrame(Runtime);
        Player?.AfterFrame(frame);
        return true;
    }

    /// <summary>The next measured frame time counts from now, not from the start of the frame before.</summary>
    protected void FrameClockFromNow() => _lastFrameAt = _clock.Elapsed.TotalSeconds;

    private float NextFrameTime()
    {
        double now = _clock.Elapsed.TotalSeconds;
        double last = _lastFrameAt;
        _lastFrameAt = now;
        if (FixedFrameTime is float fixedTime) return fixedTime;
        return double.IsNaN(last) ? 1f / 60f : (float)(now - last);
    }

    private void WorkControl(string path, string action, int line)
    {
        Recorder?.Control(path, action);
        ControlDispatcher.Dispatch(Runtime, path, action, line);
    }
}
