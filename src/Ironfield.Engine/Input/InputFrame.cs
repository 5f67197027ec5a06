namespace Ironfield.Engine.Input;

/// <summary>
/// Everything an <see cref="InputState"/> holds at one moment, as the frame reads it: what a replay
/// records and restores frame by frame. Empty sets are null, so a quiet frame writes as almost nothing.
/// </summary>
public sealed record InputFrame
{
    public Key[]? Held { get; init; }
    public Key[]? WentDown { get; init; }
    public PadButton[]? Pad { get; init; }

    /// <summary>Axis values set by a script (they win over keys and sticks).</summary>
    public SortedDictionary<string, float>? Axes { get; init; }

    /// <summary>Device stick readings by axis name.</summary>
    public SortedDictionary<string, float>? Sticks { get; init; }

    public float PointerX { get; init; }
    public float PointerY { get; init; }
    public bool PointerHeld { get; init; }
    public bool PointerWentDown { get; init; }
    public bool PointerWentUp { get; init; }
    public float Wheel { get; init; }
    public DeviceOrientation Orientation { get; init; }
    public Touch[]? Touches { get; init; }

    /// <summary>The window had lost the keyboard: the pause on focus loss is part of the session.</summary>
    public bool Unfocused { get; init; }
}
