namespace Ironfield.Engine.Input;

/// <summary>
/// Turns what is down on the devices into the keys and pad buttons the game reads, through the bindings,
/// and changes the input state only where that changed, so scripted input fed into it is left alone.
/// </summary>
public sealed class BoundKeys
{
    private const float StickAsKey = 0.5f;

    // These work like the keys the game already reads; A and the right trigger are read as themselves
    // (held, they fire like the on-screen button), and the right stick zooms.
    private static readonly (PadButton Button, Key Key)[] PadKeys =
    [
        (PadButton.North, Key.C),
        (PadButton.West, Key.F),
        (PadButton.LeftShoulder, Key.Q),
        (PadButton.RightShoulder, Key.E),
        (PadButton.Start, Key.Escape),
        (PadButton.DpadUp, Key.Up),
        (PadButton.DpadDown, Key.Down),
        (PadButton.DpadLeft, Key.Left),
        (PadButton.DpadRight, Key.Right),
    ];

    private readonly KeyBindings _bindings;
    private readonly HashSet<Key> _deviceKeys = new();
    private readonly HashSet<PadButton> _devicePads = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<PadButton> _padHeld = new();
    // A press that a listener took does nothing until it is let go.
    private readonly HashSet<DevicePress> _taken = new();

    public BoundKeys(KeyBindings bindings) => _bindings = bindings;

    /// <param name="keysDown">Device keys down now.</param>
    /// <param name="padsDown">Device pad buttons down now.</param>
    /// <param name="zoomStick">The right stick's vertical reading; up (negative) zooms in.</param>
    public void Apply(InputState input, IEnumerable<Key> keysDown, IEnumerable<PadButton> padsDown, float zoomStick = 0f)
    {
        var keys = keysDown.ToHashSet();
        var pads = padsDown.ToHashSet();
        _taken.RemoveWhere(t => t.Pad is { } p ? !pads.Contains(p) : !keys.Contains(t.Key));
        foreach (var k in keys)
            if (!_deviceKeys.Contains(k) && _bindings.Hear(DevicePress.OfKey(k))) _taken.Add(DevicePress.OfKey(k));
        foreach (var p in pads)
            if (!_devicePads.Contains(p) && _bindings.Hear(DevicePress.OfPad(p))) _taken.Add(DevicePress.OfPad(p));
        _deviceKeys.Clear();
        _deviceKeys.UnionWith(keys);
        _devicePads.Clear();
        _devicePads.UnionWith(pads);

        var gamePads = new HashSet<PadButton>();
        foreach (var p in pads)
            if (!_taken.Contains(DevicePress.OfPad(p)) && _bindings.Read(p) is { } game) gamePads.Add(game);
        foreach (var b in Enum.GetValues<PadButton>())
        {
            bool down = gamePads.Contains(b);
            if (down && _padHeld.Add(b)) input.SetPadHeld(b, true);
            else if (!down && _padHeld.Remove(b)) input.SetPadHeld(b, false);
        }

        var gameKeys = new HashSet<Key>();
        foreach (var k in keys)
            if (!_taken.Contains(DevicePress.OfKey(k)) && _bindings.Read(k) is var game && game != Key.None) gameKeys.Add(game);
        foreach (var (button, key) in PadKeys)
            if (input.IsPadHeld(button)) gameKeys.Add(key);
        if (zoomStick < -StickAsKey) gameKeys.Add(Key.Z);
        if (zoomStick > StickAsKey) gameKeys.Add(Key.X);
        foreach (var k in gameKeys)
            if (_held.Add(k)) input.Press(k);
        foreach (var k in _held.Where(k => !gameKeys.Contains(k)).ToList())
        {
            _held.Remove(k);
            input.Release(k);
        }
    }
}
