// ScriptInputSource: timed input events read from a text script (--script FILE), fed into the engine frame
// by frame. One event per line, "<frame> <verb> <args>", where frame is the Clock.frameCount value of the
// frame the event belongs to (the first Tick is frame 1). "#" starts a comment; blank lines are ignored.
//
//   key-down KEY | key-up KEY          KEY: a KeyCode name (W, Space, Mouse0, JoystickButton3...)
//   mouse-move DX DY                   relative movement in pixels (x right, y up)
//   mouse-to X Y                       absolute position in pixels from the bottom left
//   mouse-down BUTTON | mouse-up BUTTON   BUTTON: 0-6
//   pad-axis AXIS VALUE                AXIS: one of InputDevices.PadAxisNames, VALUE -1 to 1
//   pad-down BUTTON | pad-up BUTTON    BUTTON: 0-19 or a JoystickButtonN name
//   touch-down ID X Y | touch-move ID X Y | touch-up ID | touch-cancel ID
//   focus true|false                   application focus (delivered in the same frame)
//   quit                               asks the application to quit at the end of that frame
//   dt SECONDS                         the length of that frame (0 to MaxFrameSeconds); a frame without one
//                                      has the host's fixed length. Recordings carry it for the frames whose
//                                      measured length was another, and the headless host honours it.
//
// Numbers use "." as the decimal point whatever the machine's culture. Lines are in frame order (a line
// whose frame is before the one of an earlier line is refused). Only a regular file of at most
// MaxScriptBytes is read; values quoted in an error are cut short with control characters escaped.
using System.Globalization;

namespace Latchwork.Engine;

/// <summary>A script line that cannot be read; the message starts with "file:line: ".</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
}

public sealed class ScriptInputSource : IInputSource, IFrameTimeSource
{
    public enum Verb { KeyDown, KeyUp, MouseMove, MouseTo, MouseDown, MouseUp, PadAxis, PadDown, PadUp, TouchDown, TouchMove, TouchUp, TouchCancel, Focus, Quit, Dt }

    /// <summary>One parsed event. Key holds the code for key, mouse and pad buttons; Axis the pad axis name;
    /// Id the touch id; X and Y the numbers (VALUE in X for pad-axis); Flag the focus value.</summary>
    public readonly record struct ScriptEvent(int Frame, Verb Verb, KeyCode Key, string Axis, int Id, float X, float Y, bool Flag, int Line);

    static readonly Dictionary<string, (Verb verb, int args)> Verbs = new(StringComparer.Ordinal)
    {
        ["key-down"] = (Verb.KeyDown, 1), ["key-up"] = (Verb.KeyUp, 1),
        ["mouse-move"] = (Verb.MouseMove, 2), ["mouse-to"] = (Verb.MouseTo, 2),
        ["mouse-down"] = (Verb.MouseDown, 1), ["mouse-up"] = (Verb.MouseUp, 1),
        ["pad-axis"] = (Verb.PadAxis, 2), ["pad-down"] = (Verb.PadDown, 1), ["pad-up"] = (Verb.PadUp, 1),
        ["touch-down"] = (Verb.TouchDown, 3), ["touch-move"] = (Verb.TouchMove, 3), ["touch-up"] = (Verb.TouchUp, 1),
        ["touch-cancel"] = (Verb.TouchCancel, 1),
        ["focus"] = (Verb.Focus, 1), ["quit"] = (Verb.Quit, 0), ["dt"] = (Verb.Dt, 1),
    };

    /// <summary>The longest frame a dt line may give: an hour (a window frame stalled in a debugger is long, but
    /// not that long; a larger number is a broken line).</summary>
    public const float MaxFrameSeconds = 3600f;

    readonly AppServices app;
    readonly ScriptEvent[] events;
    readonly Dictionary<int, float> frameSeconds = new();
    int next;

    /// <summary>The events in the order they are played (by frame, then by line).</summary>
    public IReadOnlyList<ScriptEvent> Events => events;

