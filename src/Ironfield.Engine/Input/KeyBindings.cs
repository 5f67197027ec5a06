using Ironfield.Engine.Core;

namespace Ironfield.Engine.Input;

/// <summary>One key or gamepad button of the devices, as the player pressed it.</summary>
public readonly record struct DevicePress(Key Key, PadButton? Pad)
{
    public static DevicePress OfKey(Key key) => new(key, null);
    public static DevicePress OfPad(PadButton pad) => new(Key.None, pad);
}

/// <summary>
/// Which device key or pad button stands for which key or button the game reads. The game reads its own
/// keys ("space" fires); a player who moves fire to J has J read as space, and space then reads as nothing.
/// A key nobody rebound reads as itself. While someone listens, the next press on the devices goes to them
/// and does nothing else.
/// </summary>
public sealed class KeyBindings
{
    private readonly Dictionary<Key, Key> _keys = new();
    private readonly Dictionary<PadButton, PadButton?> _pads = new();
    private Action<DevicePress>? _listener;

    public static KeyBindings Of(Runtime runtime)
    {
        if (runtime.GetService<KeyBindings>() is { } b) return b;
        b = new KeyBindings();
        runtime.SetService(b);
        return b;
    }

    /// <summary>The key the game reads when <paramref name="device"/> is down; None for a key that stands for nothing now.</summary>
    public Key Read(Key device) => _keys.TryGetValue(device, out var k) ? k : device;

    /// <summary>The pad button the game reads when <paramref name="device"/> is down, or null.</summary>
    public PadButton? Read(PadButton device) => _pads.TryGetValue(device, out var p) ? p : device;

    /// <summary>
    /// Replaces every binding: each pair puts a device key (or button) in the place of a game key; a pair
    /// without a device key leaves the game key to nothing. A game key named in any pair no longer answers to
    /// its own device key, unless a pair gives it back.
    /// </summary>
    public void Set(IEnumerable<(Key Device, Key Game)> keys, IEnumerable<(PadButton? Device, PadButton Game)> pads)
    {
        _keys.Clear();
        _pads.Clear();
        var keyPairs = keys.ToList();
        var padPairs = pads.ToList();
        foreach (var (_, game) in keyPairs) _keys.TryAdd(game, Key.None);
        foreach (var (_, game) in padPairs) _pads.TryAdd(game, null);
        foreach (var (device, game) in keyPairs)
            if (device != Key.None) _keys[device] = game;
        foreach (var (device, game) in padPairs)
            if (device is { } d) _pads[d] = game;
    }

    public bool Listening => _listener is not null;

    /// <summary>The next key or pad button pressed on the devices goes to <paramref name="heard"/> alone.</summary>
    public void Listen(Action<DevicePress> heard) => _listener = heard;

    public void StopListening() => _listener = null;

    /// <summary>Gives a fresh device press to the listener, if any; true when it was taken.</summary>
    internal bool Hear(DevicePress press)
    {
        if (_listener is not { } listener) return false;
        _listener = null;
        listener(press);
        return true;
    }
}
