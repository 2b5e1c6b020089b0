// InputState: this frame's input. Sources (the devices of the window host, a script, test code) write raw
// device events into InputDevices; in step 1 of each frame the state turns them into held / went-down /
// went-up keys, mouse movement, touches with phases and named axis values. Game code reads it through the
// static Input facade. A key pressed and released within one frame still reads as down and up that frame.
// Events written into InputDevices between frames (by test code or a host callback) belong to the next frame.
using System.Numerics;

namespace Latchwork.Engine;

public enum CursorLockMode { None, Locked, Confined }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    /// <summary>Pixels from the bottom left of the screen.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}

/// <summary>Something that feeds device events into the engine once per frame (step 1).</summary>
public interface IInputSource
{
    /// <summary>Writes the events that belong to frame <paramref name="frame"/> into <paramref name="devices"/>.</summary>
    void Sample(InputDevices devices, int frame);
}

/// <summary>Raw device state written by input sources.</summary>
public sealed class InputDevices
{
    internal readonly bool[] held = new bool[KeyCodes.MaxCode];
    internal readonly List<KeyCode> downs = new();
    internal readonly List<KeyCode> ups = new();
    // Every press and release of this frame in the order they came (a recording plays them back in that order).
    internal readonly List<(KeyCode key, bool down)> keyChanges = new();
    internal Vector2 mousePosition;
    internal Vector2 mouseDelta;
    internal Vector2 wheel;
    internal readonly Dictionary<string, float> padAxes = new(StringComparer.Ordinal);
    internal readonly List<(int id, TouchPhase phase, Vector2 pos)> touchEvents = new();
    internal bool mousePositionSet;

    /// <summary>Presses (true) or releases (false) a key, mouse button or gamepad button.</summary>
    public void SetKey(KeyCode key, bool down)
    {
        int k = (int)key;
        if (k <= 0 || k >= held.Length || held[k] == down) return;
        held[k] = down;
        (down ? downs : ups).Add(key);
        keyChanges.Add((key, down));
    }

    public bool IsHeld(KeyCode key) => (uint)key < (uint)held.Length && key != KeyCode.None && held[(int)key];

    /// <summary>Relative mouse movement in pixels (x right, y up).</summary>
    public void MoveMouse(float dx, float dy) => mouseDelta += new Vector2(dx, dy);

    /// <summary>Absolute mouse position in pixels from the bottom left; the movement is derived from the
    /// change between frames (the first position ever set gives no movement).</summary>
    public void SetMousePosition(float x, float y)
    {
        if (float.IsFinite(x) && float.IsFinite(y)) { mousePosition = new Vector2(x, y); mousePositionSet = true; }
    }

    public Vector2 MousePosition => mousePosition;

    public void Scroll(float dy, float dx = 0f) => wheel += new Vector2(dx, dy);

    /// <summary>Sets a gamepad axis ("LeftStickX", "LeftStickY", "RightStickX", "RightStickY", "LeftTrigger",
    /// "RightTrigger", "DPadX", "DPadY"), -1 to 1. Sticks and the d-pad read x positive to the right and
    /// y positive pushed up; triggers read 0 released to 1 fully pressed. The value holds until set again.</summary>
    public void SetPadAxis(string axis, float value)
    {
        if (axis == null) return;
        padAxes[axis] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    public float PadAxis(string axis) => padAxes.TryGetValue(axis, out var v) ? v : 0f;

    public void TouchDown(int id, float x, float y) => touchEvents.Add((id, TouchPhase.Began, new Vector2(x, y)));
    public void TouchMove(int id, float x, float y) => touchEvents.Add((id, TouchPhase.Moved, new Vector2(x, y)));
    public void TouchUp(int id) => touchEvents.Add((id, TouchPhase.Ended, default));
    /// <summary>The platform took the touch away (for example a system gesture).</summary>
    public void TouchCancel(int id) => touchEvents.Add((id, TouchPhase.Canceled, default));

    /// <summary>Drops this frame's events once the input state has read them.</summary>
    internal void ClearFrameEvents()
    {
        downs.Clear(); ups.Clear(); keyChanges.Clear();
        mouseDelta = Vector2.Zero; wheel = Vector2.Zero;
        touchEvents.Clear();
    }

    public static readonly string[] PadAxisNames = { "LeftStickX", "LeftStickY", "RightStickX", "RightStickY", "LeftTrigger", "RightTrigger", "DPadX", "DPadY" };
}

public enum AxisKind { KeyOrButton, MouseMovement, GamepadAxis }

/// <summary>A named input axis from content (several definitions may share a name; the largest value wins).</summary>
public sealed class InputAxis
{
    public string name;
    public AxisKind type = AxisKind.KeyOrButton;
    public KeyCode positiveButton, negativeButton, altPositiveButton, altNegativeButton;
    /// <summary>Mouse axes: "X", "Y" or "Wheel". Gamepad axes: one of InputDevices.PadAxisNames.</summary>
    public string axis = "";
    public float gravity = 3f;
    public float dead = 0.001f;
    public float sensitivity = 3f;
    public bool snap;
    public bool invert;

