/*
 * Turns a seeded random sequence into input events for a running game. The caller runs Act once
 * before each frame: it first ends the key presses and the tap begun in the previous call, then
 * disables the quit buttons, then makes up to three new events. Each event is drawn by weight in
 * One, carried out by a small method and counted under the kind that method returns. Held keys,
 * keys due for release and a pending tap are carried from one call to the next.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Engine.UI;

namespace Ironfield.Bench;

/// <summary>
/// Random input of every kind the game reads, a few events a frame: keys (the game's own mostly, any now
/// and then) held and let go, axes, gamepad buttons, the pointer pressed, dragged, let go and tapped, the
/// wheel, the orientation, and every live on-screen control worked by its path as a script would.
/// </summary>
public sealed class Monkey
{
    private static readonly Key[] GameKeys =
    [
        Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Q, Key.E, Key.Z, Key.X,
        Key.C, Key.Space, Key.F, Key.Escape, Key.P, Key.V, Key.Enter, Key.T,
    ];
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly string[] Axes = ["Vertical", "Horizontal"];
    private static readonly string[] ControlActions = ["down", "up", "click"];
    private static readonly Vector2 Screen = new(1280f, 720f);

    private readonly Random _random;
    private readonly Runtime _runtime;
    private readonly List<Key> _held = new();
    /// <summary>
    /// Keys pressed for a single frame: KeyPress adds them and the next Act releases them, so the
    /// frame between sees them down.
    /// </summary>
    private readonly List<Key> _releaseNext = new();
    private bool _tapping;

    public Monkey(Runtime runtime, int seed)
    {
        _runtime = runtime;
        _random = new Random(seed);
    }

    /// <summary>Events made so far, by kind.</summary>
    public SortedDictionary<string, int> Made { get; } = new(StringComparer.Ordinal);

    /// <summary>Feeds the input of the next frame; returns how many events it made.</summary>
    public int Act()
    {
        var input = _runtime.Input;
        // Releases come before new events; done afterwards, they would undo a press of the same
        // key made in this call.
        foreach (var k in _releaseNext) input.Release(k);
        _releaseNext.Clear();
        if (_tapping) input.PointerUp(input.Pointer);
        _tapping = false;

        // Repeated on each call because a scene loaded since may have brought new quit buttons,
        // and done before the events because Control picks only interactable ones.
        LeaveTheWayOutAlone();
        // The upper bound is exclusive, so a frame gets 0 to 3 events, 1.5 on average.
        int events = _random.Next(4);
        for (int i = 0; i < events; i++) One(input);
        return events;
    }

    // Quitting would end the run before the rest is tried: every quit button, whether clicked, keyed or
    // chosen through a menu's focus, is switched off.
    private void LeaveTheWayOutAlone()
    {
        foreach (var b in _runtime.FindAll<Button>())
            if (b.OnClick.EndsWith(".Quit", StringComparison.Ordinal)) b.Interactable = false;
    }

    private void One(InputState input)
    {
        // The limits below are cumulative: a roll of 14 to 23 is a key press, 10 in 100, and only
        // 99 lets everything go. The kind comes from the method's return value, so a fallback is
        // counted as what it did: a key-up with nothing held counts as key-down.
        int roll = _random.Next(100);
        string kind = roll switch
        {
            < 14 => KeyDown(input),
            < 24 => KeyPress(input),
            < 36 => KeyUp(input),
            < 44 => Axis(input),
            < 50 => Pad(input),
            < 58 => PointerDown(input),
            < 70 => PointerMove(input),
            < 77 => PointerUp(input),
            < 85 => Tap(input),
            < 88 => Wheel(input),
            < 98 => Control(),
            < 99 => Orientation(input),
            _ => LetEverythingGo(input),
        };
        Made[kind] = Made.GetValueOrDefault(kind) + 1;
    }

    /// <summary>
    /// One draw in five takes from all keys, the game's own included; the rest take from the game's
    /// keys alone.
    /// </summary>
    private Key AnyKey() => _random.Next(5) == 0 ? AllKeys[_random.Next(AllKeys.Length)] : GameKeys[_random.Next(GameKeys.Length)];

    private Vector2 AnyPoint() => new((float)_random.NextDouble() * Screen.X, (float)_random.NextDouble() * Screen.Y);

    private string KeyDown(InputState input)
    {
        var key = AnyKey();
        input.Press(key);
        // A key is listed once however often it is pressed, so the single Remove in KeyUp is
        // enough to forget it.
        if (!_held.Contains(key)) _held.Add(key);
        return "key-down";
    }

    private string KeyPress(InputState input)
    {
        var key = AnyKey();
        input.Press(key);
        _releaseNext.Add(key);
        // The next Act releases this key even if it was being held, so it must not stay listed as
        // held.
        _held.Remove(key);
        return "key-press";
    }

    private string KeyUp(InputState input)
    {
        if (_held.Count == 0) return KeyDown(input);
        var key = _held[_random.Next(_held.Count)];
        _held.Remove(key);
        input.Release(key);
        return "key-up";
    }

    private string Axis(InputState input)
    {
        // Three draws in four land exactly on full back, centre or full forward, values a uniform
        // draw would hardly ever hit.
        float value = _random.Next(4) switch { 0 => -1f, 1 => 0f, 2 => 1f, _ => (float)(_random.NextDouble() * 2.0 - 1.0) };
        input.SetAxis(Axes[_random.Next(Axes.Length)], value);
        return "axis";
    }

    private string Pad(InputState input)
    {
        var buttons = Enum.GetValues<PadButton>();
        input.SetPadHeld(buttons[_random.Next(buttons.Length)], _random.Next(2) == 0);
        return "pad";
    }

    private string PointerDown(InputState input)
    {
        input.PointerDown(AnyPoint());
        return "pointer-down";
    }

    private string PointerMove(InputState input)
    {
        // Held, it drags a little way; loose, it goes anywhere.
        var to = input.PointerHeld
            ? Vector2.Clamp(input.Pointer + new Vector2(_random.Next(-60, 61), _random.Next(-60, 61)), Vector2.Zero, Screen)
            : AnyPoint();
        // A drag moves at most 60 units each way on either axis and is clamped to the 1280 by 720
        // area.
        input.MovePointer(to);
        return "pointer-move";
    }

    private string PointerUp(InputState input)
    {
        input.PointerUp(input.Pointer);
        return "pointer-up";
    }

    private string Tap(InputState input)
    {
        // A tap needs a loose pointer; with one already held, this event lifts it instead.
        if (input.PointerHeld) return PointerUp(input);
        input.PointerDown(AnyPoint());
        // The press lasts through the coming frame; the next Act lifts it wherever the pointer
        // then is.
        _tapping = true;
        return "tap";
    }

    private string Wheel(InputState input)
    {
        input.Wheel = _random.Next(2) == 0 ? -1f : 1f;
        return "wheel";
    }

    private string Control()
    {
        var buttons = _runtime.FindAll<Button>().Where(b => b.Interactable).ToList();
        // With no button to work, the event still counts towards the total, under a kind of its
        // own.
        if (buttons.Count == 0) return "control-none";
        var button = buttons[_random.Next(buttons.Count)];
        ControlDispatcher.Dispatch(_runtime, button.Owner.Path, ControlActions[_random.Next(ControlActions.Length)]);
        return "control";
    }

    private string Orientation(InputState input)
    {
        var all = Enum.GetValues<DeviceOrientation>();
        input.Orientation = all[_random.Next(all.Length)];
        return "orientation";
    }

    private string LetEverythingGo(InputState input)
    {
        // Keys waiting in the release list are not touched here; the next Act lets them go.
        foreach (var k in _held) input.Release(k);
        _held.Clear();
        foreach (var a in Axes) input.SetAxis(a, 0f);
        foreach (var b in Enum.GetValues<PadButton>()) input.SetPadHeld(b, false);
        input.PointerUp(input.Pointer);
        return "let-go";
    }
}
