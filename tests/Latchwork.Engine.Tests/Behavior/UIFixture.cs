// Helpers for UI tests: a scripted input source, canvases and elements built in code, the menu axes, and a
// component whose methods content calls by name.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior;

/// <summary>Feeds one queued action into the devices per frame.</summary>
public sealed class FrameInput : IInputSource
{
    /// <summary>
    /// Each Sample takes one action from the front. Once the queue is empty the devices are left
    /// untouched, so a key set down earlier is not released by this source.
    /// </summary>
    readonly Queue<Action<InputDevices>> frames = new();
    /// <summary>
    /// Nothing runs until the engine samples. Changes that belong in the same frame must share one
    /// action, because two calls to Then land in two frames.
    /// </summary>
    public void Then(Action<InputDevices> frame) => frames.Enqueue(frame);
    public void Sample(InputDevices devices, int frame) { if (frames.Count > 0) frames.Dequeue()(devices); }
}

/// <summary>Records the calls made on it by name.</summary>
public sealed class UITarget : Behaviour
{
    /// <summary>
    /// Entries stay in call order, and tests compare the exact strings.
    /// </summary>
    public readonly List<string> calls = new();
    public void Ping() => calls.Add("Ping");
    public void SetNumber(int n) => calls.Add($"SetNumber {n}");
    /// <summary>
    /// Invariant formatting keeps the decimal point on every machine, with at most three decimals:
    /// 0.5 gives "SetVolume 0.5" and 0.12345 gives "SetVolume 0.123".
    /// </summary>
    public void SetVolume(float v) => calls.Add(FormattableString.Invariant($"SetVolume {v:0.###}"));
    public void SetFlag(bool b) => calls.Add($"SetFlag {b}");
    public void Say(string s) => calls.Add($"Say {s}");
    /// <summary>
    /// A null argument is recorded as "Take " with nothing after the space, so the call still shows
    /// up in the list.
    /// </summary>
    public void Take(SceneObject o) => calls.Add($"Take {o?.name}");
    public void TakeImage(Image i) => calls.Add($"TakeImage {i?.name}");
    /// <summary>
    /// IsReady and Label return values and record nothing, unlike the void methods around them.
    /// </summary>
    public bool IsReady() => true;
    public string Label() => "label";
    public void TwoArgs(int a, int b) => calls.Add("TwoArgs");
    /// <summary>
    /// The two overloads write different text, "Overload()" or "Overload 3", so the list tells
    /// which of them ran.
    /// </summary>
    public void Overload() => calls.Add("Overload()");
    public void Overload(int n) => calls.Add($"Overload {n}");
}

public static class UIFixture
{
    /// <summary>
    /// The caller owns the returned loop and must dispose it. The input is already attached, so
    /// queued actions play from the next frame.
    /// </summary>
    public static (EngineLoop loop, FrameInput input) NewEngine(int width = 1280, int height = 720)
    {
        MethodRegistry.RegisterAssembly(typeof(UITarget).Assembly);
        var loop = new EngineLoop();
        loop.App.ScreenWidth = width;
        loop.App.ScreenHeight = height;
        var input = new FrameInput();
        loop.Input.AddSource(input);
        return (loop, input);
    }

    /// <summary>
    /// The reference resolution stays 1280x720 whatever the screen size, so a 2560x1440 screen
    /// doubles every element. Pass caster: false for a canvas without a PointerCaster.
    /// </summary>
    public static Canvas Canvas(string name, int sortOrder = 0, bool caster = true)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        c.referenceResolution = new Vector2(1280, 720);
        if (caster) o.AddComponent<PointerCaster>();
        return c;
    }

    /// <summary>An element with anchors at one point (anchor), centred pivot, at offset from the anchor.</summary>
    public static SceneObject Element(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        var r = o.AddComponent<UIRect>();
        // With both anchors on one point the parent's size adds nothing, so sizeDelta is the
        // element's full size. Anchor (0.5, 0.5), offset (-200, 0) and size (50, 50) on a 1280x720
        // canvas cover x 415 to 465 and y 335 to 385.
        r.anchorMin = r.anchorMax = anchor;
        r.anchoredPosition = offset;
        r.sizeDelta = size;
        return o;
    }

    public static Button Button(Component parent, string name, Vector2 offset, Vector2 size)
    {
        var o = Element(parent, name, new Vector2(0.5f, 0.5f), offset, size);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    /// <summary>
    /// The method name is a plain string, so a misspelling compiles and only shows when the call is
    /// resolved.
    /// </summary>
    public static UICall Call(UITarget target, string method) => new(target.gameObject, nameof(UITarget), method);

    /// <summary>
    /// Each direction has two entries under one name, arrow keys and left stick, so either device
    /// can drive it. Submit and Cancel hold their pad button as the alternative of a single entry.
    /// </summary>
    public static void MenuAxes(EngineLoop loop) => loop.Input.SetAxes(new[]
    {
        new InputAxis { name = "MenuNagHorizontal", positiveButton = KeyCode.RightArrow, negativeButton = KeyCode.LeftArrow },
        new InputAxis { name = "MenuNagHorizontal", type = AxisKind.GamepadAxis, axis = "LeftStickX", dead = 0.2f },
        new InputAxis { name = "MenuNagVertical", positiveButton = KeyCode.UpArrow, negativeButton = KeyCode.DownArrow },
        new InputAxis { name = "MenuNagVertical", type = AxisKind.GamepadAxis, axis = "LeftStickY", dead = 0.2f },
        new InputAxis { name = "Submit", positiveButton = KeyCode.Return, altPositiveButton = KeyCode.JoystickButton0 },
        new InputAxis { name = "Cancel", positiveButton = KeyCode.Escape, altPositiveButton = KeyCode.JoystickButton1 },
    });

    /// <summary>A mouse click at a point over three frames: move, press, release.</summary>
    public static void Click(EngineLoop loop, FrameInput input, Vector2 at)
    {
        // Press and release need frames of their own, after the pointer has arrived. Run(3) plays
        // the first three queued actions, so the queue must be empty when this is called or older
        // actions take their place.
        input.Then(d => d.SetMousePosition(at.X, at.Y));
        input.Then(d => d.SetKey(KeyCode.Mouse0, true));
        input.Then(d => d.SetKey(KeyCode.Mouse0, false));
        loop.Run(3);
    }

    /// <summary>
    /// Holds the key for one frame and releases it in the next. As with Click, leftover actions in
    /// the queue would be played first.
    /// </summary>
    public static void Press(EngineLoop loop, FrameInput input, KeyCode key)
    {
        input.Then(d => d.SetKey(key, true));
        input.Then(d => d.SetKey(key, false));
        loop.Run(2);
    }
}