    internal float value;
    internal float raw;
}

public sealed class InputState : IEngineService
{
    readonly EngineLoop loop;
    public readonly InputDevices Devices = new();
    readonly List<IInputSource> sources = new();
    readonly bool[] held = new bool[KeyCodes.MaxCode];
    readonly bool[] down = new bool[KeyCodes.MaxCode];
    readonly bool[] up = new bool[KeyCodes.MaxCode];
    readonly List<KeyCode> downList = new();
    readonly List<InputAxis> axes = new();
    readonly Dictionary<string, List<InputAxis>> axesByName = new(StringComparer.Ordinal);
    readonly List<Touch> touches = new();
    readonly HashSet<string> unknownAxisReported = new();
    Vector2 lastMousePosition;
    bool mousePositionKnown;
    // Touches that began and ended within one frame: they read Began this frame and Ended the next.
    readonly List<int> endNextFrame = new();

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    public Vector2 mouseScrollDelta { get; private set; }
    public CursorLockMode lockState = CursorLockMode.None;
    public bool cursorVisible = true;
    public bool touchSupported = true;
    /// <summary>False while the device sources are muted (for example when a script drives the game).</summary>
    public bool DevicesEnabled = true;
    /// <summary>Writes each frame's input down (--record) after every source has sampled; null for none.</summary>
    public InputRecorder Recorder;

    internal InputState(EngineLoop loop) { this.loop = loop; }

    public void AddSource(IInputSource source) { if (!sources.Contains(source)) sources.Add(source); }
    public void RemoveSource(IInputSource source) => sources.Remove(source);

    /// <summary>Replaces the axis definitions (content/input_axes.json).</summary>
    public void SetAxes(IEnumerable<InputAxis> definitions)
    {
        axes.Clear();
        axesByName.Clear();
        foreach (var a in definitions)
        {
            axes.Add(a);
            if (!axesByName.TryGetValue(a.name, out var list)) axesByName[a.name] = list = new List<InputAxis>();
            list.Add(a);
        }
    }

    public IReadOnlyList<InputAxis> Axes => axes;
    public bool HasAxis(string name) => axesByName.ContainsKey(name);

    void IEngineService.BeginFrame(float unscaledDelta)
    {
        var d = Devices;
        foreach (var s in sources) s.Sample(d, loop.Clock.frameCount);
        Recorder?.Record(d, loop.App, loop.Clock.frameCount, unscaledDelta);

        foreach (var k in downList) down[(int)k] = false;
        downList.Clear();
        Array.Clear(up);
        foreach (var k in d.downs) { down[(int)k] = true; downList.Add(k); }
        foreach (var k in d.ups) up[(int)k] = true;
        Array.Copy(d.held, held, held.Length);

        mousePosition = d.mousePosition;
        var delta = d.mouseDelta;
        // Until a source has placed the mouse, a position change is no movement (a script that sets its
        // first position at (640, 360) must not swing the view by 640 pixels).
        if (mousePositionKnown) delta += mousePosition - lastMousePosition;
        mousePositionKnown = d.mousePositionSet;
        lastMousePosition = mousePosition;
        mouseDelta = delta;
        mouseScrollDelta = d.wheel;

        UpdateTouches(d);
        d.ClearFrameEvents();
        foreach (var a in axes) UpdateAxis(a, unscaledDelta);
    }

