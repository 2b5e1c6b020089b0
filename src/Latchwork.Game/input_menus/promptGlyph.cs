// promptGlyph: an action prompt's picture that follows the device in use. It names the input it shows by its
// entry in the manager's input lists (a keyboard key, a gamepad button, a gamepad axis) or a fixed mouse
// button, and redraws as soon as the device mode flips, the lists are reloaded after a rebind, or the
// gamepad glyph family changes. Placed on the prompt images of the player information canvas and the menus.
using Latchwork.Engine;

namespace Latchwork.Game;

public class promptGlyph : Behaviour
{
    /// <summary>The image the glyph goes on (this object's when not set).</summary>
    public Image image;
    /// <summary>The text written over a key cap (optional).</summary>
    public Text capText;
    /// <summary>Entry of the keyboard key list shown on keyboard and mouse (−1: use mouseButton).</summary>
    public int keyboardEntry = -1;
    /// <summary>Mouse button shown on keyboard and mouse when keyboardEntry is −1 (−1: none).</summary>
    public int mouseButton = -1;
    /// <summary>Entry of the gamepad button list shown on a gamepad (−1: use gamepadAxisEntry).</summary>
    public int gamepadEntry = -1;
    /// <summary>Entry of the gamepad axis list shown on a gamepad when gamepadEntry is −1.</summary>
    public int gamepadAxisEntry = -1;

    /// <summary>The input name drawn now ("" when nothing is drawn).</summary>
    public string shownInput = "";
    bool drawn;
    int drawnFamily, drawnVersion;
    KeyCode drawnCode;
    string drawnAxis;

    public override void Awake()
    {
        if (image == null) image = GetComponent<Image>();
    }

    public override void OnEnable() => drawn = false;

    public override void Update() => Refresh();

    /// <summary>Redraws when what it should show has changed; returns the input name it shows.</summary>
    public string Refresh()
    {
        var gm = ingameGlobalManager.instance;
        if (gm == null) return shownInput;
        bool pad = gm.b_DesktopInputs && gm.b_Joystick;
        // What to show, without building a name every frame: a key code, or an axis entry's name.
        KeyCode code = KeyCode.None;
        string axis = null;
        if (pad)
        {
            if (gamepadEntry >= 0) code = gamepadEntry < gm.inputListOfStringGamepadButton.Count ? gm.inputListOfStringGamepadButton[gamepadEntry] : KeyCode.None;
            else if (gamepadAxisEntry >= 0 && gamepadAxisEntry < gm.inputListOfStringGamepadAxis.Count) axis = gm.inputListOfStringGamepadAxis[gamepadAxisEntry];
        }
        else if (keyboardEntry >= 0) code = keyboardEntry < gm.inputListOfStringKeyboardButton.Count ? gm.inputListOfStringKeyboardButton[keyboardEntry] : KeyCode.None;
        else if (mouseButton >= 0) code = KeyCode.Mouse0 + mouseButton;
        // Nothing named for this device: the content's own sprite stays (a pad-only prompt on keyboard, say).
        if (code == KeyCode.None && string.IsNullOrEmpty(axis)) return shownInput;
        int family = inputGlyphs.family, version = inputGlyphs.version;
        if (drawn && code == drawnCode && axis == drawnAxis && family == drawnFamily && version == drawnVersion) return shownInput;
        drawn = true;
        drawnCode = code;
        drawnAxis = axis;
        drawnFamily = family;
        drawnVersion = version;
        shownInput = axis ?? KeyCodes.Name(code);
        var glyphs = inputGlyphs.current;
        if (glyphs != null) glyphs.Show(image, capText, shownInput);
        return shownInput;
    }
}
