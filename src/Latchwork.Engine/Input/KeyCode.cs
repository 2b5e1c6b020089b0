// KeyCode: every key, mouse button and gamepad button the game can read. Names and numbers are stored in
// settings files and save data, so they never change once shipped: add new codes only, at new numbers.
// Keyboard numbers follow the common desktop key table (letters and digits are their ASCII codes).
namespace Latchwork.Engine;

public enum KeyCode
{
    None = 0,

    Space = 32, Quote = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59, Equals = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, BackQuote = 96,

    Escape = 256, Return = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    RightArrow = 262, LeftArrow = 263, DownArrow = 264, UpArrow = 265,
    PageUp = 266, PageDown = 267, Home = 268, End = 269,
    CapsLock = 280, ScrollLock = 281, Numlock = 282, Print = 283, Pause = 284,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0 = 320, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod = 330, KeypadDivide = 331, KeypadMultiply = 332, KeypadMinus = 333, KeypadPlus = 334,
    KeypadEnter = 335, KeypadEquals = 336,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, LeftCommand = 343,
    RightShift = 344, RightControl = 345, RightAlt = 346, RightCommand = 347, Menu = 348,

    Mouse0 = 400, Mouse1, Mouse2, Mouse3, Mouse4, Mouse5, Mouse6,

    /// <summary>Gamepad buttons: 0 south (A), 1 east (B), 2 west (X), 3 north (Y), 4 left bumper,
    /// 5 right bumper, 6 back/select, 7 start, 8 left stick press, 9 right stick press,
    /// 10 to 13 d-pad up, right, down, left.</summary>
    JoystickButton0 = 500, JoystickButton1, JoystickButton2, JoystickButton3, JoystickButton4,
    JoystickButton5, JoystickButton6, JoystickButton7, JoystickButton8, JoystickButton9,
    JoystickButton10, JoystickButton11, JoystickButton12, JoystickButton13, JoystickButton14,
    JoystickButton15, JoystickButton16, JoystickButton17, JoystickButton18, JoystickButton19,
}

public static class KeyCodes
{
    public const int MaxCode = 520;

    static readonly Dictionary<string, KeyCode> byName = BuildNames();

    static Dictionary<string, KeyCode> BuildNames()
    {
        var d = new Dictionary<string, KeyCode>(StringComparer.Ordinal);
        foreach (var name in Enum.GetNames<KeyCode>()) d[name] = Enum.Parse<KeyCode>(name);
        return d;
    }

    /// <summary>The code with this exact name (as stored in settings), or false. Only one code's own name is
    /// accepted: no numbers, no spaces, no "A,B" lists of names (which the enum parser would join into a flag
    /// value naming another key).</summary>
    public static bool TryParse(string name, out KeyCode code)
    {
        code = KeyCode.None;
        return name != null && byName.TryGetValue(name, out code);
    }

    /// <summary>The stored name of a code ("None" for 0); a number that names no code is written as its digits.</summary>
    public static string Name(KeyCode code) => Enum.IsDefined(code) ? code.ToString() : ((int)code).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The code stored as a decimal number; None for text that is not a number or a number that
    /// names no code.</summary>
    public static KeyCode FromNumber(string text)
    {
        if (!int.TryParse(text?.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)) return KeyCode.None;
        var code = (KeyCode)n;
        return Enum.IsDefined(code) ? code : KeyCode.None;
    }

    public static bool IsMouse(KeyCode k) => k >= KeyCode.Mouse0 && k <= KeyCode.Mouse6;
    public static bool IsGamepad(KeyCode k) => k >= KeyCode.JoystickButton0 && k <= KeyCode.JoystickButton19;
}
