// Input faults that were found and fixed: events written between frames were lost, the first mouse
// position counted as a huge movement, a one-frame tap never read as begun, out-of-range codes threw.
using Latchwork.Engine;
using Latchwork.Engine.Tests.Support;

namespace Latchwork.Engine.Tests.Regression;

/// <summary>
/// Pins down edge cases of the device input that the static Input class reports. Input is written
/// to the devices directly or by a ScriptedInput at a given frame number, and Tick turns it into
/// the state that is read afterwards, so each check applies to the frame just run.
/// </summary>
public class InputRegressionTests
{
    [Fact]
    public void Key_written_between_frames_goes_down_in_the_next_frame()
    {
        using var loop = new EngineLoop();
        loop.Tick(0.1f);
        // Written after a tick, the press waits for the next one. GetKeyDown is true for that
        // frame only, while GetKey lasts until the key is released.
        loop.Input.Devices.SetKey(KeyCode.Return, true);
        loop.Tick(0.1f);
        Assert.True(Input.GetKeyDown(KeyCode.Return));
        loop.Tick(0.1f);
        Assert.False(Input.GetKeyDown(KeyCode.Return));
        Assert.True(Input.GetKey(KeyCode.Return));
    }

    [Fact]
    public void First_mouse_position_is_no_movement()
    {
        using var loop = new EngineLoop();
        loop.Input.AddSource(new ScriptedInput()
            .At(3, d => d.SetMousePosition(640, 360))
            .At(4, d => d.SetMousePosition(650, 355)));
        // Three ticks end on frame 3, where the first position arrives. There is nothing to
        // compare it with, so the delta is zero; frame 4 gives 650 - 640 = 10 and 355 - 360 = -5.
        loop.Run(3, 0.1f);
        Assert.Equal(System.Numerics.Vector2.Zero, Input.mouseDelta);
        Assert.Equal(new System.Numerics.Vector2(640, 360), Input.mousePosition);
        loop.Tick(0.1f);
        Assert.Equal(new System.Numerics.Vector2(10, -5), Input.mouseDelta);
    }

    [Fact]
    public void Tap_that_begins_and_ends_in_one_frame_reads_began_then_ended()
    {
        using var loop = new EngineLoop();
        loop.Input.AddSource(new ScriptedInput().At(1, d => { d.TouchDown(0, 5, 5); d.TouchUp(0); }));
        loop.Tick(0.1f);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        // The end is held back by one frame so that Began can be seen first, and the touch is gone
        // in the frame after that.
        loop.Tick(0.1f);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        loop.Tick(0.1f);
        Assert.Equal(0, Input.touchCount);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    [InlineData(-100000)]
    public void Mouse_buttons_out_of_range_are_never_pressed(int button)
    {
        using var loop = new EngineLoop();
        // Mouse0 is held, so an index wrongly clamped to 0 would read as pressed.
        loop.Input.Devices.SetKey(KeyCode.Mouse0, true);
        loop.Tick(0.1f);
        Assert.False(Input.GetMouseButton(button));
        Assert.False(Input.GetMouseButtonDown(button));
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(9999)]
    public void Key_codes_outside_the_table_are_never_pressed(int code)
    {
        using var loop = new EngineLoop();
        // The write must be ignored without throwing, just like the reads; GetTouch returns a
        // default touch for such an index.
        loop.Input.Devices.SetKey((KeyCode)code, true);
        loop.Tick(0.1f);
        Assert.False(Input.GetKey((KeyCode)code));
        Assert.False(Input.GetKeyDown((KeyCode)code));
        Assert.False(Input.GetKeyUp((KeyCode)code));
        Assert.Equal(default, Input.GetTouch(code));
    }

    [Theory]
    [InlineData("32", KeyCode.Space)]
    [InlineData(" 97 ", KeyCode.None)]   // 97 names no code
    [InlineData("abc", KeyCode.None)]
    [InlineData("", KeyCode.None)]
    public void Stored_key_numbers_read_back_to_codes(string text, KeyCode expected)
    {
        // Unreadable text and unknown numbers both give None instead of throwing, so callers
        // cannot tell them apart.
        Assert.Equal(expected, KeyCodes.FromNumber(text));
    }
}