    void UpdateTouches(InputDevices d)
    {
        // Ended touches are gone the frame after; the others start the frame stationary.
        touches.RemoveAll(t => t.phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < touches.Count; i++) { var t = touches[i]; t.phase = TouchPhase.Stationary; t.deltaPosition = Vector2.Zero; touches[i] = t; }
        foreach (var id in endNextFrame)
        {
            int i = touches.FindIndex(t => t.fingerId == id);
            if (i >= 0) { var t = touches[i]; t.phase = TouchPhase.Ended; touches[i] = t; }
        }
        endNextFrame.Clear();
        foreach (var (id, phase, pos) in d.touchEvents)
        {
            int i = touches.FindIndex(t => t.fingerId == id);
            if (phase == TouchPhase.Began)
            {
                var t = new Touch { fingerId = id, position = pos, phase = TouchPhase.Began, tapCount = 1 };
                if (i >= 0) touches[i] = t; else touches.Add(t);
                endNextFrame.Remove(id);
            }
            else if (i >= 0)
            {
                var t = touches[i];
                if (phase == TouchPhase.Moved)
                {
                    if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
                    t.deltaPosition += pos - t.position;
                    t.position = pos;
                    if (t.phase != TouchPhase.Began) t.phase = TouchPhase.Moved;
                }
                // A tap that began this frame must still be seen as begun: it ends next frame.
                else if (t.phase == TouchPhase.Began) { if (!endNextFrame.Contains(id)) endNextFrame.Add(id); }
                else t.phase = phase;
                touches[i] = t;
            }
        }
    }

    void UpdateAxis(InputAxis a, float dt)
    {
        switch (a.type)
        {
            case AxisKind.KeyOrButton:
            {
                float target = 0f;
                if (IsHeld(a.positiveButton) || IsHeld(a.altPositiveButton)) target += 1f;
                if (IsHeld(a.negativeButton) || IsHeld(a.altNegativeButton)) target -= 1f;
                if (a.invert) target = -target;
                a.raw = target;
                if (target != 0f)
                {
                    if (a.snap && a.value != 0f && MathF.Sign(a.value) != MathF.Sign(target)) a.value = 0f;
                    a.value = MoveTowards(a.value, target, a.sensitivity * dt);
                }
                else a.value = MoveTowards(a.value, 0f, a.gravity * dt);
                if (MathF.Abs(a.value) < a.dead) a.value = 0f;
                break;
            }
            case AxisKind.MouseMovement:
            {
                float v = a.axis switch { "X" => mouseDelta.X, "Y" => mouseDelta.Y, "Wheel" => mouseScrollDelta.Y, _ => 0f };
                if (a.invert) v = -v;
                a.raw = v;
                a.value = v * a.sensitivity;
                break;
            }
            case AxisKind.GamepadAxis:
            {
                float v = Devices.PadAxis(a.axis);
                if (a.invert) v = -v;
                float mag = MathF.Abs(v);
                // Raw is the unsmoothed deflection (only exactly ±1 when pushed fully, which rebinding relies
                // on); the value rescales what lies beyond the dead zone back to 0..1.
                float shaped = mag < a.dead ? 0f : MathF.Sign(v) * (mag - a.dead) / MathF.Max(1e-6f, 1f - a.dead);
                a.raw = mag < a.dead ? 0f : v;
                a.value = shaped * a.sensitivity;
                break;
            }
        }
    }

    static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    // Codes outside the table (an unknown number read from a settings file) are simply never pressed.
    static bool In(KeyCode k, bool[] state) => (uint)k < (uint)state.Length && k != KeyCode.None && state[(int)k];
    bool IsHeld(KeyCode k) => In(k, held);

    // ---- queries ----

    public bool GetKey(KeyCode k) => IsHeld(k);
    public bool GetKeyDown(KeyCode k) => In(k, down);
    public bool GetKeyUp(KeyCode k) => In(k, up);
    /// <summary>Mouse button 0 left, 1 right, 2 middle (up to 6).</summary>
    public bool GetMouseButton(int button) => IsMouse(button) && IsHeld(KeyCode.Mouse0 + button);
    public bool GetMouseButtonDown(int button) => IsMouse(button) && GetKeyDown(KeyCode.Mouse0 + button);
    public bool GetMouseButtonUp(int button) => IsMouse(button) && GetKeyUp(KeyCode.Mouse0 + button);
    static bool IsMouse(int button) => button >= 0 && button <= KeyCode.Mouse6 - KeyCode.Mouse0;

    public bool anyKey { get { foreach (var h in held) if (h) return true; return false; } }
    public bool anyKeyDown => downList.Count > 0;
    /// <summary>The codes that went down this frame, in the order they went down.</summary>
    public IReadOnlyList<KeyCode> KeysDownThisFrame => downList;

    /// <summary>The lowest code that went down this frame (in the order of the code numbers), or None.</summary>
    public KeyCode FirstKeyDown()
    {
        var best = KeyCode.None;
        foreach (var k in downList) if (best == KeyCode.None || k < best) best = k;
        return best;
    }

    List<InputAxis> Named(string name)
    {
        if (name != null && axesByName.TryGetValue(name, out var list)) return list;
        if (name != null && unknownAxisReported.Add(name)) loop.Log.Error($"Input axis \"{name}\" is not set up");
        return null;
    }

