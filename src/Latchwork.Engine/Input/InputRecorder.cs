// InputRecorder: writes the input of a run as it is played (--record FILE) in the input script format, so that
// --script FILE plays the same run again. In step 1 of every frame, once every source has written into the
// devices (the window's keyboard, mouse, gamepad and touch screen, a script, test code), it writes what changed
// since the last frame: keys and buttons in the order they changed, the mouse position and relative movement,
// gamepad axes, touches in their order, focus changes, and the frame's length when it is not the fixed one
// ("dt"). The run's end adds "<last frame> quit", so a replay stops where the run stopped.
//
// Numbers are written with "." and the shortest digits that read back to the same float, so a replay feeds the
// game exactly the values it was given. Every frame's lines go to "<FILE>.partial" at once (a run that is killed
// leaves every frame up to the last one there, a script that plays as it is); Finish writes FILE atomically
// and removes the partial file. Not recorded: the mouse wheel and platform pause events, which no verb plays.
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Latchwork.Engine;

public sealed class InputRecorder : IDisposable
{
    readonly float fixedSeconds;
    readonly StringBuilder all = new();
    readonly StringBuilder frameLines = new();
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    StreamWriter partial;
    Vector2 lastMouse;
    bool mouseKnown;
    int width, height;
    bool finished;

    /// <summary>The file the recording ends in.</summary>
    public string Path { get; }

    /// <summary>The file that holds the recording while the run goes on.</summary>
    public string PartialPath { get; }

    /// <summary>Why the recording stopped (a write failed); null while it goes well.</summary>
    public string Failure { get; private set; }

    /// <summary>The last frame seen.</summary>
    public int LastFrame { get; private set; }

    /// <summary>The bytes the finished file has (or would have).</summary>
    public long Length => Encoding.UTF8.GetByteCount(all.ToString());

    /// <summary>The partial file of a recording to <paramref name="path"/>.</summary>
    public static string PartialPathOf(string path) => path + ".partial";

    /// <summary>Starts a recording to <paramref name="path"/> (its partial file is made at once; IOException or
    /// UnauthorizedAccessException when it cannot be). Frames of <paramref name="fixedSeconds"/> carry no dt line.</summary>
    public InputRecorder(string path, float fixedSeconds)
    {
        Path = System.IO.Path.GetFullPath(path);
        PartialPath = PartialPathOf(Path);
        this.fixedSeconds = fixedSeconds;
        partial = new StreamWriter(new FileStream(PartialPath, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        Append("# Latchwork input recording: play it again with --script FILE\n");
        FlushFrame();
    }

    static string N(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    void Append(string text) => frameLines.Append(text);

    void Line(int frame, string verb) => frameLines.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(verb).Append('\n');

    /// <summary>Step 1, after every input source: writes the changes of frame <paramref name="frame"/> (of
    /// <paramref name="dt"/> unscaled seconds). The devices still hold the frame's events.</summary>
    internal void Record(InputDevices d, AppServices app, int frame, float dt)
    {
        if (finished || Failure != null) return;
        LastFrame = frame;
        if (app != null && (app.ScreenWidth != width || app.ScreenHeight != height))
        {
            width = app.ScreenWidth;
            height = app.ScreenHeight;
            Append(string.Create(CultureInfo.InvariantCulture, $"# frame {frame}: screen {width}x{height} (replay with --window {width}x{height})\n"));
        }
        if (dt != fixedSeconds) Line(frame, "dt " + N(dt));
        if (app != null)
            foreach (var (focus, value) in app.PendingEvents)
                if (focus) Line(frame, value ? "focus true" : "focus false");
        foreach (var (key, down) in d.keyChanges)
        {
            string verb = KeyCodes.IsMouse(key) ? (down ? "mouse-down " : "mouse-up ") + (key - KeyCode.Mouse0).ToString(CultureInfo.InvariantCulture)
                : KeyCodes.IsGamepad(key) ? (down ? "pad-down " : "pad-up ") + (key - KeyCode.JoystickButton0).ToString(CultureInfo.InvariantCulture)
                : (down ? "key-down " : "key-up ") + KeyCodes.Name(key);
            Line(frame, verb);
        }
        if (d.mousePositionSet && (!mouseKnown || d.mousePosition != lastMouse))
        {
            Line(frame, "mouse-to " + N(d.mousePosition.X) + " " + N(d.mousePosition.Y));
            lastMouse = d.mousePosition;
            mouseKnown = true;
        }
        if (d.mouseDelta != Vector2.Zero) Line(frame, "mouse-move " + N(d.mouseDelta.X) + " " + N(d.mouseDelta.Y));
        foreach (var (axis, value) in d.padAxes)
        {
            // An axis never set reads 0, so only a change from the last written value is news.
            float was = axes.TryGetValue(axis, out var v) ? v : 0f;
            if (value.Equals(was)) continue;
            axes[axis] = value;
            Line(frame, "pad-axis " + axis + " " + N(value));
        }
        foreach (var (id, phase, pos) in d.touchEvents)
        {
            var ids = id.ToString(CultureInfo.InvariantCulture);
            Line(frame, phase switch
            {
                TouchPhase.Began => "touch-down " + ids + " " + N(pos.X) + " " + N(pos.Y),
                TouchPhase.Moved => "touch-move " + ids + " " + N(pos.X) + " " + N(pos.Y),
                TouchPhase.Canceled => "touch-cancel " + ids,
                _ => "touch-up " + ids,
            });
        }
        FlushFrame();
    }

    void FlushFrame()
    {
        if (frameLines.Length == 0) return;
        var text = frameLines.ToString();
        frameLines.Clear();
        all.Append(text);
        try
        {
            partial.Write(text);
            partial.Flush(); // to the system at every frame: a killed process loses nothing recorded
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = $"recording to {MessageText.QuotePath(PartialPath)} failed: {e.Message}";
        }
    }

    /// <summary>Ends the recording at the last frame seen: adds its quit line, writes the file atomically and
    /// removes the partial file. Throws IOException when the recording failed or the file cannot be written
    /// (the partial file is then kept).</summary>
    public void Finish()
    {
        if (finished) return;
        if (Failure == null && LastFrame > 0) Line(LastFrame, "quit");
        FlushFrame();
        if (Failure != null) throw new IOException(Failure);
        finished = true;
        partial.Dispose();
        partial = null;
        StoredFile.Write(Path, all.ToString());
        File.Delete(PartialPath);
    }

    /// <summary>Closes the partial file without finishing (what a failed run leaves behind).</summary>
    public void Dispose()
    {
        finished = true;
        partial?.Dispose();
        partial = null;
    }
}
