using System.Numerics;
using Raylib_cs;

namespace Ironfield.Engine.Input;

/// <summary>
/// Reads the keyboard, mouse and first gamepad into an <see cref="InputState"/> before each frame.
/// It only changes what the devices changed, so scripted input fed into the same state is left alone.
/// </summary>
internal sealed class DeviceInput
{
    private const float StickDeadZone = 0.2f;
    private const float StickAsKey = 0.5f;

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
    ];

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
    ];

    private readonly HashSet<Key> _held = new();
    private readonly HashSet<PadButton> _padHeld = new();
    private Vector2 _mouse = new(float.NaN);
    private bool _stickWasSet;

    private static (Key, KeyboardKey)[] BuildKeyboard()
    {
        var table = new List<(Key, KeyboardKey)>();
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            string name = key is >= Key.Digit0 and <= Key.Digit9 ? digits[key - Key.Digit0] : key.ToString();
            if (Enum.TryParse<KeyboardKey>(name, out var device)) table.Add((key, device));
        }
        return table.ToArray();
    }

    public void Sample(InputState input)
    {
        input.HasFocus = Raylib.IsWindowFocused();
        bool pad = Raylib.IsGamepadAvailable(0);
        foreach (var (device, button) in PadButtons)
        {
            bool down = pad && Raylib.IsGamepadButtonDown(0, device);
            if (down && _padHeld.Add(button)) input.SetPadHeld(button, true);
            else if (!down && _padHeld.Remove(button)) input.SetPadHeld(button, false);
        }
        float zoomStick = pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY) : 0f;
        foreach (var (key, device) in Keyboard)
        {
            bool down = Raylib.IsKeyDown(device) || PadHolds(input, key, zoomStick);
            if (down && _held.Add(key)) input.Press(key);
            else if (!down && _held.Remove(key)) input.Release(key);
        }

        var mouse = Raylib.GetMousePosition();
        if (mouse != _mouse)
        {
            _mouse = mouse;
            input.MovePointer(mouse);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(mouse);
        input.Wheel += Raylib.GetMouseWheelMove();

        if (pad)
        {
            input.SetDeviceAxis("Horizontal", DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX)));
            input.SetDeviceAxis("Vertical", -DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            _stickWasSet = true;
        }
        else if (_stickWasSet)
        {
            input.SetDeviceAxis("Horizontal", 0f);
            input.SetDeviceAxis("Vertical", 0f);
            _stickWasSet = false;
        }
    }

    private static bool PadHolds(InputState input, Key key, float zoomStick)
    {
        // Stick up (negative) zooms in.
        if ((key == Key.Z && zoomStick < -StickAsKey) || (key == Key.X && zoomStick > StickAsKey)) return true;
        foreach (var (button, bound) in PadKeys)
            if (bound == key && input.IsPadHeld(button)) return true;
        return false;
    }

    /// <summary>Zero inside the dead zone, then rising from 0 so a light push is not a jump.</summary>
    public static float DeadZone(float v)
    {
        float a = MathF.Abs(v);
        if (a <= StickDeadZone) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
    }
}
