namespace Ironfield.Engine.Core;

/// <summary>
/// Whether the world stands still: while anything holds it, physics, world time, starts, steps,
/// routines and scheduled operations wait, except those of behaviours marked <see cref="RunsWhileHeldAttribute"/>
/// (the panels that cover the field and the screen's input). Holders are kept in the order they came,
/// so the newest is the one on top.
/// </summary>
public sealed class WorldHold
{
    private readonly List<object> _holders = new();
    private readonly List<object> _pausers = new();

    public bool IsHeld => _holders.Count > 0;

    /// <summary>Whether a holder pauses the game as a whole: then even the covers' own clock (<see cref="FrameClock.Uptime"/>) stands still.</summary>
    public bool IsPaused => _pausers.Count > 0;

    /// <summary>The newest holder, or null.</summary>
    public object? Top => _holders.Count > 0 ? _holders[^1] : null;

    public void Hold(object holder, bool pauses = false)
    {
        if (!_holders.Contains(holder)) _holders.Add(holder);
        if (pauses && !_pausers.Contains(holder)) _pausers.Add(holder);
    }

    public void Release(object holder)
    {
        _holders.Remove(holder);
        _pausers.Remove(holder);
    }

    /// <summary>Whether the component waits this frame.</summary>
    internal bool Stops(Component c) => _holders.Count > 0 && !c.RunsWhileHeld;
}

/// <summary>A behaviour that goes on while the world is held: a panel over the field, the screen's input.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunsWhileHeldAttribute : Attribute;
