using System.Numerics;
using Ironfield.Engine.Input;

namespace Ironfield.Game.Autopilot;

/// <summary>
/// The autopilot's hands on the keyboard and mouse. Each frame it is told what to hold and what to tap;
/// keys no longer asked for are let go, a tap is let go the frame after, a click goes down and comes up
/// the frame after. It knows what it pressed itself, so anything else that went down came from a person.
/// </summary>
public sealed class Hands
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _wanted = new();
    private readonly HashSet<Key> _taps = new();
    private readonly HashSet<Key> _tappedLast = new();
    private readonly HashSet<Key> _pressedNow = new();
    private Vector2? _clickAt;
    private Vector2? _releaseAt;
    private (Vector2 At, float Notches)? _scroll;

    public void Hold(Key key) => _wanted.Add(key);

    public void Tap(Key key) => _taps.Add(key);

    public void Click(Vector2 at) => _clickAt = at;

    /// <summary>Turns the mouse wheel over a point: negative notches roll a list on, down its entries.</summary>
    public void Scroll(Vector2 at, float notches) => _scroll = (at, notches);

    public bool IsHolding(Key key) => _held.Contains(key);

    public bool PointerPressedNow { get; private set; }

    public bool PressedNow(Key key) => _pressedNow.Contains(key);

    /// <summary>Feeds this frame's changes into the input and starts the next frame's wishes afresh.</summary>
    public void Apply(InputState input)
    {
        _pressedNow.Clear();
        foreach (var key in _tappedLast) input.Release(key);
        _tappedLast.Clear();
        if (_releaseAt is { } up) input.PointerUp(up);
        _releaseAt = null;

        _held.RemoveWhere(key =>
        {
            if (_wanted.Contains(key)) return false;
            input.Release(key);
            return true;
        });
        foreach (var key in _wanted)
            if (_held.Add(key)) Press(input, key);
        foreach (var key in _taps)
        {
            if (_held.Contains(key)) continue;
            Press(input, key);
            _tappedLast.Add(key);
        }
        _wanted.Clear();
        _taps.Clear();

        PointerPressedNow = _clickAt is not null;
        if (_clickAt is { } at)
        {
            input.PointerDown(at);
            _releaseAt = at;
        }
        _clickAt = null;
        if (_scroll is var (over, notches))
        {
            input.MovePointer(over);
            input.Wheel = notches;
        }
        _scroll = null;
    }

    private void Press(InputState input, Key key)
    {
        input.Press(key);
        _pressedNow.Add(key);
    }

    /// <summary>Lets go of every key and the mouse button.</summary>
    public void LetGo(InputState input)
    {
        foreach (var key in _held.Concat(_tappedLast)) input.Release(key);
        _held.Clear();
        _tappedLast.Clear();
        if (_releaseAt is { } up) input.PointerUp(up);
        _releaseAt = null;
        _wanted.Clear();
        _taps.Clear();
        _clickAt = null;
        _scroll = null;
    }
}