    /// <summary>The last frame that has an event (0 for an empty script).</summary>
    public int LastFrame => events.Length == 0 ? 0 : events[^1].Frame;

    ScriptInputSource(AppServices app, ScriptEvent[] events)
    {
        this.app = app;
        this.events = events;
        foreach (var e in events) if (e.Verb == Verb.Dt) frameSeconds[e.Frame] = e.X;
    }

    /// <summary>The length a dt line gives frame <paramref name="frame"/>; false for a frame without one.</summary>
    public bool TryGetFrameSeconds(int frame, out float seconds) => frameSeconds.TryGetValue(frame, out seconds);

    /// <summary>The largest script read. A script is timed input typed, generated or recorded for a run: a window
    /// recording writes a dt line and often a mouse line every frame (some 50 bytes a frame, 11 MB an hour at
    /// 60 frames a second), so 32 MB holds a long session and still keeps a wrong file (a disk image, /dev/zero)
    /// from filling memory.</summary>
    public const long MaxScriptBytes = 32L * 1024 * 1024;

    /// <summary>Reads the script file at <paramref name="path"/>; throws ScriptException naming the file and line
    /// (or the file, when it is not a regular file or is larger than <see cref="MaxScriptBytes"/>), or
    /// IOException when the file cannot be read.</summary>
    public static ScriptInputSource Load(string path, AppServices app)
    {
        byte[] bytes;
        try { bytes = RegularFiles.ReadAllBytes(path, MaxScriptBytes); }
        catch (FileRefusedException e) { throw new ScriptException("script " + e.Message); }
        return Parse(new System.Text.UTF8Encoding(false, false).GetString(bytes), path, app);
    }

