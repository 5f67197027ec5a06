/*
 * Lists the keys and turns them into script names and back; NameOf gives a spelling that TryParse
 * accepts for each listed key except None.
 */
namespace Ironfield.Engine.Input;

/// <summary>Keyboard keys the game and its scripted runs name. Scripts write them in lower case ("space", "up").</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>
    /// NameOf subtracts Digit0 to get the digit, so these must stay together and in order.
    /// </summary>
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public static class KeyNames
{
    public static bool TryParse(string text, out Key key)
    {
        key = Key.None;
        if (text.Length == 1 && char.IsAsciiDigit(text[0])) return Enum.TryParse("Digit" + text, out key);
        var compact = text.Replace("-", "").Replace("_", "");
        // Enum.TryParse would read "12" as the key with that value, so a leading digit is refused;
        // "left-shift" arrives here as "leftshift".
        return compact.Length > 0 && !char.IsAsciiDigit(compact[0])
            && Enum.TryParse(compact, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    public static string NameOf(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(),
        _ => key.ToString().ToLowerInvariant(),
    };
}
