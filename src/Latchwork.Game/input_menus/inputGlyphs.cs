// inputGlyphs: the picture of an input for the device in use. Keys show a key cap with the key's short name
// written over it, mouse buttons a mouse with that button lit, gamepad buttons and sticks a glyph of the
// chosen gamepad family ("GlyphFamily" in the preference store: 0 tinted face buttons, 1 marked positions).
// It sits on "InputsManager" beside the input settings; promptGlyph and the remapping page ask it by name.
using Latchwork.Engine;

namespace Latchwork.Game;

public class inputGlyphs : Behaviour
{
    public const string KeyGlyphFamily = "GlyphFamily";

    public Sprite keyCap;
    public Sprite keyCapWide;
    public Sprite mouseLeft;
    public Sprite mouseRight;
    public Sprite mouseMiddle;
    public Sprite mouseMove;
    /// <summary>Face buttons south, east, west, north of the tinted family, then of the marked family.</summary>
    public List<Sprite> tintedFaceButtons = new();
    public List<Sprite> markedFaceButtons = new();
    /// <summary>Gamepad buttons 4 to 13: bumpers, back, start, stick presses, d-pad up, right, down, left.</summary>
    public List<Sprite> padButtons = new();
    /// <summary>Input axes by name, and their glyphs (sticks, triggers, mouse movement).</summary>
    public List<string> axisNames = new();
    public List<Sprite> axisSprites = new();

    /// <summary>The gamepad family in use: 0 tinted, 1 marked.</summary>
    public static int family => Math.Clamp(Preferences.GetInt(KeyGlyphFamily, 0), 0, 1);

    /// <summary>Bumped whenever a glyph choice changes, so the glyph holders redraw once.</summary>
    public static int version { get; private set; }

    /// <summary>The one on "InputsManager" (null when the scene has none).</summary>
    public static inputGlyphs current
    {
        get
        {
            var o = SceneObject.Find("InputsManager");
            return o != null ? o.GetComponent<inputGlyphs>() : null;
        }
    }

    /// <summary>Sets the gamepad family (0 tinted, 1 marked), stored at once; bound to the page's family button.</summary>
    public void F_SetGlyphFamily(int newFamily)
    {
        Preferences.SetInt(KeyGlyphFamily, Math.Clamp(newFamily, 0, 1));
        version++;
    }

    /// <summary>Flips between the two gamepad families.</summary>
    public void F_NextGlyphFamily() => F_SetGlyphFamily(1 - family);

    internal static void Changed() => version++;

    /// <summary>The glyph of a stored input name (a key code name or an axis name), and the text to write over it
    /// (empty when the picture says it all).</summary>
    public Sprite Glyph(string inputName, out string capText)
    {
        capText = "";
        if (string.IsNullOrEmpty(inputName)) return null;
        if (KeyCodes.TryParse(inputName, out var code))
        {
            if (KeyCodes.IsGamepad(code)) return PadButton(code - KeyCode.JoystickButton0);
            if (KeyCodes.IsMouse(code))
                return code switch { KeyCode.Mouse0 => mouseLeft, KeyCode.Mouse1 => mouseRight, _ => mouseMiddle };
            capText = ShortName(code);
            return capText.Length > 2 ? keyCapWide ?? keyCap : keyCap;
        }
        int a = axisNames.IndexOf(inputName);
        if (a >= 0 && a < axisSprites.Count) return axisSprites[a];
        capText = inputName;
        return keyCapWide ?? keyCap;
    }

    Sprite PadButton(int n)
    {
        if (n is >= 0 and <= 3)
        {
            var set = family == 1 ? markedFaceButtons : tintedFaceButtons;
            // buttons 0 south, 1 east, 2 west, 3 north
            return n < set.Count ? set[n] : null;
        }
        int i = n - 4;
        return i >= 0 && i < padButtons.Count ? padButtons[i] : null;
    }

    /// <summary>The short name written on a key cap: "W", "1", "Esc", "Shift", "Space"...</summary>
    public static string ShortName(KeyCode code) => code switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(code - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Num" + (int)(code - KeyCode.Keypad0),
        KeyCode.Escape => "Esc",
        KeyCode.Return or KeyCode.KeypadEnter => "Enter",
        KeyCode.Backspace => "Bksp",
        KeyCode.LeftShift or KeyCode.RightShift => "Shift",
        KeyCode.LeftControl or KeyCode.RightControl => "Ctrl",
        KeyCode.LeftAlt or KeyCode.RightAlt => "Alt",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.Quote => "'", KeyCode.Comma => ",", KeyCode.Minus => "-", KeyCode.Period => ".", KeyCode.Slash => "/",
        KeyCode.Semicolon => ";", KeyCode.Equals => "=", KeyCode.LeftBracket => "[", KeyCode.RightBracket => "]",
        KeyCode.Backslash => "\\", KeyCode.BackQuote => "`",
        _ => KeyCodes.Name(code),
    };

    static readonly string[] padNames =
    {
        "South button", "East button", "West button", "North button", "Left bumper", "Right bumper", "Back", "Start",
        "Left stick press", "Right stick press", "D-pad up", "D-pad right", "D-pad down", "D-pad left",
    };

    /// <summary>The name a player reads for a stored input: "Button 3" becomes "North button", "Mouse0" "Left click",
    /// "Alpha1" "1"; axis names and other keys stay as they are.</summary>
    public static string DisplayName(string inputName)
    {
        if (!KeyCodes.TryParse(inputName, out var code)) return inputName ?? "";
        if (KeyCodes.IsGamepad(code))
        {
            int n = code - KeyCode.JoystickButton0;
            return n < padNames.Length ? padNames[n] : "Button " + n;
        }
        return code switch
        {
            KeyCode.Mouse0 => "Left click",
            KeyCode.Mouse1 => "Right click",
            KeyCode.Mouse2 => "Middle click",
            >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ShortName(code),
            KeyCode.LeftShift => "Left Shift", KeyCode.RightShift => "Right Shift",
            KeyCode.LeftControl => "Left Ctrl", KeyCode.RightControl => "Right Ctrl",
            KeyCode.LeftAlt => "Left Alt", KeyCode.RightAlt => "Right Alt",
            KeyCode.UpArrow => "Up arrow", KeyCode.DownArrow => "Down arrow",
            KeyCode.LeftArrow => "Left arrow", KeyCode.RightArrow => "Right arrow",
            _ => KeyCodes.Name(code),
        };
    }

    /// <summary>Puts the glyph of <paramref name="inputName"/> on an image, and its cap text on the text (if any).</summary>
    public void Show(Image image, Text cap, string inputName)
    {
        var sprite = Glyph(inputName, out var text);
        if (image != null)
        {
            image.sprite = sprite;
            if (image.gameObject.activeSelf != (sprite != null)) image.gameObject.SetActive(sprite != null);
        }
        if (cap != null)
        {
            cap.text = text;
            cap.fontSize = text.Length > 2 ? 15 : 24;
        }
    }
}