    /// <summary>The smoothed value of a named axis (the definition with the largest magnitude); 0 for an unknown name.</summary>
    public float GetAxis(string name)
    {
        var list = Named(name);
        if (list == null) return 0f;
        float best = 0f;
        foreach (var a in list) if (MathF.Abs(a.value) > MathF.Abs(best)) best = a.value;
        return best;
    }

    /// <summary>The unsmoothed value of a named axis: -1, 0 or 1 for keys, the raw delta for the mouse.</summary>
    public float GetAxisRaw(string name)
    {
        var list = Named(name);
        if (list == null) return 0f;
        float best = 0f;
        foreach (var a in list) if (MathF.Abs(a.raw) > MathF.Abs(best)) best = a.raw;
        return best;
    }

    public bool GetButton(string name) => AnyButton(name, held);
    public bool GetButtonDown(string name) => AnyButton(name, down);
    public bool GetButtonUp(string name) => AnyButton(name, up);

    bool AnyButton(string name, bool[] state)
    {
        var list = Named(name);
        if (list == null) return false;
        foreach (var a in list)
        {
            if (a.type != AxisKind.KeyOrButton) continue;
            if (In(a.positiveButton, state) || In(a.altPositiveButton, state)) return true;
        }
        return false;
    }

    /// <summary>Sets every axis back to zero for the rest of this frame (for example when a menu opens);
    /// keys still held ramp the axes up again from zero in the next frames.</summary>
    public void ResetInputAxes()
    {
        foreach (var a in axes) { a.value = 0f; a.raw = 0f; }
        mouseDelta = Vector2.Zero;
        mouseScrollDelta = Vector2.Zero;
    }

    public int touchCount => touches.Count;
    /// <summary>Touch <paramref name="index"/> of this frame (0 to touchCount - 1); a default touch outside that range.</summary>
    public Touch GetTouch(int index) => index >= 0 && index < touches.Count ? touches[index] : default;
    public IReadOnlyList<Touch> Touches => touches;
}

/// <summary>Static access to the running engine's input, for game components.</summary>
public static class Input
{
    static InputState S => EngineLoop.Current?.Input;

    public static bool GetKey(KeyCode k) => S?.GetKey(k) ?? false;
    public static bool GetKeyDown(KeyCode k) => S?.GetKeyDown(k) ?? false;
    public static bool GetKeyUp(KeyCode k) => S?.GetKeyUp(k) ?? false;
    public static bool GetMouseButton(int b) => S?.GetMouseButton(b) ?? false;
    public static bool GetMouseButtonDown(int b) => S?.GetMouseButtonDown(b) ?? false;
    public static bool GetMouseButtonUp(int b) => S?.GetMouseButtonUp(b) ?? false;
    public static float GetAxis(string name) => S?.GetAxis(name) ?? 0f;
    public static float GetAxisRaw(string name) => S?.GetAxisRaw(name) ?? 0f;
    public static bool GetButton(string name) => S?.GetButton(name) ?? false;
    public static bool GetButtonDown(string name) => S?.GetButtonDown(name) ?? false;
    public static bool GetButtonUp(string name) => S?.GetButtonUp(name) ?? false;
    public static bool anyKey => S?.anyKey ?? false;
    public static bool anyKeyDown => S?.anyKeyDown ?? false;
    public static Vector2 mousePosition => S?.mousePosition ?? Vector2.Zero;
    public static Vector2 mouseScrollDelta => S?.mouseScrollDelta ?? Vector2.Zero;
    public static int touchCount => S?.touchCount ?? 0;
    public static Touch GetTouch(int i) => S?.GetTouch(i) ?? default;
    public static KeyCode FirstKeyDown() => S?.FirstKeyDown() ?? KeyCode.None;
    public static Vector2 mouseDelta => S?.mouseDelta ?? Vector2.Zero;
    public static bool touchSupported => S?.touchSupported ?? false;
    public static void ResetInputAxes() => S?.ResetInputAxes();
    public static IReadOnlyList<KeyCode> KeysDownThisFrame => S?.KeysDownThisFrame ?? Array.Empty<KeyCode>();
}

/// <summary>Static access to the cursor state (the window host applies it to the real cursor).</summary>
public static class Cursor
{
    public static CursorLockMode lockState
    {
        get => EngineLoop.Current?.Input.lockState ?? CursorLockMode.None;
        set { if (EngineLoop.Current != null) EngineLoop.Current.Input.lockState = value; }
    }

    public static bool visible
    {
        get => EngineLoop.Current?.Input.cursorVisible ?? true;
        set { if (EngineLoop.Current != null) EngineLoop.Current.Input.cursorVisible = value; }
    }
}
