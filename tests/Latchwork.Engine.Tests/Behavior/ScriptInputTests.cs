// Input scripts drive the engine frame by frame: keys, buttons, mouse, pad axes and touches arrive in the
// frame the script names (the first Tick is frame 1), focus events reach behaviours, and quit asks the
// application to stop.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior;

public sealed class InputProbe : Behaviour
{
    public readonly List<string> seen = new();
    public readonly List<bool> focus = new();

    public override void Update()
    {
        int f = Time.frameCount;
        if (Input.GetKeyDown(KeyCode.W)) seen.Add($"{f} W down");
        if (Input.GetKey(KeyCode.W)) seen.Add($"{f} W held");
        if (Input.GetKeyUp(KeyCode.W)) seen.Add($"{f} W up");
        if (Input.GetMouseButtonDown(1)) seen.Add($"{f} mouse1 down");
        if (Input.GetKeyDown(KeyCode.JoystickButton7)) seen.Add($"{f} pad7 down");
        if (Input.GetKeyUp(KeyCode.JoystickButton7)) seen.Add($"{f} pad7 up");
        if (Input.touchCount > 0) seen.Add($"{f} touch {Input.GetTouch(0).fingerId} {Input.GetTouch(0).phase} {Input.GetTouch(0).position}");
    }

    public override void OnApplicationFocus(bool hasFocus) => focus.Add(hasFocus);
}

public class ScriptInputTests
{
    static (EngineLoop loop, InputProbe probe) Start(string script)
    {
        var loop = new EngineLoop();
        var probe = new SceneObject("Probe").AddComponent<InputProbe>();
        loop.Input.AddSource(ScriptInputSource.Parse(script, "test.txt", loop.App));
        return (loop, probe);
    }

    [Fact]
    public void Keys_arrive_in_the_frames_the_script_names()
    {
        var (loop, probe) = Start("""
            # frames are Clock.frameCount values
            2 key-down W
            4 key-up W
            5 mouse-down 1
            5 pad-down JoystickButton7
            6 pad-up 7
            7 key-down W
            7 key-up W
            """);
        using (loop)
        {
            loop.Run(8);
            Assert.Equal(new[]
            {
                "2 W down", "2 W held", "3 W held", "4 W up", "5 mouse1 down", "5 pad7 down", "6 pad7 up",
                "7 W down", "7 W up",   // pressed and released within one frame reads as both
            }, probe.seen);
        }
    }

    [Fact]
    public void Mouse_pad_axes_and_touches_reach_the_input_state()
    {
        var (loop, probe) = Start("""
            1 mouse-to 100 50
            2 mouse-move 3 -4
            2 pad-axis LeftStickY -0.75
            3 touch-down 4 10 20
            4 touch-move 4 15 20
            5 touch-up 4
            """);
        using (loop)
        {
            loop.Tick(1f / 60f);
            Assert.Equal(new Vector2(100, 50), loop.Input.mousePosition);
            loop.Tick(1f / 60f);
            Assert.Equal(new Vector2(3, -4), loop.Input.mouseDelta);
            Assert.Equal(-0.75f, loop.Input.Devices.PadAxis("LeftStickY"));
            loop.Run(4);
            Assert.Equal(new[]
            {
                "3 touch 4 Began <10, 20>", "4 touch 4 Moved <15, 20>", "5 touch 4 Ended <15, 20>",
            }, probe.seen);
        }
    }

    [Fact]
    public void Focus_reaches_behaviours_in_its_frame_and_quit_stops_the_headless_host()
    {
        var (loop, probe) = Start("2 focus false\n3 focus true\n5 quit\n9 key-down W");
        using (loop)
        {
            loop.Tick(1f / 60f);
            loop.Tick(1f / 60f);
            Assert.Equal(new[] { false }, probe.focus);
            Assert.False(loop.App.HasFocus);

            int code = new HeadlessHost().Run(loop, new HostOptions { Frames = 100 });

            Assert.Equal(0, code);
            Assert.Equal(5, loop.Clock.frameCount);
            Assert.Equal(new[] { false, true }, probe.focus);
            Assert.Empty(probe.seen);
        }
    }

    [Fact]
    public void Headless_host_runs_the_frame_budget_at_a_fixed_step_and_saves_preferences()
    {
        using var dir = new TempFolder();
        using var loop = new EngineLoop();
        DataFolders.Use(loop, dir.Path);
        loop.Prefs.SetString("lastLevel", "Cellar");
        var output = new StringWriter();

        int code = new HeadlessHost().Run(loop, new HostOptions { Frames = 30, Stats = true, Out = output });

        Assert.Equal(0, code);
        Assert.Equal(30, loop.Clock.frameCount);
        Assert.Equal(0.5f, loop.Clock.unscaledTime, 4);
        Assert.StartsWith("frames: 30, mean ", output.ToString());
        Assert.Equal("Cellar", PreferenceStore.Load(dir.File("preferences.json"), null).GetString("lastLevel"));
    }

    /// <summary>How a host picks a frame's length: a dt line wins, then the fixed step (headless, or the window with
    /// --fixed-step), then the measured length (the window's wall clock).</summary>
    [Theory]
    [InlineData(2, 0.016666668f, 0.005f, 0.05f)]   // the frame's dt line, over the fixed step
    [InlineData(2, null, 0.005f, 0.05f)]           // ... and over the measured length
    [InlineData(3, 0.016666668f, 0.005f, 0.016666668f)] // no line: the fixed step, not the time the frame took
    [InlineData(3, null, 0.005f, 0.005f)]          // no line, no fixed step: the measured length
    public void A_frame_lasts_its_dt_line_else_the_fixed_step_else_its_measured_length(int frame, float? fixedSeconds, float measured, float expected)
    {
        var script = ScriptInputSource.Parse("2 dt 0.05\n4 key-down W\n", "test.txt", null);
        Assert.Equal(expected, FrameLength.Of(frame, script, fixedSeconds, measured));
        Assert.Equal(fixedSeconds ?? measured, FrameLength.Of(frame, null, fixedSeconds, measured));
    }
}
