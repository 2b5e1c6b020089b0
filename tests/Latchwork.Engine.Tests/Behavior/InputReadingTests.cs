// Input reading across frames: keys go down, are held and go up in the right frames; key axes ramp with
// their sensitivity, return with their gravity and snap through zero; gamepad axes keep their deflection.
using Latchwork.Engine;
using Latchwork.Engine.Tests.Support;

namespace Latchwork.Engine.Tests.Behavior;

/// <summary>
/// Feeds key, mouse, pad and touch events into an EngineLoop and reads them back through the static
/// Input class after each tick. Events come from a ScriptedInput, which applies its actions in the
/// frame given to At, counting from 1, or are set directly on the loop's devices. Reads change only
/// when a tick runs, so each test ticks first and asserts afterwards; the frame time of 0.1 s sets
/// the size of each axis step.
/// </summary>
public class InputReadingTests
{
    /// <summary>
    /// At 0.1 s a frame, sensitivity 2 moves the axis 0.2 per frame and gravity 4 brings it back
    /// 0.4 per frame; the expected values in the tests follow from these steps.
    /// </summary>
    static InputAxis KeyAxis(string name, bool snap = false) => new()
    {
        name = name, positiveButton = KeyCode.D, negativeButton = KeyCode.A, sensitivity = 2f, gravity = 4f, dead = 0.001f, snap = snap,
    };

    [Fact]
    public void Key_reads_down_held_and_up_in_the_frames_it_changed()
    {
        using var loop = new EngineLoop();
        loop.Input.AddSource(new ScriptedInput()
            .At(2, d => d.SetKey(KeyCode.E, true))
            .At(5, d => d.SetKey(KeyCode.E, false)));
        var seen = new List<string>();
        for (int f = 1; f <= 6; f++)
        {
            loop.Tick(0.1f);
            seen.Add($"{(Input.GetKeyDown(KeyCode.E) ? "D" : "-")}{(Input.GetKey(KeyCode.E) ? "H" : "-")}{(Input.GetKeyUp(KeyCode.E) ? "U" : "-")}");
        }
        // Down and up each last one frame. Held is already true in the frame of the press and
        // already false in that of the release.
        Assert.Equal(new[] { "---", "DH-", "-H-", "-H-", "--U", "---" }, seen);
    }

    [Fact]
    public void Press_and_release_within_one_frame_reads_down_and_up_and_is_listed()
    {
        using var loop = new EngineLoop();
        // B is pressed after Space and stays down, so it separates "pressed this frame" from
        // "held" in the next one.
        loop.Input.AddSource(new ScriptedInput().At(1, d => { d.SetKey(KeyCode.Space, true); d.SetKey(KeyCode.Space, false); d.SetKey(KeyCode.B, true); }));
        loop.Tick(0.1f);
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.True(Input.anyKeyDown);
        Assert.Equal(new[] { KeyCode.Space, KeyCode.B }, Input.KeysDownThisFrame);
        Assert.Equal(KeyCode.Space, Input.FirstKeyDown());   // lowest code number, not first pressed
        loop.Tick(0.1f);
        Assert.False(Input.anyKeyDown);
        Assert.True(Input.anyKey);
    }

