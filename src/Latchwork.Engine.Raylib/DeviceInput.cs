// DeviceInput: reads the keyboard, mouse, gamepad and touch screen through raylib into the engine's
// input devices once per frame, applies the game's cursor lock and visibility, and turns window focus
// changes into the application's focus events. While a script drives the game (devices disabled) it
// reads nothing. Needs an open window.
using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Latchwork.Engine.Raylib;

internal sealed class DeviceInput : IInputSource
{
    readonly EngineLoop loop;
    static readonly KeyCode[] KeyboardCodes = Enum.GetValues<KeyCode>().Where(k => k > KeyCode.None && k < KeyCode.Mouse0).ToArray();

    // Gamepad buttons in the order of the engine's JoystickButton numbers (see KeyCode).
    static readonly GamepadButton[] PadButtons =
    {
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftThumb, GamepadButton.RightThumb,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceRight, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft,
        GamepadButton.LeftTrigger2, GamepadButton.RightTrigger2, GamepadButton.Middle,
    };

    readonly Dictionary<int, Vector2> touches = new();
    bool focused = true;
    CursorLockMode appliedLock = CursorLockMode.None;
    bool appliedVisible = true;

    /// <summary>True when the host draws the cursor itself: the system cursor then stays hidden.</summary>
    public bool HostDrawsCursor;

    public DeviceInput(EngineLoop loop) { this.loop = loop; }

    public void Sample(InputDevices d, int frame)
    {
        bool nowFocused = R.IsWindowFocused();
        if (nowFocused != focused) { focused = nowFocused; loop.App.SetFocus(nowFocused); }
        if (!loop.Input.DevicesEnabled) return;

        foreach (var k in KeyboardCodes) d.SetKey(k, R.IsKeyDown((KeyboardKey)(int)k));
        for (int b = 0; b <= 6; b++) d.SetKey(KeyCode.Mouse0 + b, R.IsMouseButtonDown((MouseButton)b));

        int h = R.GetScreenHeight();
        var m = R.GetMousePosition();
        d.SetMousePosition(m.X, h - m.Y);
        var wheel = R.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) d.Scroll(wheel.Y, wheel.X);

        if (R.IsGamepadAvailable(0))
        {
            d.SetPadAxis("LeftStickX", R.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
            d.SetPadAxis("LeftStickY", -R.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            d.SetPadAxis("RightStickX", R.GetGamepadAxisMovement(0, GamepadAxis.RightX));
            d.SetPadAxis("RightStickY", -R.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // Triggers rest at -1 in raylib; the engine reads them 0 (released) to 1 (pulled).
            d.SetPadAxis("LeftTrigger", (R.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) / 2f);
            d.SetPadAxis("RightTrigger", (R.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) / 2f);
            float Btn(GamepadButton b) => R.IsGamepadButtonDown(0, b) ? 1f : 0f;
            d.SetPadAxis("DPadX", Btn(GamepadButton.LeftFaceRight) - Btn(GamepadButton.LeftFaceLeft));
            d.SetPadAxis("DPadY", Btn(GamepadButton.LeftFaceUp) - Btn(GamepadButton.LeftFaceDown));
            for (int i = 0; i < PadButtons.Length; i++) d.SetKey(KeyCode.JoystickButton0 + i, R.IsGamepadButtonDown(0, PadButtons[i]));
        }

        // Desktop raylib reports the mouse as a touch point; real touches only count on touch platforms.
        if (loop.App.IsMobilePlatform) SampleTouches(d, h);
    }

    void SampleTouches(InputDevices d, int screenH)
    {
        var seen = new HashSet<int>();
        int count = R.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            int id = R.GetTouchPointId(i);
            var p = R.GetTouchPosition(i);
            var pos = new Vector2(p.X, screenH - p.Y);
            seen.Add(id);
            if (!touches.TryGetValue(id, out var last)) d.TouchDown(id, pos.X, pos.Y);
            else if (last != pos) d.TouchMove(id, pos.X, pos.Y);
            touches[id] = pos;
        }
        foreach (var id in touches.Keys.ToArray())
            if (!seen.Contains(id)) { d.TouchUp(id); touches.Remove(id); }
    }

    /// <summary>Applies the game's cursor state to the window (after the frame, so a change shows at once).</summary>
    public void ApplyCursor()
    {
        var input = loop.Input;
        if (input.lockState != appliedLock)
        {
            if (input.lockState == CursorLockMode.Locked) R.DisableCursor();
            else if (appliedLock == CursorLockMode.Locked) R.EnableCursor();
            appliedLock = input.lockState;
            appliedVisible = !R.IsCursorHidden();
        }
        bool wantVisible = input.cursorVisible && input.lockState != CursorLockMode.Locked && !HostDrawsCursor;
        if (wantVisible != appliedVisible)
        {
            if (wantVisible) R.ShowCursor(); else R.HideCursor();
            appliedVisible = wantVisible;
        }
        // Confined: keep the pointer inside the window while it has focus.
        if (input.lockState == CursorLockMode.Confined && focused && loop.Input.DevicesEnabled)
        {
            var m = R.GetMousePosition();
            int w = R.GetScreenWidth(), h = R.GetScreenHeight();
            var c = new Vector2(Math.Clamp(m.X, 0, w - 1), Math.Clamp(m.Y, 0, h - 1));
            if (c != m) R.SetMousePosition((int)c.X, (int)c.Y);
        }
    }
}