    /// <summary>Parses script text; <paramref name="fileName"/> is used in error messages.</summary>
    public static ScriptInputSource Parse(string text, string fileName, AppServices app)
    {
        var list = new List<ScriptEvent>();
        var lines = (text ?? "").Split('\n');
        int lastFrame = 0, lastLine = 0, lastDtLine = 0, lastDtFrame = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            var e = ParseLine(parts, i + 1, fileName);
            // Events play in the order of their lines; one written for an earlier frame would play late.
            if (e.Frame < lastFrame)
                throw new ScriptException($"{fileName}:{i + 1}: frame {e.Frame} comes after frame {lastFrame} (line {lastLine}): events must be in frame order");
            if (e.Verb == Verb.Dt)
            {
                // A frame has one length: a second dt line for it is a mistake, not a sum.
                if (lastDtLine > 0 && lastDtFrame == e.Frame)
                    throw new ScriptException($"{fileName}:{i + 1}: frame {e.Frame} already has a dt (line {lastDtLine})");
                lastDtLine = i + 1;
                lastDtFrame = e.Frame;
            }
            lastFrame = e.Frame;
            lastLine = i + 1;
            list.Add(e);
        }
        return new ScriptInputSource(app, list.ToArray());
    }

    static string Q(string value) => MessageText.Quote(value);

    static ScriptEvent ParseLine(string[] p, int line, string file)
    {
        ScriptException Fail(string what) => new($"{file}:{line}: {what}");

        if (!int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            throw Fail($"bad frame number {Q(p[0])} (frames start at 1)");
        if (p.Length < 2) throw Fail("missing verb after the frame number");
        if (!Verbs.TryGetValue(p[1], out var v)) throw Fail($"unknown verb {Q(p[1])}");
        int got = p.Length - 2;
        if (got != v.args)
            throw Fail($"{p[1]} takes {v.args} argument{(v.args == 1 ? "" : "s")}, got {got}");

        float Num(int i)
        {
            if (!float.TryParse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                throw Fail($"bad number {Q(p[i])}");
            return f;
        }
        int Int(int i, int min, int max, string what)
        {
            if (!int.TryParse(p[i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                throw Fail($"bad {what} {Q(p[i])} ({min} to {max})");
            return n;
        }

        var e = new ScriptEvent(frame, v.verb, KeyCode.None, null, 0, 0f, 0f, false, line);
        switch (v.verb)
        {
            case Verb.KeyDown:
            case Verb.KeyUp:
                if (!KeyCodes.TryParse(p[2], out var key) || key == KeyCode.None) throw Fail($"unknown key {Q(p[2])}");
                return e with { Key = key };
            case Verb.MouseMove:
            case Verb.MouseTo:
                return e with { X = Num(2), Y = Num(3) };
            case Verb.MouseDown:
            case Verb.MouseUp:
                return e with { Key = KeyCode.Mouse0 + Int(2, 0, 6, "mouse button") };
            case Verb.PadDown:
            case Verb.PadUp:
            {
                if (KeyCodes.TryParse(p[2], out var pad) && KeyCodes.IsGamepad(pad)) return e with { Key = pad };
                if (!char.IsDigit(p[2][0])) throw Fail($"bad pad button {Q(p[2])} (0 to 19 or JoystickButton0 to JoystickButton19)");
                return e with { Key = KeyCode.JoystickButton0 + Int(2, 0, 19, "pad button") };
            }
            case Verb.PadAxis:
            {
                if (Array.IndexOf(InputDevices.PadAxisNames, p[2]) < 0)
                    throw Fail($"unknown pad axis {Q(p[2])} (one of {string.Join(", ", InputDevices.PadAxisNames)})");
                float value = Num(3);
                if (value < -1f || value > 1f) throw Fail($"pad axis value {Q(p[3])} is outside -1 to 1");
                return e with { Axis = p[2], X = value };
            }
            case Verb.TouchDown:
            case Verb.TouchMove:
                return e with { Id = Int(2, 0, int.MaxValue, "touch id"), X = Num(3), Y = Num(4) };
            case Verb.TouchUp:
            case Verb.TouchCancel:
                return e with { Id = Int(2, 0, int.MaxValue, "touch id") };
            case Verb.Dt:
            {
                float seconds = Num(2);
                if (seconds < 0f || seconds > MaxFrameSeconds) throw Fail($"dt {Q(p[2])} is outside 0 to {MaxFrameSeconds.ToString(CultureInfo.InvariantCulture)} seconds");
                return e with { X = seconds };
            }
            case Verb.Focus:
                return p[2] switch
                {
                    "true" => e with { Flag = true },
                    "false" => e with { Flag = false },
                    _ => throw Fail($"focus takes true or false, got {Q(p[2])}"),
                };
            default:
                return e;
        }
    }

    /// <summary>Step 1: writes every event of <paramref name="frame"/> (and any earlier one not yet played) into the devices.</summary>
    public void Sample(InputDevices devices, int frame)
    {
        while (next < events.Length && events[next].Frame <= frame)
        {
            var e = events[next++];
            switch (e.Verb)
            {
                case Verb.KeyDown: case Verb.MouseDown: case Verb.PadDown: devices.SetKey(e.Key, true); break;
                case Verb.KeyUp: case Verb.MouseUp: case Verb.PadUp: devices.SetKey(e.Key, false); break;
                case Verb.MouseMove: devices.MoveMouse(e.X, e.Y); break;
                case Verb.MouseTo: devices.SetMousePosition(e.X, e.Y); break;
                case Verb.PadAxis: devices.SetPadAxis(e.Axis, e.X); break;
                case Verb.TouchDown: devices.TouchDown(e.Id, e.X, e.Y); break;
                case Verb.TouchMove: devices.TouchMove(e.Id, e.X, e.Y); break;
                case Verb.TouchUp: devices.TouchUp(e.Id); break;
                case Verb.TouchCancel: devices.TouchCancel(e.Id); break;
                case Verb.Focus: app?.SetFocus(e.Flag); break;
                case Verb.Quit: app?.Quit(); break;
            }
        }
    }
}
