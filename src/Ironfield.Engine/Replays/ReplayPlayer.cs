using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Replays;

/// <summary>
/// Feeds a recorded session's frames to a runtime in place of devices and scripts, checks the world against
/// the recording's sketches as it goes, and at the end tells whether the world came out the same.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly ReplayFile _file;
    private readonly Runtime _runtime;
    private readonly RecordedScreen _screen;
    private InputFrame _input = new();
    private (int Frame, string Part)? _firstDifference;
    private int _played;

    public ReplayPlayer(ReplayFile file, Runtime runtime)
    {
        _file = file;
        _runtime = runtime;
        _screen = new RecordedScreen(runtime.Service<IScreen>()) { Width = file.Start.Width, Height = file.Start.Height };
        runtime.SetService<IScreen>(_screen);
    }

    public int FrameCount => _file.Frames.Count;

    /// <summary>Sets up the recorded input for <paramref name="frame"/>; false when the recording has no such frame.</summary>
    public bool Feed(int frame, out float frameTime)
    {
        frameTime = 0f;
        if (frame < 1 || frame > _file.Frames.Count) return false;
        var record = _file.Frames[frame - 1];
        // A frame that records no input saw what the frame before it saw.
        if (record.Input is { } input) _input = input;
        _runtime.Input.Restore(_input);
        if (record.Screen is [var w, var h]) (_screen.Width, _screen.Height) = (w, h);
        if (record.Scale > 0f) _screen.Scale = record.Scale;
        foreach (var control in record.Controls ?? [])
            if (control is [var path, var action]) ControlDispatcher.Dispatch(_runtime, path, action);
        frameTime = record.Dt;
        return true;
    }

    public void AfterFrame(int frame)
    {
        _played = frame;
        if (_firstDifference is not null || _file.Frames[frame - 1].Sketch is not { } recorded) return;
        var now = WorldState.Sketch(_runtime);
        for (int i = 0; i < Math.Max(recorded.Length, now.Count); i++)
        {
            if (i < recorded.Length && i < now.Count && recorded[i] == now[i].Digest) continue;
            _firstDifference = (frame, i < now.Count ? now[i].Part : "a part this run lacks");
            return;
        }
    }

    /// <summary>Whether the replayed world is the recorded one, and one line saying so or where they part.</summary>
    public (bool Matches, string Line) Verdict()
    {
        var notes = new List<string>();
        if (_played < _file.Frames.Count) notes.Add($"stopped at frame {_played} of {_file.Frames.Count}");
        if (_firstDifference is { } d) notes.Add($"differs from frame {d.Frame}, first in {d.Part}");
        if (_file.End is { } end && _played == end.End)
        {
            var recorded = WorldState.FromRecord(end.End, end.Objects.Select(o => (o[0], o[1])), end.Store);
            if (WorldState.Capture(_runtime).FirstDifference(recorded) is { } where) notes.Add($"at the end (frame {end.End}) first at {where}");
        }
        bool matches = _firstDifference is null && notes.Count == 0;
        if (matches && _file.End is null) return (true, $"replay matches up to frame {_played}, recording ends there");
        return matches ? (true, "replay matches") : (false, $"replay {string.Join("; ", notes)}");
    }
}
