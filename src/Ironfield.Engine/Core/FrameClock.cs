namespace Ironfield.Engine.Core;

/// <summary>Frame time and the running game time, advanced once per frame by the host.</summary>
public sealed class FrameClock
{
    /// <summary>Longest frame time a slow frame may report, so a stall does not fling bodies across the map.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Seconds the current frame stands for.</summary>
    public float FrameTime { get; private set; }

    /// <summary>
    /// Seconds of world time since the runtime began, as a double so long sessions keep their precision.
    /// It stands still while the world is held: timers, routines and schedules wait with it.
    /// </summary>
    public double Time { get; private set; }

    /// <summary>Seconds of every frame run outside a pause, held or not: what a panel over a held world (an ad, a video) counts by.</summary>
    public double Uptime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the windowed loop is capped at (0 or less: uncapped).</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void Advance(float frameTime, bool held, bool paused)
    {
        FrameTime = Math.Clamp(frameTime, 0f, MaxFrameTime);
        if (!held) Time += FrameTime;
        if (!paused) Uptime += FrameTime;
        FrameCount++;
    }
}
