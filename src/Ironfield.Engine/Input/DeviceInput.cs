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

    private static readonly (Key Key, KeyboardKey Device)[] Keyboard = BuildKeyboard();

    // Gamepad buttons work like the keys the game already reads.
    private static readonly (GamepadButton Button, Key Key)[] Pad =
    [
        (GamepadButton.RightFaceDown, Key.Space),
        (GamepadButton.RightFaceUp, Key.C),
        (GamepadButton.RightFaceLeft, Key.F),
        (GamepadButton.LeftTrigger1, Key.Q),
        (GamepadButton.RightTrigger1, Key.E),
        (GamepadButton.RightTrigger2, Key.Z),
        (GamepadButton.LeftTrigger2, Key.X),
        (GamepadButton.MiddleRight, Key.Escape),
        (GamepadButton.LeftFaceUp, Key.Up),
        (GamepadButton.LeftFaceDown, Key.Down),
    ];

    private readonly HashSet<Key> _held = new();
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
        bool pad = Raylib.IsGamepadAvailable(0);
        foreach (var (key, device) in Keyboard)
        {
            bool down = Raylib.IsKeyDown(device) || (pad && PadHolds(key));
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

    private static bool PadHolds(Key key)
    {
        foreach (var (button, bound) in Pad)
            if (bound == key && Raylib.IsGamepadButtonDown(0, button)) return true;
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