    [Fact]
    public void Key_axis_ramps_with_sensitivity_and_returns_with_gravity()
    {
        using var loop = new EngineLoop();
        loop.Input.SetAxes(new[] { KeyAxis("H") });
        loop.Input.AddSource(new ScriptedInput()
            .At(1, d => d.SetKey(KeyCode.D, true))
            .At(7, d => d.SetKey(KeyCode.D, false)));
        var values = new List<float>();
        var raws = new List<float>();
        for (int f = 1; f <= 10; f++) { loop.Tick(0.1f); values.Add(Input.GetAxis("H")); raws.Add(Input.GetAxisRaw("H")); }
        // The axis climbs by 0.2 to 1 in frame 5 and stays there. Release in frame 7 takes off 0.4
        // a frame: 0.6, 0.2, then 0, because it stops at zero instead of going to -0.2.
        var expected = new[] { 0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f, 0.6f, 0.2f, 0f, 0f };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], values[i], 4);
        Assert.Equal(new[] { 1f, 1f, 1f, 1f, 1f, 1f, 0f, 0f, 0f, 0f }, raws);
    }

    /// <summary>
    /// Both rows start from 1. With snap the value drops to 0 and then moves one step of 0.2 to
    /// -0.2. Without it the same step gives 0.8; gravity would give 0.6, but it applies only when
    /// no key is held.
    /// </summary>
    [Theory]
    [InlineData(true, -0.2f)]   // snap: the opposite key jumps to zero first
    [InlineData(false, 0.8f)]   // no snap: it ramps down from 1
    public void Opposite_key_with_and_without_snap(bool snap, float expected)
    {
        using var loop = new EngineLoop();
        loop.Input.SetAxes(new[] { KeyAxis("H", snap) });
        loop.Input.AddSource(new ScriptedInput()
            .At(1, d => d.SetKey(KeyCode.D, true))
            .At(6, d => { d.SetKey(KeyCode.D, false); d.SetKey(KeyCode.A, true); }));
        loop.Run(5, 0.1f);
        Assert.Equal(1f, Input.GetAxis("H"), 4);
        loop.Tick(0.1f);
        Assert.Equal(expected, Input.GetAxis("H"), 4);
    }

    [Fact]
    public void Reset_input_axes_zeroes_now_and_held_keys_ramp_again()
    {
        using var loop = new EngineLoop();
        loop.Input.SetAxes(new[] { KeyAxis("H") });
        // The key is never released, so after the reset the axis must climb from zero again,
        // starting with 0.2.
        loop.Input.Devices.SetKey(KeyCode.D, true);
        loop.Run(6, 0.1f);
        Input.ResetInputAxes();
        Assert.Equal(0f, Input.GetAxis("H"));
        loop.Tick(0.1f);
        Assert.Equal(0.2f, Input.GetAxis("H"), 4);
    }

    /// <summary>
    /// The raw value is the full deflection, or zero inside the dead zone of 0.2; invert flips its
    /// sign, so -1 reads as 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(1f, 1f, false)]
    [InlineData(-1f, 1f, true)]
    [InlineData(0.1f, 0f, false)]  // inside the dead zone
    public void Gamepad_axis_raw_is_the_deflection_beyond_the_dead_zone(float stick, float raw, bool invert)
    {
        using var loop = new EngineLoop();
        loop.Input.SetAxes(new[] { new InputAxis { name = "Pad", type = AxisKind.GamepadAxis, axis = "LeftStickY", dead = 0.2f, sensitivity = 1f, invert = invert } });
        loop.Input.Devices.SetPadAxis("LeftStickY", stick);
        loop.Tick(0.1f);
        Assert.Equal(raw, Input.GetAxisRaw("Pad"), 4);
        // The smooth value is rescaled so that it starts at 0 on the edge of the dead zone and
        // still reaches 1: a stick at 0.5 gives (0.5 - 0.2) / 0.8 = 0.375.
        Assert.Equal(MathF.Abs(raw) < 1e-6f ? 0f : MathF.Sign(raw) * (MathF.Abs(raw) - 0.2f) / 0.8f, Input.GetAxis("Pad"), 4);
    }

    [Fact]
    public void Mouse_axes_follow_movement_and_wheel_of_the_frame()
    {
        using var loop = new EngineLoop();
        loop.Input.SetAxes(new[]
        {
            new InputAxis { name = "Mouse X", type = AxisKind.MouseMovement, axis = "X", sensitivity = 0.1f },
            new InputAxis { name = "Mouse ScrollWheel", type = AxisKind.MouseMovement, axis = "Wheel", sensitivity = 0.1f },
        });
        loop.Input.AddSource(new ScriptedInput().At(1, d => { d.MoveMouse(30, 0); d.Scroll(2); }));
        loop.Tick(0.1f);
        // Movement times sensitivity, 30 × 0.1 = 3: it is neither limited to 1 like a key axis nor
        // scaled by frame time.
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(0.2f, Input.GetAxis("Mouse ScrollWheel"), 4);
        loop.Tick(0.1f);
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Input.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void Unknown_axis_reads_zero_and_is_reported_once()
    {
        using var loop = new EngineLoop();
        loop.Tick(0.1f);
        Assert.Equal(0f, Input.GetAxis("Nope"));
        Assert.False(Input.GetButtonDown("Nope"));
        // Two reads of the missing name, as axis and as button, leave a single log line.
        Assert.Single(loop.Log.Lines, l => l.Contains("\"Nope\""));
    }

    [Fact]
    public void Touch_phases_follow_down_move_and_up()
    {
        using var loop = new EngineLoop();
        loop.Input.AddSource(new ScriptedInput()
            .At(1, d => d.TouchDown(3, 10, 10))
            .At(2, d => d.TouchMove(3, 15, 12))
            .At(4, d => d.TouchUp(3)));
        var phases = new List<string>();
        // GetTouch takes a position in the list, not the finger's id, so 0 finds finger 3.
        for (int f = 1; f <= 5; f++) { loop.Tick(0.1f); phases.Add(Input.touchCount == 0 ? "none" : Input.GetTouch(0).phase.ToString()); }
        // Frame 3 has no event and reads Stationary. The lifted finger is still listed in frame 4
        // as Ended and is gone in frame 5.
        Assert.Equal(new[] { "Began", "Moved", "Stationary", "Ended", "none" }, phases);
    }
}
