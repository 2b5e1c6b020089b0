// Input recording: what the devices held in step 1 of each frame (keys in the order they changed, the mouse,
// gamepad axes, touches, focus) and the frame's length are written as a script that the headless host plays
// back to the very same input state, frame by frame, whatever the machine's culture; the file appears only
// when the recording is finished, and until then every recorded frame is in the partial file.
using System.Globalization;
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior;

public sealed class InputSnapshotProbe : Behaviour
{
    static readonly KeyCode[] Codes = { KeyCode.W, KeyCode.LeftShift, KeyCode.Mouse0, KeyCode.Mouse1, KeyCode.JoystickButton0, KeyCode.JoystickButton7 };
    public readonly List<string> frames = new();

    public override void Update()
    {
        var input = EngineLoop.Current.Input;
        var line = new List<string> { Time.frameCount + " dt " + Time.unscaledDeltaTime.ToString("R", CultureInfo.InvariantCulture) };
        foreach (var k in Codes)
            line.Add($"{k}:{(Input.GetKey(k) ? "H" : "-")}{(Input.GetKeyDown(k) ? "D" : "-")}{(Input.GetKeyUp(k) ? "U" : "-")}");
        line.Add("order " + string.Join(",", Input.KeysDownThisFrame));
        line.Add("mouse " + Input.mousePosition.ToString("R", CultureInfo.InvariantCulture) + " " + Input.mouseDelta.ToString("R", CultureInfo.InvariantCulture));
        foreach (var a in InputDevices.PadAxisNames) line.Add(a + "=" + input.Devices.PadAxis(a).ToString("R", CultureInfo.InvariantCulture));
        foreach (var t in input.Touches) line.Add($"touch {t.fingerId} {t.phase} {t.position.ToString("R", CultureInfo.InvariantCulture)} {t.deltaPosition.ToString("R", CultureInfo.InvariantCulture)}");
        line.Add("focus " + Application.isFocused);
        frames.Add(string.Join(" ", line));
    }
}

public class InputRecorderTests
{
    /// <summary>A player's hands: writes into the devices what frame <c>n</c> of the table holds.</summary>
    sealed class Hands(AppServices app) : IInputSource
    {
        public void Sample(InputDevices d, int frame)
        {
            switch (frame)
            {
                case 1: d.SetMousePosition(100.1f, 200.7f); break;
                case 2: d.SetKey(KeyCode.LeftShift, true); d.SetKey(KeyCode.W, true); d.SetKey(KeyCode.Mouse1, true); d.SetKey(KeyCode.JoystickButton7, true); break;
                case 3: d.SetKey(KeyCode.W, false); d.SetKey(KeyCode.W, true); d.MoveMouse(1f / 3f, -2.5f); d.SetMousePosition(101.3f, 199.9f); break;
                case 4: d.SetKey(KeyCode.Mouse0, true); d.SetKey(KeyCode.Mouse0, false); d.SetPadAxis("LeftStickX", 0.1f + 0.2f); d.SetPadAxis("RightTrigger", 1f); app.SetFocus(false); break;
                case 5: d.TouchDown(3, 10.25f, 20.5f); d.TouchDown(4, 600f, 300f); d.SetPadAxis("LeftStickX", 0.1f + 0.2f); break;
                case 6: d.TouchMove(3, 12.75f, 19f); d.TouchCancel(4); d.SetKey(KeyCode.JoystickButton7, false); app.SetFocus(true); break;
                case 7: d.TouchUp(3); d.TouchDown(5, 1f, 1f); d.TouchUp(5); d.SetPadAxis("LeftStickX", -1f); d.SetKey(KeyCode.JoystickButton0, true); break;
                case 9: d.SetKey(KeyCode.LeftShift, false); d.SetKey(KeyCode.W, false); d.SetKey(KeyCode.Mouse1, false); d.SetPadAxis("LeftStickX", 0f); break;
            }
        }
    }

    static float Length(int frame) => frame switch { 3 => 0.0213f, 5 => 1f / 30f, 8 => 0f, 10 => 0.016666f, _ => 1f / 60f };

    [Fact]
    public void Every_input_kind_and_frame_length_replays_to_the_same_input_state_under_a_comma_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        using var dir = new TempFolder();
        var file = dir.File("game.txt");
        try
        {
            List<string> played;
            using (var a = new EngineLoop())
            {
                var probe = new SceneObject("Probe").AddComponent<InputSnapshotProbe>();
                a.Input.AddSource(new Hands(a.App));
                var recorder = new InputRecorder(file, 1f / 60f);
                a.Input.Recorder = recorder;
                for (int f = 1; f <= 12; f++) a.Tick(Length(f));
                recorder.Finish();
                played = probe.frames;
            }
            var text = File.ReadAllText(file);
            Assert.Contains("\n3 dt 0.0213\n3 key-up W\n3 key-down W\n3 mouse-to 101.3 199.9\n3 mouse-move 0.33333334 -2.5\n", text);
            Assert.Contains("\n4 focus false\n4 mouse-down 0\n4 mouse-up 0\n", text);
            Assert.Contains("\n6 touch-move 3 12.75 19\n6 touch-cancel 4\n", text);
            Assert.DoesNotContain("\n5 pad-axis", text); // an axis set to the value it had is no change
            Assert.EndsWith("\n12 quit\n", text);

            using var b = new EngineLoop();
            var replay = new SceneObject("Probe").AddComponent<InputSnapshotProbe>();
            var script = ScriptInputSource.Load(file, b.App);
            b.Input.AddSource(script);
            Assert.Equal(0, new HeadlessHost().Run(b, new HostOptions { FrameTimes = script, Frames = 100 }));
            Assert.Equal(12, b.Clock.frameCount); // the recording's quit line ends the replay
            Assert.Equal(played, replay.frames);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Until_it_is_finished_the_recording_is_in_the_partial_file_and_the_old_file_is_untouched()
    {
        using var dir = new TempFolder();
        var file = dir.File("game.txt");
        File.WriteAllText(file, "old");
        using var loop = new EngineLoop();
        var recorder = new InputRecorder(file, 1f / 60f);
        loop.Input.Recorder = recorder;
        loop.Tick(1f / 60f);
        loop.Input.Devices.SetKey(KeyCode.W, true);
        loop.Tick(1f / 60f);

        // A run killed now leaves a script of the frames so far, and the file it was to replace.
        Assert.Equal("old", File.ReadAllText(file));
        var partial = File.ReadAllText(InputRecorder.PartialPathOf(file));
        Assert.EndsWith("\n2 key-down W\n", partial);
        Assert.Single(ScriptInputSource.Parse(partial, "partial", null).Events);

        recorder.Finish();
        Assert.False(File.Exists(InputRecorder.PartialPathOf(file)));
        Assert.EndsWith("\n2 key-down W\n2 quit\n", File.ReadAllText(file));
        Assert.Equal(new[] { "game.txt" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }
}
