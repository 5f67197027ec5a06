using System.Numerics;

namespace Ironfield.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended }

public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);

/// <summary>Gamepad buttons by place: South is A on most pads, the triggers are the analogue ones.</summary>
public enum PadButton { South, East, West, North, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Start, DpadUp, DpadDown, DpadLeft, DpadRight }

public enum DeviceOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, FaceUp, FaceDown }

/// <summary>
/// What the player is doing this frame. A host (window, script or test) feeds it before the frame;
/// behaviours only read it.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _wentDown = new();
    private readonly Dictionary<string, float> _axisOverrides = new();
    private readonly Dictionary<string, float> _deviceAxes = new();
    private readonly List<Touch> _touches = new();
    private readonly HashSet<PadButton> _pad = new();

    public static readonly IReadOnlyDictionary<string, (Key[] Positive, Key[] Negative)> AxisKeys =
        new Dictionary<string, (Key[], Key[])>
        {
            ["Vertical"] = ([Key.W, Key.Up], [Key.S, Key.Down]),
            ["Horizontal"] = ([Key.D, Key.Right], [Key.A, Key.Left]),
        };

    public Vector2 Pointer { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }
    public float Wheel { get; set; }
    public DeviceOrientation Orientation { get; set; } = DeviceOrientation.Unknown;

    /// <summary>Whether the game's window has the keyboard; a host without one always has it.</summary>
    public bool HasFocus { get; set; } = true;
    public IReadOnlyList<Touch> Touches => _touches;

    public bool IsHeld(Key key) => _held.Contains(key);
    public bool WentDown(Key key) => _wentDown.Contains(key);
    public IEnumerable<Key> KeysWentDown => _wentDown;
    public bool IsPadHeld(PadButton button) => _pad.Contains(button);

    /// <summary>A named axis from -1 to 1: a scripted value if one is set, else the stronger of keys and device stick.</summary>
    public float Axis(string name)
    {
        if (_axisOverrides.TryGetValue(name, out var scripted)) return scripted;
        float keys = 0f;
        if (AxisKeys.TryGetValue(name, out var bound))
        {
            if (bound.Positive.Any(_held.Contains)) keys += 1f;
            if (bound.Negative.Any(_held.Contains)) keys -= 1f;
        }
        float stick = _deviceAxes.GetValueOrDefault(name);
        return Math.Clamp(MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys, -1f, 1f);
    }

    public bool MouseButtonWentDown(int button) => button == 0 && PointerWentDown;

    // ---- feeding ----

    public void Press(Key key)
    {
        if (_held.Add(key)) _wentDown.Add(key);
    }

    public void Release(Key key)
    {
        _held.Remove(key);
    }

    public void SetPadHeld(PadButton button, bool held)
    {
        if (held) _pad.Add(button);
        else _pad.Remove(button);
    }

    /// <summary>A scripted axis value that holds until set again; NaN clears it.</summary>
    public void SetAxis(string name, float value)
    {
        if (float.IsNaN(value)) _axisOverrides.Remove(name);
        else _axisOverrides[name] = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>A device stick's reading, already past its dead zone.</summary>
    public void SetDeviceAxis(string name, float value) => _deviceAxes[name] = value;

    public void MovePointer(Vector2 position)
    {
        var moved = position != Pointer;
        Pointer = position;
        if (PointerHeld && moved && _touches.Count > 0 && _touches[0].Phase is TouchPhase.Stationary or TouchPhase.Moved)
            _touches[0] = new Touch(0, position, TouchPhase.Moved);
    }

    public void PointerDown(Vector2 position)
    {
        Pointer = position;
        if (PointerHeld) return;
        PointerHeld = true;
        PointerWentDown = true;
        _touches.Clear();
        _touches.Add(new Touch(0, position, TouchPhase.Began));
    }

    public void PointerUp(Vector2 position)
    {
        Pointer = position;
        if (!PointerHeld) return;
        PointerHeld = false;
        PointerWentUp = true;
        _touches.Clear();
        _touches.Add(new Touch(0, position, TouchPhase.Ended));
    }

    // ---- replays ----

    /// <summary>What the frame about to run will read.</summary>
    public InputFrame Capture() => new()
    {
        Held = Sorted(_held),
        WentDown = Sorted(_wentDown),
        Pad = Sorted(_pad),
        Axes = _axisOverrides.Count > 0 ? new SortedDictionary<string, float>(_axisOverrides, StringComparer.Ordinal) : null,
        Sticks = _deviceAxes.Count > 0 ? new SortedDictionary<string, float>(_deviceAxes, StringComparer.Ordinal) : null,
        PointerX = Pointer.X,
        PointerY = Pointer.Y,
        PointerHeld = PointerHeld,
        PointerWentDown = PointerWentDown,
        PointerWentUp = PointerWentUp,
        Wheel = Wheel,
        Orientation = Orientation,
        Touches = _touches.Count > 0 ? _touches.ToArray() : null,
        Unfocused = !HasFocus,
    };

    /// <summary>Puts back exactly what <see cref="Capture"/> saw, whatever was fed since.</summary>
    public void Restore(InputFrame frame)
    {
        Refill(_held, frame.Held);
        Refill(_wentDown, frame.WentDown);
        Refill(_pad, frame.Pad);
        _axisOverrides.Clear();
        foreach (var (name, v) in frame.Axes ?? []) _axisOverrides[name] = v;
        _deviceAxes.Clear();
        foreach (var (name, v) in frame.Sticks ?? []) _deviceAxes[name] = v;
        Pointer = new Vector2(frame.PointerX, frame.PointerY);
        PointerHeld = frame.PointerHeld;
        PointerWentDown = frame.PointerWentDown;
        PointerWentUp = frame.PointerWentUp;
        Wheel = frame.Wheel;
        Orientation = frame.Orientation;
        _touches.Clear();
        _touches.AddRange(frame.Touches ?? []);
        HasFocus = !frame.Unfocused;
    }

    // Sorted, so the same state always writes the same text.
    private static T[]? Sorted<T>(HashSet<T> set) where T : struct, Enum => set.Count > 0 ? set.Order().ToArray() : null;

    private static void Refill<T>(HashSet<T> set, T[]? from)
    {
        set.Clear();
        foreach (var x in from ?? []) set.Add(x);
    }

    /// <summary>After the frame: edges are over, touches age by one phase.</summary>
    public void EndFrame()
    {
        _wentDown.Clear();
        PointerWentDown = false;
        PointerWentUp = false;
        Wheel = 0f;
        if (_touches.Count > 0)
        {
            var t = _touches[0];
            if (t.Phase == TouchPhase.Ended) _touches.Clear();
            else _touches[0] = t with { Phase = TouchPhase.Stationary };
        }
    }
}
