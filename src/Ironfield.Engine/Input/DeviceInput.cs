using System.Numerics;
using Raylib_cs;

namespace Ironfield.Engine.Input;

/// <summary>
/// Reads the keyboard, mouse and every connected gamepad into an <see cref="InputState"/> before each frame,
/// keys and buttons through the player's bindings: a button held on any pad is held, and each stick axis
/// follows the pad pushed furthest. Pads that come and go are told. It only changes what the devices
/// changed, so scripted input fed into the same state is left alone.
/// </summary>
internal sealed class DeviceInput
{
    private const float StickDeadZone = 0.2f;

    // As many pads as the window's library follows.
    private const int MostPads = 4;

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
    private readonly bool[] _connected = new bool[MostPads];
    private readonly Action<string> _tell;
    private Vector2 _mouse = new(float.NaN);
    private bool _stickWasSet;

    /// <param name="tell">Where a pad's coming and going is said.</param>
    public DeviceInput(KeyBindings bindings, Action<string> tell)
    {
        _bound = new BoundKeys(bindings);
        _tell = tell;
    }

    /// <summary>
    /// Adds the mappings of <see cref="PadMappings.FileName"/> in <paramref name="folder"/>, when there is one,
    /// to those the library knows; each bad line is told and left out.
    /// </summary>
    public static void AddMappings(string? folder, Action<string> tell)
    {
        if (folder is null) return;
        var path = Path.Combine(folder, PadMappings.FileName);
        string[] lines;
        try
        {
            if (!File.Exists(path)) return;
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            tell($"{path}: cannot be read ({e.Message.ReplaceLineEndings(" ")}); the built-in pad mappings are used");
            return;
        }
        var (mappings, problems) = PadMappings.Read(lines, path);
        foreach (var problem in problems) tell(problem);
        if (mappings.Length > 0) Raylib.SetGamepadMappings(mappings);
    }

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
        bool anyPad = false;
        float leftX = 0f, leftY = 0f, rightY = 0f;
        _padsDown.Clear();
        for (int pad = 0; pad < MostPads; pad++)
        {
            bool here = Raylib.IsGamepadAvailable(pad);
            if (here != _connected[pad])
            {
                _connected[pad] = here;
                _tell(here ? $"gamepad {pad + 1} connected: {Raylib.GetGamepadName_(pad)}" : $"gamepad {pad + 1} disconnected");
            }
            if (!here) continue;
            anyPad = true;
            foreach (var (device, button) in PadButtons)
                if (Raylib.IsGamepadButtonDown(pad, device) && !_padsDown.Contains(button)) _padsDown.Add(button);
            leftX = Furthest(leftX, DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX)));
            leftY = Furthest(leftY, DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
            rightY = Furthest(rightY, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        }
        _keysDown.Clear();
        foreach (var (key, device) in Keyboard)
            if (Raylib.IsKeyDown(device)) _keysDown.Add(key);
        _bound.Apply(input, _keysDown, _padsDown, rightY);

        var mouse = Raylib.GetMousePosition();
        if (mouse != _mouse)
        {
            _mouse = mouse;
            input.MovePointer(mouse);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(mouse);
        input.Wheel += Raylib.GetMouseWheelMove();

        if (anyPad)
        {
            input.SetDeviceAxis("Horizontal", leftX);
            input.SetDeviceAxis("Vertical", -leftY);
            _stickWasSet = true;
        }
        else if (_stickWasSet)
        {
            input.SetDeviceAxis("Horizontal", 0f);
            input.SetDeviceAxis("Vertical", 0f);
            _stickWasSet = false;
        }
    }

    /// <summary>Of two pads' readings of one axis, the one pushed further.</summary>
    public static float Furthest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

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
