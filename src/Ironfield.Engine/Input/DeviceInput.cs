/*
 * Polls Raylib's device state once per Sample call and turns it into changes on the game's input
 * state. Keys and pad buttons are gathered into lists and go through BoundKeys, which applies the
 * bindings and sends only presses and releases that differ from its last call. Pointer, wheel and
 * left stick skip the bindings and are written directly. The last mouse position and a stick flag
 * carry over between calls, so idle devices leave those values alone.
 */
using System.Numerics;
using Raylib_cs;

namespace Ironfield.Engine.Input;

/// <summary>
/// Reads the keyboard, mouse and first gamepad into an <see cref="InputState"/> before each frame, keys and
/// buttons through the player's bindings. It only changes what the devices changed, so scripted input fed
/// into the same state is left alone.
/// </summary>
internal sealed class DeviceInput
{
    private const float StickDeadZone = 0.2f;

    private static readonly (Key Key, KeyboardKey Device)[] Keyboard = BuildKeyboard();

    private static readonly (GamepadButton Device, PadButton Button)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.South),
        (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West),
        (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger),
        (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    ];

    private readonly BoundKeys _bound;
    private readonly List<Key> _keysDown = new();
    private readonly List<PadButton> _padsDown = new();
    /// <summary>
    /// NaN equals nothing, so the first sample always moves the pointer, even to (0, 0).
    /// </summary>
    private Vector2 _mouse = new(float.NaN);
    private bool _stickWasSet;

    public DeviceInput(KeyBindings bindings) => _bound = new BoundKeys(bindings);

    private static (Key, KeyboardKey)[] BuildKeyboard()
    {
        var table = new List<(Key, KeyboardKey)>();
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            // The two enums are matched by name, and only digits are named differently: Digit7 is
            // looked up as "Seven". A key without a namesake stays out of the table and is never
            // polled.
            string name = key is >= Key.Digit0 and <= Key.Digit9 ? digits[key - Key.Digit0] : key.ToString();
            if (Enum.TryParse<KeyboardKey>(name, out var device)) table.Add((key, device));
        }
        return table.ToArray();
    }

    public void Sample(InputState input)
    {
        input.HasFocus = Raylib.IsWindowFocused();
        bool pad = Raylib.IsGamepadAvailable(0);
        _padsDown.Clear();
        if (pad)
            foreach (var (device, button) in PadButtons)
                if (Raylib.IsGamepadButtonDown(0, device)) _padsDown.Add(button);
        _keysDown.Clear();
        foreach (var (key, device) in Keyboard)
            if (Raylib.IsKeyDown(device)) _keysDown.Add(key);
        // With no pad, the empty button list and zero stick make BoundKeys release whatever the
        // pad still held.
        _bound.Apply(input, _keysDown, _padsDown, pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY) : 0f);

        var mouse = Raylib.GetMousePosition();
        if (mouse != _mouse)
        {
            _mouse = mouse;
            input.MovePointer(mouse);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(mouse);
        // Added, not assigned, so wheel movement already in the state is kept.
        input.Wheel += Raylib.GetMouseWheelMove();

        if (pad)
        {
            input.SetDeviceAxis("Horizontal", DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX)));
            // Raylib reports a stick pushed up as negative; the game's axis gets it as positive.
            input.SetDeviceAxis("Vertical", -DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            _stickWasSet = true;
        }
        else if (_stickWasSet)
        {
            // Centres the axes once after the pad goes away; otherwise the last push would stay
            // on. Clearing the flag then leaves them to other writers.
            input.SetDeviceAxis("Horizontal", 0f);
            input.SetDeviceAxis("Vertical", 0f);
            _stickWasSet = false;
        }
    }

    /// <summary>Zero inside the dead zone, then rising from 0 so a light push is not a jump.</summary>
    public static float DeadZone(float v)
    {
        float a = MathF.Abs(v);
        if (a <= StickDeadZone) return 0f;
        // Rescales what lies beyond the dead zone to 0..1 and restores the sign: 0.6 gives 0.4 /
        // 0.8 = 0.5, and -1 gives -1.
        return MathF.Sign(v) * MathF.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
    }
}
